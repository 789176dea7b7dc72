namespace Jigsaw
{
    /// <summary>
    /// The jigsaws' level selection: whether a jigsaw is finished (its stored best score is above 0) and the
    /// button that opens one, locked or not, with the stars its best score earns.
    /// </summary>
    public class JigsawLevelSelect : MonoHandler
    {
        public JigsawLevelButton levelButton;
        public JigsawLevelHandler levelHandler;

        KeyValueStore Store => scene.Store();

        /// <summary>The best score of jigsaw <paramref name="index"/> (counted from 0), 0 when never finished.</summary>
        public float BestScore(int index)
        {
            float score = Store.GetFloat(StoreKeys.JigsawScore(index), 0f);
            return float.IsFinite(score) && score > 0f ? score : 0f;
        }

        public bool IsFinished(int index) => BestScore(index) > 0f;

        /// <summary>Prepares the button for jigsaw <paramref name="index"/> (from 0): its picture, its lock and its stars.</summary>
        public void SetLevelButton(int index, bool locked)
        {
            if (levelButton == null) return;
            var handler = levelHandler ?? JigsawLevelHandler.Instance;
            var config = handler?.GetConfiguration(index + 1);
            int stars = config != null ? JigsawScore.Stars(BestScore(index), config.Pieces) : 0;
            levelButton.Set(index, locked, stars, config);
        }
    }

    /// <summary>A jigsaw's button: its picture, dimmed under a lock until it may be played, and up to three stars.</summary>
    public class JigsawLevelButton : MonoHandler
    {
        public Button button;
        public Image picture;
        public GameObject lockObj;
        /// <summary>Lit stars, one to three, shown once the jigsaw has been finished.</summary>
        public GameObject[] stars = Array.Empty<GameObject>();
        /// <summary>The row the stars sit in (with their empty places), shown once the jigsaw has been finished.</summary>
        public GameObject starRow;
        /// <summary>The picture's tint while the jigsaw is locked.</summary>
        public Color lockedTint = Palette.Slate;

        public int index;
        public bool locked = true;
        public int starCount;

        public override void Start() => button?.onClick.AddListener(Press);

        public void Set(int jigsawIndex, bool isLocked, int earnedStars, JigsawConfig config)
        {
            index = jigsawIndex;
            locked = isLocked;
            starCount = Math.Clamp(earnedStars, 0, 3);
            if (picture != null)
            {
                if (config != null) picture.sprite = JigsawArtKey.PictureSprite(config.picture);
                picture.color = locked ? lockedTint : Color.white;
            }
            lockObj?.SetActive(locked);
            starRow?.SetActive(!locked && starCount > 0);
            for (int i = 0; i < stars.Length; i++) stars[i]?.SetActive(!locked && i < starCount);
        }

        /// <summary>Starts the jigsaw, unless it is locked.</summary>
        public void Press()
        {
            if (locked) return;
            JigsawGameManager.Instance?.StartPuzzle(index + 1);
        }
    }
}
