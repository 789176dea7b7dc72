namespace ScreenFrameWork
{
    /// <summary>A back button that fades out on the home screen and back in when the player leaves it.</summary>
    public sealed class ScreenBackButton : MonoHandler
    {
        public float fadeDuration = 0.25f;
        /// <summary>The screen id to go back to (named as the scene data names it).</summary>
        public new string scene = "";
        public float alphaStart = 1f;

        Button button;
        CanvasGroup group;
        ScreenManager manager;

        public override void Start()
        {
            button = GetComponent<Button>();
            group = gameObject.GetOrAddComponent<CanvasGroup>();
            button?.onClick.AddListener(OnClick);
            group.alpha = alphaStart;
            manager = ScreenManager.Instance;
            if (manager != null) manager.OnSwitchingScreens += OnSwitchingScreens;
        }

        void OnClick() => ScreenManager.Instance?.Back(scene);

        void OnSwitchingScreens(string fromScreenId, string toScreenId)
        {
            string home = manager.HomeScreenId;
            if (toScreenId == home) Fade(1f, 0f, false);
            if (fromScreenId == home) Fade(0f, 1f, true);
        }

        void Fade(float from, float to, bool interactable)
        {
            var anim = UIAnimation.Alpha(gameObject, from, to, fadeDuration);
            anim.style = UIAnimation.Style.EaseOut;
            anim.Play();
            if (button != null) button.interactable = interactable;
        }

        public override void OnDestroy()
        {
            if (manager != null) manager.OnSwitchingScreens -= OnSwitchingScreens;
        }
    }
}
