/*
 * Drives a whole app on a headless host and reads the page, pools and screens at chosen moments of
 * simulated time. Some tests get the app from AppRig; others call GameBootstrap.Build on their own
 * HeadlessHost, because they prepare the store or the start options themselves. Those end by
 * clearing Scene.Current, since the scene and the Instance singletons they read are static and
 * shared between tests. Within a test the order matters: settings and event handlers go in first,
 * then frames are run, then the state is checked just before and just after each expected change.
 */
using Ormond.Level.Pool;
using ScreenFrameWork;

namespace Blockwise.Tests.Screens;

/// <summary>From the start of the app to a usable home screen: the launch page, its bar, analytics and the overlay.</summary>
public class LaunchTests
{
    /// <summary>
    /// Follows one launch through its stages with analytics one second away, checking each boundary
    /// from both sides so that an early step fails as surely as a missing one.
    /// </summary>
    [Fact]
    public void TheLaunchWaitsForAnalyticsThenFillsTheBarAndOpensHome()
    {
        using var app = new AppRig(analyticsDelay: 1f);
        // Start values that the later assertions reject: if ObjectsLoaded is not raised while the
        // test runs, -1 and null remain and the checks for 0.3 and the empty screen id fail.
        float fillAtPools = -1f;
        string screenAtPools = null;
        // The fill has to be captured inside the event. The bar goes on to 1 in the same frame, so
        // a reading taken after RunFrames would no longer show 0.3. The handler is attached before
        // time is run, so that the loading cannot be missed.
        app.Pooler.ObjectsLoaded += () =>
        {
            fillAtPools = app.Page.loadingProgress.fillAmount;
            screenAtPools = app.Current;
        };

        // Half a second of the five gives a fill of 0.5 / 5 = 0.1; the range below leaves 0.01 on
        // either side for the frame steps.
        app.Host.RunFor(0.5f);
        var page = app.Page;
        Assert.True(page.gameObject.activeSelf && page.launchBg.activeSelf);
        Assert.True(page.launchProgressing);
        Assert.False(AnalyticsInit.analyticsReady);
        // The bar fills linearly over its five seconds while analytics are pending.
        Assert.InRange(page.loadingProgress.fillAmount, 0.09f, 0.11f);
        Assert.Equal("", app.Current);
        Assert.False(app.Pooler.Loaded);

        Assert.True(app.Host.RunUntil(() => AnalyticsInit.analyticsReady, 2f));
        // RunUntil stops as soon as analytics are ready, so one more frame lets the launch page
        // notice it and load the pools.
        app.Host.RunFrames(1);
        // The pools load with the bar at 0.3, before the screens exist; the bar ends full in the same frame.
        Assert.True(app.Pooler.Loaded);
        Assert.Equal(0.3f, fillAtPools);
        Assert.Equal("", screenAtPools);
        Assert.Equal(1f, page.loadingProgress.fillAmount);
        Assert.False(page.launchProgressing);

        // 0.2 s later the screens are set up on the home screen; 0.1 s after that the page is gone.
        app.Host.RunFor(0.15f);
        // The pauses straddle the two steps: 0.15 s is short of the 0.2 s before the screens are
        // set up, 0.25 s is past it but short of 0.3 s, and 0.4 s is past the page's removal.
        Assert.Equal("", app.Current);
        app.Host.RunFor(0.1f);
        Assert.Equal(ScreenIds.Menu, app.Current);
        Assert.True(page.gameObject.activeSelf);
        app.Host.RunFor(0.15f);
        Assert.False(page.gameObject.activeSelf);
        Assert.False(page.launchBg.activeSelf);
        Assert.True(page.Finished);
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// A full bar does not end the launch; readiness does. At 5.5 s the bar has been full for half
    /// a second, yet no screen is open, because analytics need 7 s.
    /// </summary>
    [Fact]
    public void SlowAnalyticsLeaveTheBarFullUntilTheyAreReady()
    {
        using var app = new AppRig(analyticsDelay: 7f);
        app.Host.RunFor(5.5f);
        Assert.Equal(1f, app.Page.loadingProgress.fillAmount);
        // progress counts seconds and stops at the bar's length, so 5.5 s of running still reads 5
        // and the fill stays at 5 / 5 = 1.
        Assert.Equal(5f, app.Page.progress);
        Assert.True(app.Page.launchProgressing);
        Assert.Equal("", app.Current);

        app.RunToHome();
        Assert.True(AnalyticsInit.analyticsReady);
    }

    /// <summary>
    /// With no analytics wait the remaining delay is the 0.2 s pause before the screens are set up.
    /// The lower bound of 0.19 shows that this pause is kept, the upper bound that little is added
    /// to it.
    /// </summary>
    [Fact]
    public void AnalyticsReadyAtOnceOpenHomeWithinAFewFrames()
    {
        using var app = new AppRig(analyticsDelay: 0f);
        Assert.True(AnalyticsInit.analyticsReady);
        Assert.True(app.Host.RunUntil(() => app.Current == ScreenIds.Menu, 0.5f));
        Assert.InRange(app.Scene.time.time, 0.19f, 0.3f);
    }

    [Fact]
    public void AFailedAnalyticsStartIsLoggedWithItsStatusAndTheLaunchGoesOnAfterItsBound()
    {
        // The callback changes the freshly built scene before the test runs any time, so the
        // failing status is in place when the 0.2 s analytics delay ends, and the page's wait is
        // cut to 1.5 s to keep the test short.
        using var app = new AppRig(analyticsDelay: 0.2f, afterBuild: scene =>
        {
            AnalyticsLog.Instance.startStatus = DependencyStatus.UnavailableMissing;
            SceneLoadingPage.Instance.maxAnalyticsWait = 1.5f;
        });
        app.Host.RunFor(0.5f);
        Assert.Contains(app.Errors, e => e.Contains("UnavailableMissing"));
        Assert.False(AnalyticsInit.analyticsReady);
        Assert.Null(AnalyticsLog.DefaultInstance);

        // This brings the clock to 1.3 s, still inside the 1.5 s bound, so no screen may be open
        // yet. RunToHome then gets 2 s, enough to pass the bound and the closing steps.
        app.Host.RunFor(0.8f);
        Assert.Equal("", app.Current);
        app.RunToHome(2f);
        Assert.Contains(app.Warnings, w => w.Contains("analytics not ready"));
        Assert.False(AnalyticsInit.analyticsReady);
    }

    /// <summary>
    /// The first instance of each singleton stays in charge. A later copy has to give way without
    /// taking over Instance, and the launch in progress must still reach home afterwards.
    /// </summary>
    [Fact]
    public void ASecondLaunchPageOrLoadingOverlayRemovesItself()
    {
        using var app = new AppRig();
        var page = app.Page;
        var overlay = LoadingPopup.Instance;
        var extraPage = new GameObject("ExtraPage").AddComponent<SceneLoadingPage>();
        var extraOverlay = new GameObject("ExtraOverlay").AddComponent<LoadingPopup>();
        // Removal is checked after a frame has run, not straight after AddComponent.
        app.Host.RunFrames(1);
        Assert.True(extraPage.gameObject.IsDestroyed);
        Assert.True(extraOverlay.gameObject.IsDestroyed);
        Assert.Same(page, SceneLoadingPage.Instance);
        Assert.Same(overlay, LoadingPopup.Instance);
        app.RunToHome();
    }

    /// <summary>
    /// The closing timer belongs to the first Show and is not restarted by a second one. Counted
    /// from the first call, the checks fall at 10 + 9.9 = 19.9 s, still open, and 20.1 s, closed,
    /// though the second showing is then just 10.1 s old.
    /// </summary>
    [Fact]
    public void TheLoadingOverlayClosesTwentySecondsAfterItsFirstShowing()
    {
        using var app = new AppRig().RunToHome();
        var overlay = LoadingPopup.Instance;
        overlay.Show(true);
        Assert.True(overlay.uiRoot.activeSelf && overlay.adloadRoot.activeSelf);
        app.Host.RunFor(10f);
        // Showing again without the ad variant swaps the content in place: the root stays active
        // while the ad part gives way to the normal label.
        overlay.Show(false);
        Assert.True(overlay.uiRoot.activeSelf);
        Assert.False(overlay.adloadRoot.activeSelf);
        Assert.True(overlay.normalLoadingLb.activeSelf);

        app.Host.RunFor(9.9f);
        Assert.True(overlay.uiRoot.activeSelf);
        app.Host.RunFor(0.2f);
        Assert.False(overlay.uiRoot.activeSelf, "the first showing's timer closes the second showing");

        // Hide closes a fresh showing at once, without waiting for a timer.
        overlay.Show(false);
        overlay.Hide();
        Assert.False(overlay.uiRoot.activeSelf);
    }

    /// <summary>
    /// Either half of the rule set may be missing and is filled in from the other: BOMB without a
    /// board plays on Classic_10x10, and the Hexa board without a mode plays HEXA. The last column
    /// is the data slot that the completed pair selects, so TIME with Classic_8x8 ends in TIME_8X8.
    /// </summary>
    [Theory]
    [InlineData(GameMode.TIME, BoardType.Classic_8x8, GameMode.TIME, BoardType.Classic_8x8, DataGameMode.TIME_8X8)]
    [InlineData(GameMode.BOMB, null, GameMode.BOMB, BoardType.Classic_10x10, DataGameMode.BOMB_10X10)]
    [InlineData(null, BoardType.Hexa, GameMode.HEXA, BoardType.Hexa, DataGameMode.HEXA)]
    [InlineData(GameMode.HEXA, null, GameMode.HEXA, BoardType.Hexa, DataGameMode.HEXA)]
    [InlineData(GameMode.CLASSIC, BoardType.Classic_8x8, GameMode.CLASSIC, BoardType.Classic_8x8, DataGameMode.CLASSIC_8X8)]
    public void ARuleSetOnTheCommandLineIsPlayedFromTheHomeScreenAfterTheLaunch(GameMode? mode, BoardType? board, GameMode expectedMode,
        BoardType expectedBoard, DataGameMode slot)
    {
        var options = new GameStartOptions { mode = mode, board = board, analyticsNow = true };
        var store = KeyValueStore.InMemory();
        // With the agreement already stored, the privacy notice does not hold up the start of the
        // game.
        store.SetInt(StoreKeys.PRIVACY_AGREE, 1);
        // Tutorials done: the back key is not held by a tutorial step.
        store.SetString(StoreKeys.GAME_SETTING, SavedRecords.SaveSetting(new GameSetting { tutorialClassic = false, tutorialHexa = false }));
        // The store is handed to the scene before Build, so that the objects built there find the
        // prepared records.
        var host = new HeadlessHost(new SceneOptions { RandomSeed = 3 }, scene =>
        {
            scene.UseStore(store);
            GameBootstrap.Build(scene, options);
        });
        // The try block makes sure the static Scene.Current is cleared even when an assertion
        // throws; otherwise this scene would still be current for the next test.
        try
        {
            Assert.NotNull(SceneLoadingPage.Instance);
            Assert.True(host.RunUntil(() => PlayingManager.Instance.isInGame, 3f));
            // The game starts as home comes up, under the launch page's last fade.
            Assert.False(SceneLoadingPage.Instance.Finished);
            Assert.True(host.RunUntil(() => SceneLoadingPage.Instance.Finished, 1f));
            Assert.Equal(ScreenIds.Game, ScreenManager.Instance.CurrentScreenId);
            Assert.Equal(expectedMode, GameManager.Instance.GetGameMode());
            Assert.Equal(expectedBoard, GameManager.Instance.GetBoardType());
            Assert.Equal(slot, GameManager.Instance.CurrentDataGameMode);
            // Chosen as a player would: the home screen remembers it.
            Assert.Equal((int)expectedMode, store.GetInt(StoreKeys.HOME_GAME_MODE));
            // Back home, the tab bar is on the home tab.
            host.PressBack();
            host.RunFor(0.5f);
            Assert.Equal(ScreenIds.Menu, ScreenManager.Instance.CurrentScreenId);
        }
        finally { Scene.Current = null; }
    }

    /// <summary>
    /// Starts from an empty store, so privacy is not agreed yet. The two dialogs must come one
    /// after the other: agreeing to the notice is what lets the consent dialog open.
    /// </summary>
    [Fact]
    public void AtTheFirstStartTheAdConsentDialogWaitsForThePrivacyNotice()
    {
        var store = KeyValueStore.InMemory();
        var host = new HeadlessHost(new SceneOptions { RandomSeed = 3 }, scene =>
        {
            scene.UseStore(store);
            GameBootstrap.Build(scene, new GameStartOptions { analyticsNow = true });
        });
        try
        {
            Assert.True(host.RunUntil(() => SceneLoadingPage.Instance.Finished, 3f));
            // Two further seconds give a consent dialog that does not wait the time to appear and
            // fail the check.
            host.RunFor(2f);
            var notice = (PrivacyPopup)PopUpFrameWork.PopupManager.instance.GetPopupById(PopupIds.Privacy);
            Assert.True(notice.isShowing);
            Assert.Empty(host.Scene.Index<SampleConsentDialog>());

            host.TapUI(notice.agreeButton);
            Assert.True(host.RunUntil(() => host.Scene.Index<SampleConsentDialog>().Count > 0, 2f), "the consent dialog did not open");
        }
        finally { Scene.Current = null; }
    }

    /// <summary>
    /// A mode given at the start takes the player straight into a game, and the notice must not
    /// cover it. It is put off, not dropped: going back to the menu brings it up.
    /// </summary>
    [Fact]
    public void AGameNamedAtTheFirstStartKeepsThePrivacyNoticeForTheFirstReturnHome()
    {
        var store = KeyValueStore.InMemory();
        var host = new HeadlessHost(new SceneOptions { RandomSeed = 3 }, scene =>
        {
            scene.UseStore(store);
            GameBootstrap.Build(scene, new GameStartOptions { mode = GameMode.TIME, analyticsNow = true });
        });
        try
        {
            Assert.True(host.RunUntil(() => SceneLoadingPage.Instance.Finished, 3f));
            host.RunFor(0.5f);
            var notice = (PrivacyPopup)PopUpFrameWork.PopupManager.instance.GetPopupById(PopupIds.Privacy);
            Assert.Equal(ScreenIds.Game, ScreenManager.Instance.CurrentScreenId);
            Assert.True(PlayingManager.Instance.isInGame);
            Assert.False(notice.isShowing);

            ScreenManager.Instance.Back(ScreenIds.Menu);
            host.RunFor(0.3f);
            Assert.True(notice.isShowing);
        }
        finally { Scene.Current = null; }
    }

    /// <summary>
    /// The counterpart of the command-line test: the same launch without a mode or board must still
    /// be on the menu after two seconds, with no game begun.
    /// </summary>
    [Fact]
    public void WithoutARuleSetTheAppStopsOnTheHomeScreen()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt(StoreKeys.PRIVACY_AGREE, 1);
        var host = new HeadlessHost(new SceneOptions { RandomSeed = 3 }, scene =>
        {
            scene.UseStore(store);
            GameBootstrap.Build(scene, new GameStartOptions { analyticsNow = true });
        });
        try
        {
            // The first start plays the tutorial by itself; with it done the home screen stays.
            GameManager.Instance.GetGameSetting().tutorialClassic = false;
            host.RunFor(2f);
            Assert.Equal(ScreenIds.Menu, ScreenManager.Instance.CurrentScreenId);
            Assert.False(PlayingManager.Instance.isInGame);
        }
        finally { Scene.Current = null; }
    }
}
