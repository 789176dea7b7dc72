/*
 * Checks the two sample ad networks, the main-thread queue and the secondary adapters on a small
 * headless scene. Bare builds that scene and the tests add adapters to its one ads object as they
 * need them. A network has to be started first, by Initialize for the primary and by the
 * initializer component for the secondary, and loads asked for earlier wait for that. Time passes
 * only while the Host runs, so the durations are sums of the start delay, the load delay and the
 * ad's countdown. Primary results come in on another thread and reach the game through the queue.
 */
namespace Blockwise.Tests.Ads;

/// <summary>The sample networks and the secondary adapters on a bare scene, without the game around them.</summary>
public class AdNetworkTests
{
    /// <summary>
    /// The least that the networks need: an analytics log, the queue and the networks that
    /// AdsBuilder sets up. The default seed is fixed, which keeps random fills the same from run to
    /// run.
    /// </summary>
    sealed class Bare
    {
        public readonly HeadlessHost Host;
        public readonly GameObject AdsObject;

        public Bare(AdSettings settings, int seed = 3)
        {
            Host = new HeadlessHost(new SceneOptions { RandomSeed = seed }, scene =>
            {
                new GameObject("AnalyticsLog").AddComponent<AnalyticsLog>();
                scene.Service<MainThreadQueue>();
                AdsBuilder.Apply(scene, settings);
            });
            // Starts empty, so each test decides which adapters exist and in what order they are
            // added.
            AdsObject = new GameObject("Ads");
        }

        public Scene Scene => Host.Scene;
        public PrimaryAdNetwork Primary => Scene.Service<PrimaryAdNetwork>();
        public SecondaryAdNetwork Secondary => Scene.Service<SecondaryAdNetwork>();
        public T Add<T>() where T : Behaviour, new() => AdsObject.AddComponent<T>();
        /// <summary>
        /// Reads through the static log instance and returns a snapshot; call it again after
        /// further frames to see later events.
        /// </summary>
        public List<AnalyticsEvent> Events(string name) => AnalyticsLog.Instance.Events.Where(e => e.Name == name).ToList();
    }

    /// <summary>
    /// The consent form is off because its dialog would hold up the start of the primary network.
    /// </summary>
    static AdSettings Fill(float primary, float secondary) =>
        AdSettings.Default with { consentForm = false, primaryFillRate = primary, secondaryFillRate = secondary };

    // ---- primary network ----

    [Fact]
    public void PrimaryResultsArriveOnAnotherThreadAndTheQueueBringsThemToTheGame()
    {
        var rig = new Bare(Fill(1f, 1f));
        int gameThread = Environment.CurrentManagedThreadId;
        // -1 stands for "not called", so a callback that never ran cannot pass for one on another
        // thread.
        int reportedOn = -1, handledOn = -1;
        // Starts with a real scene, so the null checked below must have been written by the
        // callback.
        Scene sceneSeenThere = rig.Scene;
        IInterstitialAd loaded = null;
        rig.Primary.Initialize(null);
        rig.Primary.LoadInterstitial(PrimaryAdUnits.Interstitial, (ad, error) =>
        {
            reportedOn = Environment.CurrentManagedThreadId;
            sceneSeenThere = Scene.Current;
            // Only this inner part touches the game's side; the outer callback runs on the
            // network's thread and must do no more than record and post.
            rig.Primary.RunOnMainThread(() => { handledOn = Environment.CurrentManagedThreadId; loaded = ad; });
        });
        rig.Host.RunFor(1.5f);

        Assert.NotEqual(-1, reportedOn);
        Assert.NotEqual(gameThread, reportedOn);
        Assert.Null(sceneSeenThere); // nothing of the game is reachable from there
        Assert.Equal(gameThread, handledOn);
        Assert.True(loaded.CanShow());
    }

    [Fact]
    public void NothingIsAnsweredBeforeTheNetworkHasStarted()
    {
        var rig = new Bare(Fill(1f, 1f));
        int answers = 0;
        rig.Primary.LoadRewarded(PrimaryAdUnits.Rewarded, (_, _) => answers++);
        rig.Host.RunFor(5f);
        Assert.Equal(0, answers);
        // The early request is kept, neither answered nor dropped, and is served once the network
        // starts.
        Assert.Equal(1, rig.Primary.PendingLoads);

        rig.Primary.Initialize(null);
        rig.Host.RunFor(1.2f); // start 0.3 s, then the request's second
        Assert.Equal(0, answers);
        // The answer is due at 0.3 + 1 = 1.3 s; 1.2 s falls short of it and 1.4 s is past it.
        rig.Host.RunFor(0.2f);
        Assert.Equal(1, answers);
    }

    [Fact]
    public void TheSameSeedGivesTheSameFills()
    {
        List<bool> Fills(int seed)
        {
            var rig = new Bare(Fill(0.5f, 0.5f), seed);
            var fills = new List<bool>();
            rig.Primary.Initialize(null);
            // The callbacks come from another thread, hence the lock around the shared list.
            for (int i = 0; i < 40; i++)
                rig.Primary.LoadInterstitial(PrimaryAdUnits.Interstitial, (ad, _) => { lock (fills) fills.Add(ad != null); });
            rig.Host.RunFor(2f);
            Assert.Equal(40, fills.Count);
            return fills;
        }

        var a = Fills(21);
        // Compares the results one by one, so the order of fills has to repeat and not only their
        // number.
        Assert.Equal(a, Fills(21));
        // A rate of 0.5 over 40 loads gives about 20; the wide range only rules out a rate that is
        // ignored.
        Assert.InRange(a.Count(f => f), 10, 30);
    }

    [Fact]
    public void AFullScreenAdShowsOnceAndASecondShowFails()
    {
        var rig = new Bare(Fill(1f, 1f));
        IInterstitialAd ad = null;
        rig.Primary.Initialize(null);
        rig.Primary.LoadInterstitial(PrimaryAdUnits.Interstitial, (a, _) => ad = a);
        rig.Host.RunFor(1.5f);
        var failures = new List<int>();
        ad.FailedToShow += e => { lock (failures) failures.Add(e.Code); };

        ad.Show();
        // The ad is used up as soon as it is shown, while it is still on screen.
        Assert.False(ad.CanShow());
        ad.Show();
        // No frame runs after the second Show, so the failure has to be reported before that call
        // returns.
        Assert.Equal(new[] { AdError.AlreadyUsed }, failures);
        Assert.Single(rig.Scene.Index<SampleAdOverlay>());
    }

    [Fact]
    public void AnInterstitialCanBeClosedOnlyAfterItsDelay()
    {
        var rig = new Bare(Fill(1f, 1f) with { interstitialCloseDelay = 3f });
        // Opened directly, so no load or network start adds to the delay being measured.
        var overlay = SampleAdOverlay.Open(rig.Scene, SampleAdOverlay.Kind.Interstitial, "test", rig.Primary.Settings);
        int closed = 0;
        overlay.onClosed = _ => closed++;
        rig.Host.RunFor(2.9f);
        Assert.False(overlay.CanClose);
        // An early close is ignored: no callback, and the ad stays open.
        overlay.Close();
        Assert.Equal(0, closed);
        // With 0.1 s left the text still says 1, so the remaining time is rounded up.
        Assert.Equal("Close in 1", overlay.statusText.text);
        rig.Host.RunFor(0.2f);
        Assert.True(overlay.CanClose);
        rig.Host.TapUI(overlay.closeButton);
        Assert.Equal(1, closed);
        Assert.Equal(1f, rig.Scene.time.timeScale);
    }

    // ---- the queue ----

    [Fact]
    public void TheQueueRunsWorkFromOtherThreadsInOrderAndLeavesWhatArrivesMeanwhileForTheNextFrame()
    {
        var rig = new Bare(AdSettings.Off);
        var queue = rig.Scene.Service<MainThreadQueue>();
        var ran = new List<string>();
        // Waiting for the task puts "a" in the queue before "b", which makes the expected order
        // certain.
        Task.WaitAll(Task.Run(() => queue.Post(() => ran.Add("a"))));
        // "c" is posted while the queue is being worked off. It waits for the next frame;
        // otherwise work that posts itself again would never let the frame end.
        queue.Post(() => { ran.Add("b"); queue.Post(() => ran.Add("c")); });
        Assert.True(queue.IsMainThread);
        rig.Host.RunFrames(1);
        Assert.Equal(new[] { "a", "b" }, ran);
        rig.Host.RunFrames(1);
        Assert.Equal(new[] { "a", "b", "c" }, ran);
    }

    [Fact]
    public void ASceneBuiltOnAnotherThreadHasTheThreadThatStepsItAsItsMainThread()
    {
        var rig = new Bare(AdSettings.Off);
        // A queue of its own, not the scene's, so that this test alone decides which thread
        // attaches and steps it.
        var queue = new MainThreadQueue();
        OnOwnThread(() => queue.Attach(rig.Scene));
        Assert.False(queue.IsMainThread);
        var ranOn = 0;
        queue.Post(() => ranOn = Environment.CurrentManagedThreadId);
        // The step makes the calling thread the main thread and then runs the waiting work on it.
        queue.FrameStep(0f);
        Assert.True(queue.IsMainThread);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        bool elsewhere = true;
        OnOwnThread(() => elsewhere = queue.IsMainThread);
        Assert.False(elsewhere);
    }

    /// <summary>
    /// Runs the work on a thread that is certainly not the caller's and waits for its end, so
    /// results can be read straight away. A pool task gives no such certainty, as waiting for it
    /// may run it on the waiting thread.
    /// </summary>
    static void OnOwnThread(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        thread.Join();
    }

    // ---- secondary adapters ----

    [Fact]
    public void AnInterstitialShownBeforeTheNetworkHasStartedShowsNothingAndCallsNothing()
    {
        var rig = new Bare(Fill(1f, 1f));
        var init = rig.Add<SecondaryAdsInitializer>();
        var inter = rig.Add<SecondaryInterstitial>();
        Assert.Equal("5501001", init.gameId);
        Assert.Equal("Interstitial_Android", inter.unitId);
        Assert.False(rig.Secondary.IsStarted);
        int called = 0;
        // Asked before the start, the show is dropped and not kept for later: two seconds on, the
        // network runs, yet there is neither an ad nor a callback. Callers must not count on the
        // callback in this state.
        inter.ShowAd(() => called++);
        rig.Host.RunFor(2f);
        Assert.True(rig.Secondary.IsStarted);
        Assert.True(init.isInited);
        Assert.Equal(0, called);
        Assert.Empty(rig.Scene.Index<SampleAdOverlay>());
    }

    [Fact]
    public void TheLoadRoutineWaitsForTheStartThenLoads()
    {
        var rig = new Bare(Fill(1f, 1f));
        rig.Add<SecondaryAdsInitializer>();
        var inter = rig.Add<SecondaryInterstitial>();
        inter.LoadAd();
        inter.LoadAd(); // already loading: no second request
        rig.Host.RunFor(0.2f);
        Assert.Equal(0, rig.Secondary.LoadRequestsTotal);
        // 0.2 s is still before the 0.3 s start and 0.4 s is after it; two LoadAd calls have
        // become one request.
        rig.Host.RunFor(0.2f);
        Assert.Equal(1, rig.Secondary.LoadRequestsTotal);
        rig.Host.RunFor(1.5f);
        Assert.True(inter.IsLoaded());
    }

    [Theory]
    [InlineData("Interstitial_Android", "NO_FILL")]
    [InlineData("Nowhere", "INVALID_PLACEMENT")]
    public void AFailedLoadClearsReadinessAndIsLogged(string unit, string reason)
    {
        // Nothing fills in either case, so INVALID_PLACEMENT shows that an unknown unit is
        // reported ahead of a lack of fill.
        var rig = new Bare(Fill(1f, 0f));
        rig.Add<SecondaryAdsInitializer>();
        var inter = rig.Add<SecondaryInterstitial>();
        var rewarded = rig.Add<SecondaryRewardedAd>();
        inter.unitId = unit;
        rewarded.unitId = unit == "Nowhere" ? unit : "Rewarded_Android";
        var rewards = new List<(bool, string, double)>();
        rewarded.rewardCallback = (r, u, a) => rewards.Add((r, u, a));
        inter.LoadAd();
        rewarded.LoadAd();
        rig.Host.RunFor(3f);

        Assert.False(inter.IsLoaded());
        Assert.False(rewarded.IsReady());
        Assert.Equal(reason, rig.Events("secondary_inter_failed").Single().Parameters["reason"]);
        Assert.Equal(reason, rig.Events("secondary_reward_failed").Single().Parameters["reason"]);
        // A failed load also reports through the reward callback, as not earned and with amount 0,
        // so a handler has to look at the flag before paying.
        Assert.Equal(new[] { (false, rewarded.unitId, 0.0) }, rewards);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARewardedShowPaysOnlyWhenWatchedToTheEnd(bool watched)
    {
        var rig = new Bare(Fill(0f, 1f));
        rig.Add<SecondaryAdsInitializer>();
        var rewarded = rig.Add<SecondaryRewardedAd>();
        rewarded.LoadAd();
        Assert.True(rig.Host.RunUntil(rewarded.IsReady, 5f));
        var rewards = new List<(bool, string, double)>();
        rewarded.ShowAd((r, u, a) => rewards.Add((r, u, a)));
        var overlay = SampleAdOverlay.Showing(rig.Scene);
        Assert.False(rewarded.IsReady());
        // 5.5 s passes the five-second countdown and 2 s does not.
        rig.Host.RunFor(watched ? 5.5f : 2f);
        rig.Host.TapUI(overlay.closeButton);

        // Closing early gives no call at all, unlike a failed load, which calls with false.
        Assert.Equal(watched ? new[] { (true, "Rewarded_Android", 1.0) } : Array.Empty<(bool, string, double)>(), rewards);
        Assert.Null(SampleAdOverlay.Showing(rig.Scene));
    }

    [Fact]
    public void AShownInterstitialCallsBackWhenItClosesAndIsNoLongerReady()
    {
        var rig = new Bare(Fill(0f, 1f));
        rig.Add<SecondaryAdsInitializer>();
        var inter = rig.Add<SecondaryInterstitial>();
        inter.LoadAd();
        Assert.True(rig.Host.RunUntil(inter.IsLoaded, 5f));
        int closed = 0;
        inter.ShowAd(() => closed++);
        Assert.False(inter.isReady);
        var overlay = SampleAdOverlay.Showing(rig.Scene);
        // Past the delay before the close button works; waiting alone must not run the callback.
        rig.Host.RunFor(3.2f);
        Assert.Equal(0, closed);
        rig.Host.TapUI(overlay.closeButton);
        Assert.Equal(1, closed);
        // Shown once: a second show of the same unit finds nothing loaded and reports at once.
        inter.ShowAd(() => closed++);
        Assert.Equal(2, closed);
        Assert.Null(SampleAdOverlay.Showing(rig.Scene));
    }

    [Fact]
    public void TheSecondaryBannerLoadsWhenAskedAndHidesForGood()
    {
        var rig = new Bare(Fill(0f, 1f));
        rig.Add<SecondaryAdsInitializer>();
        var banner = rig.Add<SecondaryBanner>();
        // Lets the network start first, so the time below is only the banner's own load.
        rig.Host.RunFor(0.5f);
        banner.ShowBannerAd();
        var slot = (SecondaryBannerSlot)rig.Secondary.Banner;
        // Showing only asks for the load; the slot stays hidden until the banner has arrived.
        Assert.False(slot.IsVisible);
        rig.Host.RunFor(1.5f);
        Assert.True(slot.IsVisible);
        Assert.Equal(SecondaryBannerPosition.BOTTOM_CENTER, slot.Position);
        banner.HideBannerAd();
        rig.Host.RunFrames(1);
        // Hiding also unloads the banner and removes its view, so nothing is left to be shown
        // again.
        Assert.False(slot.IsLoaded);
        Assert.Empty(rig.Scene.Index<SampleBannerView>());
    }
}
