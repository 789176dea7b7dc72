using Blockwise.Engine;

/// <summary>What a host tells the game when it builds the scene.</summary>
public sealed class GameStartOptions
{
    /// <summary>
    /// Command-line words the game reads: --board 8|9|hexa, --mode classic|time|bomb|hexa (either one starts that
    /// game from the home screen once the launch is done), --level N (adventure level N instead), --autoplay,
    /// --showcase, and --analytics-now (the analytics start-up is ready at once, for start-up timings).
    /// </summary>
    public string[] Args = Array.Empty<string>();

    public string Value(string name)
    {
        int i = Array.IndexOf(Args, name);
        return i >= 0 && i + 1 < Args.Length ? Args[i + 1] : null;
    }

    public bool Flag(string name) => Array.IndexOf(Args, name) >= 0;
}

/// <summary>Builds the whole scene, as the authored scene of an engine would be loaded.</summary>
public static class GameBootstrap
{
    public static void Build(Scene scene, GameStartOptions options = null)
    {
        Scene.Current = scene;
        options ??= new GameStartOptions();
        if (options.Flag("--showcase"))
        {
            ShowcaseScene.Build(scene);
            return;
        }
        var launch = ParseLaunch(options, scene.Log);
        // The bot plays plain games: the tutorial's fixed moves are for a person.
        if (options.Flag("--autoplay")) launch.skipTutorial = true;
        AdsBuilder.Configure(scene, options);
        GameSceneBuilder.Build(scene, launch);
        PrewarmEffects();
        if (options.Flag("--autoplay"))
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

    /// <summary>The rule set and board named on the command line; unknown words are logged and ignored.</summary>
    public static GameLaunch ParseLaunch(GameStartOptions options, Logger log)
    {
        // The app opens through its launch page onto the home screen; a rule set or board named here is then played.
        var launch = new GameLaunch
        {
            launchPage = true,
            startGame = options.Value("--mode") != null || options.Value("--board") != null,
        };
        if (options.Flag("--analytics-now")) launch.analyticsDelay = 0f;
        switch (options.Value("--mode")?.ToLowerInvariant())
        {
            case null: break;
            case "classic": launch.mode = GameMode.CLASSIC; break;
            case "time": launch.mode = GameMode.TIME; break;
            case "bomb": launch.mode = GameMode.BOMB; break;
            case "hexa": launch.mode = GameMode.HEXA; break;
            case var other: log.Warning($"unknown --mode '{other}' (classic, time, bomb, hexa)"); break;
        }
        switch (options.Value("--board")?.ToLowerInvariant())
        {
            case null: break;
            case "8": launch.board = BoardType.Classic_8x8; break;
            case "9": launch.board = BoardType.Classic_10x10; break;
            case "hexa": launch.board = BoardType.Hexa; launch.mode = GameMode.HEXA; break;
            case var other: log.Warning($"unknown --board '{other}' (8, 9, hexa)"); break;
        }
        if (launch.mode == GameMode.HEXA) launch.board = BoardType.Hexa;
        var level = options.Value("--level");
        if (level != null)
        {
            if (int.TryParse(level, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n > 0)
            {
                launch.level = n;
                launch.startGame = true;
            }
            else log.Warning($"--level needs a level number of at least 1, not '{level}'");
        }
        return launch;
    }
}
