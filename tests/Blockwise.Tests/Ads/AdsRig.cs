using PopUpFrameWork;

namespace Blockwise.Tests.Ads;

/// <summary>
/// The whole game scene with the sample ad networks set up as a test asks (by default every request fills
/// and no consent form is asked for), a classic 8x8 game started, a fixed clock and seed.
/// </summary>
sealed class AdsRig
{
    public readonly HeadlessHost Host;
    public readonly KeyValueStore Store;
    public readonly List<string> Errors = new();

    public static AdSettings Filled(float primary = 1f, float secondary = 1f) =>
        AdSettings.Default with { consentForm = false, primaryFillRate = primary, secondaryFillRate = secondary };

    public readonly AdManager Ads;

    public AdsRig(AdSettings settings = null, KeyValueStore store = null, int seed = 11, IPlatform platform = null)
    {
        Store = store ?? KeyValueStore.InMemory();
        // A player past the first start's privacy notice (the ad network's consent step waits for it).
        Store.SetInt(StoreKeys.PRIVACY_AGREE, 1);
        var clock = new ManualClock(new DateTime(2026, 12, 23, 10, 0, 0));
        Host = new HeadlessHost(new SceneOptions
        {
            Clock = clock,
            RandomSeed = seed,
            Platform = platform,
            LogSink = (level, text) => { if (level >= LogLevel.Error) lock (Errors) Errors.Add(text); },
        }, scene =>
        {
            scene.UseStore(Store);
            scene.SetService(settings ?? Filled());
            GameSceneBuilder.Build(scene, new GameLaunch { mode = GameMode.CLASSIC, board = BoardType.Classic_8x8 });
        });
        Ads = AdManager.Instance;
        Host.RunFrames(1);
    }

    public Scene Scene => Host.Scene;
    public PrimaryAdNetwork Primary => Scene.Service<PrimaryAdNetwork>();
    public SecondaryAdNetwork Secondary => Scene.Service<SecondaryAdNetwork>();
    public SampleAdOverlay Overlay => SampleAdOverlay.Showing(Scene);
    public int OverlaysOpened => Scene.Index<SampleAdOverlay>().Count;
    public float GameTime => Scene.time.time;

    public List<AnalyticsEvent> Events(string name) => AnalyticsLog.Instance.Events.Where(e => e.Name == name).ToList();
    public int LogCount(string line) => Scene.Log.Entries.Count(e => e.Message == line);

    public void WaitUntil(Func<bool> condition, float seconds = 10f, string what = "condition") =>
        Assert.True(Host.RunUntil(condition, seconds), $"{what} not reached within {seconds} s");

    public void WaitForInterstitial() => WaitUntil(() => Ads.CanShowInterstitial(), what: "a loaded interstitial");
    public void WaitForRewarded() => WaitUntil(() => Ads.CheckRewardBasedVideo(), what: "a loaded rewarded ad");

    /// <summary>Runs until a sample ad is on screen (the loading second before it included).</summary>
    public SampleAdOverlay WaitForOverlay()
    {
        WaitUntil(() => Overlay != null, 5f, "a sample ad on screen");
        return Overlay;
    }

    /// <summary>Waits for the close button and taps it.</summary>
    public void Close(SampleAdOverlay overlay)
    {
        WaitUntil(() => overlay.CanClose, 10f, "the close button");
        Host.TapUI(overlay.closeButton);
        Assert.True(overlay.isClosed);
    }

    public bool GameOverShowing => PopupManager.instance.GetPopupById(PopupIds.GameOver)?.isShowing ?? false;
}
