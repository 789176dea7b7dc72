using System.Collections;
using System.Globalization;
using PopUpFrameWork;
using ScreenFrameWork;

namespace Ormond.Level
{
    /// <summary>Shared by the level-end popups: the goal views, the level label and their analytics.</summary>
    public static class LevelEnd
    {
        public const string LEVEL_FORMAT = "Lv {0}";

        /// <summary>The daily level over the board, and its date on the level-end popups (under their daily title).</summary>
        public const string DAILY_FORMAT = "Daily · {0:d MMM}", DAILY_DATE_FORMAT = "{0:d MMMM}";

        public static string LevelText(int n) => string.Format(CultureInfo.InvariantCulture, LEVEL_FORMAT, n);

        /// <summary>What names the daily level in play: its date rather than a level number.</summary>
        public static string DailyText(DateTime date) => string.Format(CultureInfo.InvariantCulture, DAILY_FORMAT, date);

        public static string DailyDate(DateTime date) => string.Format(CultureInfo.InvariantCulture, DAILY_DATE_FORMAT, date);

        /// <summary>Shows the goal view of the record's mode and hides the other.</summary>
        public static void ShowGoal(BlockLevel record, GameObject collectionRoot, GameObject scoreTargetRoot)
        {
            var mode = record?.mode ?? GameMode.COLLECTION;
            collectionRoot?.SetActive(mode == GameMode.COLLECTION);
            scoreTargetRoot?.SetActive(mode == GameMode.SCORETARGET);
        }

        /// <summary>Back on the home screen through the tab bar (without one, straight there).</summary>
        public static void GoHome()
        {
            var tabs = Tabbar.Instance;
            if (tabs != null) tabs.SwitchScreen(GameOverPopup.HOME_TAB);
            else ScreenManager.Instance?.Show(ScreenIds.Menu);
        }

        /// <summary>
        /// Back to the level grid on the activity tab after a level of the grid; a level beyond the grid's goes home.
        /// </summary>
        public static void GoToGrid(int level)
        {
            int total = LevelGameManager.Instance?.totalLevels ?? LevelGameManager.TOTAL_LEVELS;
            if (level > total)
            {
                GoHome();
                return;
            }
            var tabs = Tabbar.Instance;
            if (tabs != null) tabs.SwitchScreen(Tabbar.ACTIVITY_TAB);
            else ScreenManager.Instance?.Show(ScreenIds.Activity);
        }

        public static int MapLevel => LevelGameManager.Instance?.Progress.CurrentLevel ?? LevelManager.Instance?.levelNum ?? 0;
    }

    /// <summary>
    /// Bridges the win: shown 0.6 s after the level is won, it waits 1.5 s and hands over to the win popup.
    /// The back key cannot close it; if it goes early all the same, the win goes on at once.
    /// </summary>
    public class LevelPreWinPopup : Popup
    {
        public const float FIRST_WAIT = 1f, SECOND_WAIT = 0.5f;

        public override void OnShowing(object[] inData)
        {
            transform.SetAsLastSibling();
            StartCoroutine(Bridge());
        }

        IEnumerator Bridge()
        {
            yield return new WaitForSeconds(FIRST_WAIT);
            yield return new WaitForSeconds(SECOND_WAIT);
            GoOn();
            Hide(false);
        }

        public override void OnHiding()
        {
            GoOn();
            base.OnHiding();
        }

        static void GoOn()
        {
            var levels = LevelManager.Instance;
            if (levels != null && levels.GameState == GameState.PreWin) levels.GameState = GameState.PreWinAnimation;
        }
    }

    /// <summary>The won level: its goal, and the ways on (the next level, or home).</summary>
    public class LevelWinPopup : Popup
    {
        public const float NEXT_DELAY = 0.5f;
        /// <summary>Levels whose number modulo 9 is one of these end a stretch of the map: no next button.</summary>
        public static readonly int[] NoNextAfter = { 0, 1, 5, 8 };

        public GameObject nextButton;
        public GameObject collectionRoot, scoreTargetRoot;
        public Text scoreText, titleText, levelText;
        public Image scoreProgressImage;
        /// <summary>The marker on the score bar, carried along as it fills.</summary>
        public RectTransform scoreHead;
        public Button homeButton, nextButtonControl;
        /// <summary>Home's face and label: quiet beside the next level, the gold way on when it stands alone.</summary>
        public Sprite homeFace, homeLeadFace;
        public Color homeLabelColor, homeLeadLabelColor;
        /// <summary>The title over a won level and over a won daily level.</summary>
        public string levelTitle = "Level complete", dailyTitle = "Daily complete";
        /// <summary>The daily challenge hears that today's level was won from here.</summary>
        public event Action OnDailyComplete;

        public override void Initialize()
        {
            homeButton?.onClick.AddListener(Home);
            nextButtonControl?.onClick.AddListener(Next);
        }

        static LevelManager Levels => LevelManager.Instance;
        static bool Daily => Levels != null && Levels.levelType != LevelType.Normal;

        public override void OnShowing(object[] inData)
        {
            transform.SetAsLastSibling();
            InitUI();
        }

        /// <summary>Whether a won level offers the next one.</summary>
        public static bool ShowsNext(int level, bool daily, int totalLevels) =>
            level > totalLevels || (!daily && Array.IndexOf(NoNextAfter, level % 9) < 0);

        void StyleHome(bool lead)
        {
            if (homeButton == null) return;
            if (homeButton.targetGraphic is Image face && homeFace != null) face.sprite = lead ? homeLeadFace : homeFace;
            var label = homeButton.GetComponentInChildren<Text>(true);
            if (label != null) label.color = lead ? homeLeadLabelColor : homeLabelColor;
        }

        public void InitUI()
        {
            var levels = Levels;
            int n = levels?.levelNum ?? 0;
            int total = LevelGameManager.Instance?.totalLevels ?? LevelGameManager.TOTAL_LEVELS;
            bool next = ShowsNext(n, Daily, total);
            nextButton?.SetActive(next);
            StyleHome(lead: !next);
            var record = levels?.level;
            LevelEnd.ShowGoal(record, collectionRoot, scoreTargetRoot);
            if (record?.mode == GameMode.SCORETARGET)
            {
                if (scoreText != null) scoreText.text = record.targetScore.ToString(CultureInfo.InvariantCulture);
                if (scoreProgressImage != null) StartCoroutine(FillBar(scoreProgressImage, scoreHead));
            }
            if (titleText != null) titleText.text = Daily ? dailyTitle : levelTitle;
            if (levelText != null) levelText.text = Daily ? LevelEnd.DailyDate(scene.Clock.Now) : LevelEnd.LevelText(n);
            LogEnd(n);
        }

        static IEnumerator FillBar(Image bar, RectTransform head)
        {
            const float duration = 0.6f;
            for (float t = 0f; t < duration; t += Time.deltaTime)
            {
                Fill(bar, head, t / duration);
                yield return null;
            }
            Fill(bar, head, 1f);
        }

        static void Fill(Image bar, RectTransform head, float share)
        {
            bar.fillAmount = share;
            if (head != null) head.anchoredPosition = new Vector2(bar.rectTransform.rect.width * share, head.anchoredPosition.Y);
        }

        void LogEnd(int n) =>
            AnalyticsLog.Instance?.LevelEnd(Daily, n, Levels?.playTimes ?? 0, success: true, scene.Store().GetInt(StoreKeys.DAILY_TOTAL_FINISH));

        public void Home()
        {
            Hide(false);
            AnalyticsLog.Instance?.LevelEndHome(Levels?.levelNum ?? 0);
            if (Daily) OnDailyComplete?.Invoke();
            else LevelEnd.GoToGrid(Levels?.levelNum ?? 0);
        }

        public void Next()
        {
            AnalyticsLog.Instance?.LevelEndNext(Levels?.levelNum ?? 0);
            PlayingManager.Instance?.CurrentGameMode?.ReturnHome();
            StartCoroutine(PlayNextLevel());
        }

        IEnumerator PlayNextLevel()
        {
            yield return new WaitForSeconds(NEXT_DELAY);
            var progress = LevelGameManager.Instance?.Progress;
            if (progress != null) progress.CurrentLevel = progress.LastLevelReached();
            GameManager.Instance?.PlayNextLevel();
            Hide(false);
        }
    }

    /// <summary>The lost level: what was left of its goal, and replay or home.</summary>
    public class LevelFailedPopup : Popup
    {
        public GameObject collectionRoot, scoreTargetRoot;
        /// <summary>The marker on the score bar.</summary>
        public RectTransform headerGo;
        public Text scoreText, curScoreText, levelText;
        public Image scoreProgressImage;
        public Button homeButton, replayButton;

        public override void Initialize()
        {
            homeButton?.onClick.AddListener(OnEventHome);
            replayButton?.onClick.AddListener(OnEventReplay);
        }

        static LevelManager Levels => LevelManager.Instance;
        static bool Daily => Levels != null && Levels.levelType != LevelType.Normal;

        public override void OnShowing(object[] inData)
        {
            transform.SetAsLastSibling();
            var levels = Levels;
            // Every other failed attempt earns a break.
            if (levels != null && levels.playTimes % 2 == 0)
            {
                var ads = AdManager.Instance;
                if (ads != null)
                {
                    if (ads.CanShowInterstitial()) AnalyticsLog.Instance?.LevelFailedInter((int)levels.levelType, levels.playTimes);
                    ads.ShowInterstitial();
                }
            }
            InitUI();
        }

        public void InitUI()
        {
            var record = Levels?.level;
            LevelEnd.ShowGoal(record, collectionRoot, scoreTargetRoot);
            if (record?.mode == GameMode.SCORETARGET)
            {
                int target = record.targetScore;
                int score = GameManager.Instance?.GetCurrentDataMode()?.currentScore ?? 0;
                float share = target > 0 ? Math.Clamp(score / (float)target, 0f, 1f) : 0f;
                if (scoreText != null) scoreText.text = target.ToString(CultureInfo.InvariantCulture);
                if (curScoreText != null) curScoreText.text = score.ToString(CultureInfo.InvariantCulture);
                if (scoreProgressImage != null)
                {
                    scoreProgressImage.fillAmount = share;
                    if (headerGo != null)
                        headerGo.anchoredPosition = new Vector2(scoreProgressImage.rectTransform.rect.width * share, headerGo.anchoredPosition.Y);
                }
            }
            if (levelText != null) levelText.text = Daily ? LevelEnd.DailyDate(scene.Clock.Now) : LevelEnd.LevelText(record?.num ?? 0);
        }

        public void OnEventHome()
        {
            Hide(false);
            AnalyticsLog.Instance?.LevelEndHome(LevelEnd.MapLevel);
            if (Daily) ScreenManager.Instance?.Show(ScreenIds.Daily);
            else LevelEnd.GoToGrid(Levels?.levelNum ?? 0);
        }

        public void OnEventReplay()
        {
            Hide(false);
            var game = GameManager.Instance;
            if (game == null) return;
            if (game.IsDailyLevel) game.ReplayDailyLevel();
            else if (game.InLevel) game.ReplayLevel();
            else
            {
                game.ClearData();
                game.PlayGame();
            }
            var levels = Levels;
            AnalyticsLog.Instance?.ReplayLevel((int)(levels?.levelType ?? LevelType.Normal), levels?.level?.num ?? 0);
        }
    }

    /// <summary>Switches the header over the board between the endless game's score and the two level goals.</summary>
    public class GameTargetHeader : MonoHandler
    {
        public GameObject ClassicHeader, CollectionHeader, ScoreTargetHeader;
        GameManager subscribed;

        public override void Start()
        {
            subscribed = GameManager.Instance;
            if (subscribed != null) subscribed.SetupPlayGame += OnGameStart;
        }

        public override void OnDestroy()
        {
            if (subscribed != null) subscribed.SetupPlayGame -= OnGameStart;
            subscribed = null;
        }

        public void OnGameStart()
        {
            var mode = GameManager.Instance?.GetGameMode() ?? GameMode.CLASSIC;
            bool level = GameManager.Instance?.InLevel ?? false;
            // Every header is switched off first: the one shown is built anew for each start, also Next to Next.
            foreach (var header in new[] { ClassicHeader, CollectionHeader, ScoreTargetHeader }) header?.SetActive(false);
            ClassicHeader?.SetActive(!level);
            CollectionHeader?.SetActive(level && mode == GameMode.COLLECTION);
            ScoreTargetHeader?.SetActive(level && mode == GameMode.SCORETARGET);
        }
    }
}
