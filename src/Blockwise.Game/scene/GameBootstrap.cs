using Blockwise.Engine;

/// <summary>
/// What a host tells the game when it builds the scene: the launch settings, typed and checked by the host
/// (the desktop host reads them from its command line). Nothing set is a plain start onto the home screen.
/// </summary>
public sealed class GameStartOptions
{
    /// <summary>A rule set to play from the home screen once the launch is done.</summary>
    public GameMode? mode;
    /// <summary>The board of that game; naming one alone starts a game too (the hexagonal board plays its own rule set).</summary>
    public BoardType? board;
    /// <summary>An adventure level to play from the home screen once the launch is done, as the level button would.</summary>
    public int? level;
    /// <summary>Today's daily level to play from the home screen once the launch is done.</summary>
    public bool daily;
    /// <summary>The screen of a tab to show once the launch is done (a screen id of the tab bar).</summary>
    public string tab;
    /// <summary>Look-check: days of today's month marked as won in the store before the game starts.</summary>
    public List<int> dailyWon;
    /// <summary>The bot plays, past the tutorial and with no ads, through the touches a player uses.</summary>
    public bool autoplay;
    /// <summary>Every ad network off.</summary>
    public bool noAds;
    /// <summary>Look-check: that sample ad is shown as soon as one is loaded (always filled, no consent form).</summary>
    public SampleAdOverlay.Kind? showAd;
    /// <summary>The small scene that shows off the engine instead of the game.</summary>
    public bool showcase;
    /// <summary>The analytics start-up is ready at once (for start-up timings).</summary>
    public bool analyticsNow;
    /// <summary>The leaderboard server's address; none keeps the boards in the game (the stand-in backend).</summary>
    public string serverUrl;

    /// <summary>Why the rule set and the board asked for cannot be played together, or null when they can.</summary>
    public string Conflict() =>
        mode.HasValue && board.HasValue && (mode == GameMode.HEXA) != (board == BoardType.Hexa)
            ? "the hexagonal board has its own rule set, hexa, which is played on no other board"
            : null;
}

/// <summary>Builds the whole scene, as the authored scene of an engine would be loaded.</summary>
public static class GameBootstrap
{
    public static void Build(Scene scene, GameStartOptions options = null)
    {
        Scene.Current = scene;
        options ??= new GameStartOptions();
        if (options.showcase)
        {
            ShowcaseScene.Build(scene);
            return;
        }
        var launch = LaunchFor(options);
        if (options.dailyWon != null) MarkDailyWins(scene, options.dailyWon);
        // The bot plays plain games: the tutorial's fixed moves are for a person.
        if (options.autoplay) launch.skipTutorial = true;
        AdsBuilder.Configure(scene, options);
        scene.SetService(new BackendSettings { serverUrl = options.serverUrl });
        GameSceneBuilder.Build(scene, launch);
        PrewarmEffects();
        if (options.autoplay)
        {
            // The bot plays as a player past the tutorial would, so every rule set plays in full.
            var setting = GameManager.Instance?.GetGameSetting();
            if (setting != null) setting.tutorialClassic = setting.tutorialHexa = false;
            new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        }
    }

    /// <summary>Enough bursts for a two-rows-two-columns clear and a few score texts, made before the first game.</summary>
    public static void PrewarmEffects()
    {
        var effects = EffectManager.Instance;
        if (effects == null) return;
        effects.prewarmBursts = 48;
        effects.prewarmScoreTexts = 4;
    }

    /// <summary>Whether the scene's current screen is the home screen (for hosts timing the start).</summary>
    public static bool OnHomeScreen(Scene scene)
    {
        var previous = Scene.Current;
        Scene.Current = scene;
        try { return ScreenFrameWork.ScreenManager.Instance?.CurrentScreenId == ScreenIds.Menu; }
        finally { Scene.Current = previous; }
    }

    /// <summary>Marks days of today's month as won, as if their daily levels had been won (days the month lacks are skipped).</summary>
    static void MarkDailyWins(Scene scene, IEnumerable<int> days)
    {
        var today = scene.Clock.Now.Date;
        var store = scene.Store();
        foreach (int day in days)
            if (day >= 1 && day <= DateTime.DaysInMonth(today.Year, today.Month))
                store.SetInt(StoreKeys.DailyChallengePassed(new DateTime(today.Year, today.Month, day)), 1);
        store.Save();
    }

    /// <summary>The start the options ask for: a rule set or a board named starts that game from the home screen.</summary>
    static GameLaunch LaunchFor(GameStartOptions options)
    {
        // The app opens through its launch page onto the home screen; a rule set or board named here is then played.
        var launch = new GameLaunch
        {
            launchPage = true,
            startGame = options.mode.HasValue || options.board.HasValue || options.level.HasValue || options.daily,
            daily = options.daily,
            tab = options.tab,
        };
        if (options.level is { } level) launch.level = level;
        if (options.analyticsNow) launch.analyticsDelay = 0f;
        if (options.mode is { } mode) launch.mode = mode;
        if (options.board is { } board) launch.board = board;
        // The hexagonal board and its rule set go together.
        if (launch.board == BoardType.Hexa) launch.mode = GameMode.HEXA;
        if (launch.mode == GameMode.HEXA) launch.board = BoardType.Hexa;
        return launch;
    }
}
