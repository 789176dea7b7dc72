using ScreenFrameWork;

namespace Ormond.Level
{
    /// <summary>
    /// The levels for the whole run: the progress store, the number of authored levels, the answer to a tap
    /// on the level map, and the flow controller's level events.
    /// </summary>
    public class LevelGameManager : SingletonComponent<LevelGameManager>
    {
        public const int TOTAL_LEVELS = 90;

        LevelProgressStore progress;
        public LevelProgressStore Progress => progress ??= new LevelProgressStore(() => scene.Store());

        public int totalLevels = TOTAL_LEVELS;
        /// <summary>Set when a level reaches its pre-win state.</summary>
        public bool win;
        /// <summary>Cleared whenever a level is opened from the map.</summary>
        public bool openNextLevel;
        /// <summary>When above 0 before the level controller starts, it plays this level.</summary>
        public int restartedLevel;

        /// <summary>Raised by the flow controller once a level is loaded (its number).</summary>
        public event Action<int> OnStartLevel;
        public event Action OnCloseLevelMap;

        public override void Awake()
        {
            if (!SetInstance())
            {
                GameObject.Destroy(gameObject);
                return;
            }
            var store = scene.Store();
            if (store.GetInt(StoreKeys.SESSION_COUNTER) <= 1)
            {
                store.SetInt(StoreKeys.NOT_FIRST_TIME, 1);
                store.Save();
            }
            totalLevels = TOTAL_LEVELS;
        }

        public override void OnEnable() => Progress.LevelSelected += OnLevelClicked;
        public override void OnDisable() => Progress.LevelSelected -= OnLevelClicked;

        void OnLevelClicked(int number)
        {
            SoundManager.Instance?.ButtonClickedSound();
            OpenMenuPlay(number);
        }

        /// <summary>A tap on a level of the map: a level already won is not played again from there.</summary>
        public void OpenMenuPlay(int number)
        {
            if (Progress.GetStars(number) > 0) return;
            Progress.CurrentLevel = number;
            openNextLevel = false;
            GameManager.Instance?.PlayLevel();
        }

        /// <summary>Plays the last level reached: the way into the levels from outside the map.</summary>
        public void PlayLastLevelReached()
        {
            Progress.CurrentLevel = Progress.LastLevelReached();
            GameManager.Instance?.PlayLevel();
        }

        public bool IsPlayPassedLevel() => Progress.GetStars(Progress.CurrentLevel) > 0;

        public void ShowMap(bool show) => ScreenManager.Instance?.Show(show ? ScreenIds.Activity : ScreenIds.Menu);

        public void CloseMap()
        {
            ScreenManager.Instance?.Show(ScreenIds.Menu);
            OnCloseLevelMap?.Invoke();
        }

        public void FirstTimePlay() => scene.Store().SetInt(StoreKeys.NOT_FIRST_TIME, 1);

        public void StartLevel(int number) => OnStartLevel?.Invoke(number);
    }

    /// <summary>A label showing the number of the level in play.</summary>
    public class LevelCounter : MonoHandler
    {
        public const string FORMAT = "Level {0}";
        public Text label;

        public override void OnEnable() => Refresh();

        public void Refresh()
        {
            if (label == null) return;
            var levels = LevelManager.Instance;
            if (levels != null && levels.levelType == LevelType.DailyChallenge && (GameManager.Instance?.InLevel ?? false))
            {
                label.text = LevelEnd.DailyText(scene.Clock.Now);
                return;
            }
            int n = levels?.levelNum ?? LevelGameManager.Instance?.Progress.CurrentLevel ?? 1;
            label.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, FORMAT, n);
        }
    }

    /// <summary>The game clock: the device's local time, moved on by each frame.</summary>
    public class ServerTime : SingletonComponent<ServerTime>
    {
        public DateTime serverTime;
        public bool dateReceived;
        public event Action OnDateReceived;
        bool started;

        public override void Awake()
        {
            base.Awake();
            serverTime = scene.Clock.Now;
        }

        public override void Update()
        {
            if (started && !dateReceived)
            {
                dateReceived = true;
                OnDateReceived?.Invoke();
            }
            started = true;
            serverTime = serverTime.AddSeconds(scene.time.deltaTime);
        }
    }
}
