using Ormond.Level.Pool;
using PopUpFrameWork;
using ScreenFrameWork;

namespace Blockwise.Tests.Screens;

/// <summary>
/// The game's scene opened the way the app opens: through the launch page onto the home screen, on a
/// headless host with an in-memory store and a fixed clock. The privacy notice is agreed beforehand
/// and the tutorial left out unless a test asks for them.
/// </summary>
sealed class AppRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly KeyValueStore Store;
    public readonly ManualClock Clock;
    public readonly List<string> Errors = new(), Warnings = new();

    public static readonly DateTime Wednesday = new(2026, 12, 23, 10, 0, 0);

    public AppRig(Action<KeyValueStore> seed = null, float analyticsDelay = 0.3f, bool tutorial = false, bool agreePrivacy = true,
        KeyValueStore store = null, int width = 540, int height = 960, GameLaunch launch = null, Action<Scene> afterBuild = null,
        IPlatform platform = null, Action<Scene> beforeBuild = null)
    {
        Store = store ?? KeyValueStore.InMemory();
        if (agreePrivacy) Store.SetInt(StoreKeys.PRIVACY_AGREE, 1);
        seed?.Invoke(Store);
        Clock = new ManualClock(Wednesday);
        Host = new HeadlessHost(new SceneOptions
        {
            Clock = Clock,
            Platform = platform,
            RandomSeed = 5,
            Width = width,
            Height = height,
            LogSink = (level, text) =>
            {
                if (level >= LogLevel.Error) lock (Errors) Errors.Add(text);
                else if (level == LogLevel.Warning) lock (Warnings) Warnings.Add(text);
            },
        }, scene =>
        {
            scene.UseStore(Store);
            beforeBuild?.Invoke(scene);
            GameSceneBuilder.Build(scene, launch ?? new GameLaunch
            {
                launchPage = true,
                startGame = false,
                skipTutorial = !tutorial,
                analyticsDelay = analyticsDelay,
            });
            afterBuild?.Invoke(scene);
        });
    }

    public Scene Scene => Host.Scene;
    public ScreenManager Screens => ScreenManager.Instance;
    public PopupManager Popups => PopupManager.instance;
    public SceneLoadingPage Page => SceneLoadingPage.Instance;
    public Tabbar Tabbar => Scene.FindObjectOfType<Tabbar>(true);
    public MenuScreen Menu => (MenuScreen)Screens.GetScreenById(ScreenIds.Menu);
    public LeaderboardScreen Records => (LeaderboardScreen)Screens.GetScreenById(ScreenIds.Records);
    public GameManager Game => GameManager.Instance;
    public PlayingManager Play => PlayingManager.Instance;
    public string Current => Screens.CurrentScreenId;

    /// <summary>Runs the launch through to the home screen, with the launch page gone.</summary>
    public AppRig RunToHome(float timeout = 5f)
    {
        Assert.True(Host.RunUntil(() => Page is { Finished: true } && Current == ScreenIds.Menu, timeout), "the launch did not reach the home screen");
        Host.RunFor(0.3f);
        return this;
    }

    /// <summary>Taps a control through the pointer and lets the transitions settle.</summary>
    public void Press(Component control, float settle = 0.4f)
    {
        Assert.True(control.gameObject.activeInHierarchy, control.gameObject.name + " is not shown");
        Host.TapUI(control);
        Host.RunFor(settle);
    }

    public Button Tab(int index) => Tabbar.transform.Find("Bar/Tabs/Tab" + index).GetComponent<Button>();

    public MenuScreen.RuleSetRow Row(GameMode mode) => Menu.ruleSets.Single(r => r.mode == mode);

    public ActiviityScreen Activity => (ActiviityScreen)Screens.GetScreenById(ScreenIds.Activity);

    /// <summary>Opens a level as a player does: the home screen's Levels button, then the level's cell on the grid.</summary>
    public void OpenLevelFromGrid(int level)
    {
        if (Current != ScreenIds.Activity) Press(Menu.levelButton);
        Assert.Equal(ScreenIds.Activity, Current);
        Press(Activity.levelGridManager.Cells.Single(c => c.num == level));
    }

    /// <summary>Presses the home screen's play button and waits until the game is in play.</summary>
    public void PlayFromHome()
    {
        Press(Menu.playButton);
        Assert.Equal(ScreenIds.Game, Current);
        Assert.True(Play.isInGame);
    }

    /// <summary>A popup that records each showing, put ahead of any real one with that id.</summary>
    public Core.SceneRig.RecordingPopup Record(string id)
    {
        var canvas = Screens.GetScreenById(ScreenIds.Game).transform.parent;
        var go = new GameObject(id + "Recorder", canvas);
        go.AddComponent<RectTransform>().Stretch();
        var popup = go.AddComponent<Core.SceneRig.RecordingPopup>();
        popup.animDuration = 0f;
        go.SetActive(false);
        Popups.popupInfos.Insert(0, new PopupInfo { popupId = id, popup = popup });
        return popup;
    }

    public ObjectPooler Pooler => ObjectPooler.Instance;

    public void Dispose() => Scene.Current = null;
}
