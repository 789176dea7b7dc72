/*
 * Drives the ad manager inside a full game scene and checks what appears on screen, which
 * callbacks run and which events are logged. The tests share one path: build an AdsRig with chosen
 * fill rates, wait until an ad is loaded, ask the manager for it, then step frames through the
 * Host and read the ad from rig.Overlay. Time moves only when the rig is stepped, so the waits
 * before a request decide whether a refusal comes from the manager's rules or just from a missing
 * ad. State that must outlive a rig, such as the session counter or the consent answer, travels in
 * a key-value store handed to the next rig.
 */
using PopUpFrameWork;

namespace Blockwise.Tests.Ads;

/// <summary>The ad manager on the game's scene with the sample networks: gate, rewards, fallback, no fill, start-up.</summary>
public class AdManagerTests
{
    /// <summary>
    /// The pattern is false for a missing banner and for one of another type as well as for a
    /// hidden one, so a false result does not prove that a banner object exists.
    /// </summary>
    static bool BannerVisible(AdsRig rig) => rig.Ads.Banner is PrimaryBannerAd b && b.IsVisible;

    // ---- interstitial gate ----

    [Fact]
    public void TwoInterstitialRequestsThirtySecondsApartShowOneAndAMinuteLaterTheNextPasses()
    {
        var rig = new AdsRig();
        rig.WaitForInterstitial();
        // Taken at the request, before the loading overlay's second, so both later marks are
        // measured from asking and not from the ad's opening.
        float first = rig.GameTime;
        Assert.True(first < rig.Ads.minDelayBetweenAds, "the first request comes before a minute of play");

        rig.Ads.ShowInterstitial();
        rig.Host.RunFrames(1);
        // A second of the loading overlay with its ad part comes first.
        Assert.True(rig.Ads.LoadingShown);
        Assert.True(rig.Ads.loadingOverlay.IsShowingAdPart);
        Assert.Null(rig.Overlay);
        var ad = rig.WaitForOverlay();
        Assert.False(rig.Ads.LoadingShown);
        Assert.Equal(SampleAdOverlay.Kind.Interstitial, ad.kind);
        Assert.Single(rig.Events("inter_ad_primary"));
        rig.Close(ad);
        // With the next ad loaded, a refusal at thirty seconds can come only from the delay
        // between ads, not from an empty slot.
        rig.WaitForInterstitial();

        // Waits on game time because a full-screen ad stops that clock; host time would run ahead
        // of it.
        rig.WaitUntil(() => rig.GameTime >= first + 30f, 40f);
        rig.Ads.ShowInterstitial();
        // Three seconds outlast the loading overlay, so an ad let through would be on screen by
        // now.
        rig.Host.RunFor(3f);
        Assert.Null(rig.Overlay);
        Assert.Single(rig.Events("inter_ad_primary"));

        rig.WaitUntil(() => rig.GameTime > first + 60.1f, 40f);
        rig.Ads.ShowInterstitial();
        rig.WaitForOverlay();
        rig.Host.RunFrames(2);
        Assert.Equal(2, rig.Events("inter_ad_primary").Count);
        // Two opened against one closed, because the second ad is still on screen here.
        Assert.Equal(2, rig.LogCount("HandleInterstitialOpened event received"));
        Assert.Equal(1, rig.LogCount("HandleInterstitialClosed event received"));
        Assert.True(rig.LogCount("HandleInterstitialLoaded event received") >= 2);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void RemovedAdsBlockInterstitialsAndBannersEvenWithAnAdLoaded()
    {
        var rig = new AdsRig();
        rig.WaitForInterstitial();
        // Both the ad and the banner have to be there first, otherwise their absence below would
        // prove nothing.
        rig.WaitUntil(() => BannerVisible(rig), what: "the banner");

        rig.Ads.RemoveAds(true);
        Assert.Equal(1, rig.Store.GetInt(StoreKeys.REMOVE_ADS));
        Assert.True(rig.Ads.IsRemovedAds());
        Assert.False(BannerVisible(rig));
        int goneOn = 0;
        rig.Ads.ShowInterstitialWithCallback(() => goneOn++);
        rig.Host.RunFor(3f);
        Assert.Null(rig.Overlay);
        Assert.Empty(rig.Events("inter_ad_primary"));
        Assert.Equal(1, goneOn); // the caller is not left waiting for an ad that never comes
        // This call still answers true with ads removed: it tells whether an ad is loaded. The
        // block sits in the show path, so callers can't use it to learn whether ads are removed.
        Assert.True(rig.Ads.CanShowInterstitial());

        // The next game brings no banner back either.
        GameManager.Instance.GoHome();
        GameManager.Instance.PlayEndless(GameMode.CLASSIC, BoardType.Classic_8x8);
        rig.Host.RunFor(3f);
        Assert.False(BannerVisible(rig));

        // Turning ads back on needs no new load first; the request straight after it leads to an
        // ad.
        rig.Ads.RemoveAds(false);
        Assert.Equal(0, rig.Store.GetInt(StoreKeys.REMOVE_ADS));
        rig.Ads.ShowInterstitial();
        rig.WaitForOverlay();
    }

    // ---- rewards ----

    [Fact]
    public void ARewardReportedWhileTheAdIsOnScreenRunsOnceOnTheNextFrameOnTheGamesThread()
    {
        // Fill rates of 1 and 0 leave nothing to chance: only the primary network can serve.
        var rig = new AdsRig(AdsRig.Filled(primary: 1f, secondary: 0f));
        rig.WaitForRewarded();
        int gameThread = Environment.CurrentManagedThreadId;
        int paid = 0, paidOn = -1;
        rig.Ads.ShowRewardBasedVideo(() => { paid++; paidOn = Environment.CurrentManagedThreadId; });
        var ad = rig.WaitForOverlay();
        Assert.Equal(SampleAdOverlay.Kind.Rewarded, ad.kind);
        Assert.Equal(PrimaryAdNetwork.NetworkName, ad.networkName);

        // Stops at the frame in which the countdown ends, between the report of the reward and its
        // payment. That gap is where isUpdate is already set while the callback has not yet run.
        rig.WaitUntil(() => ad.rewardEarned, 8f, "the end of the countdown");
        // The countdown lasts five seconds; the range leaves room for float rounding below and for
        // a few frames above.
        Assert.InRange(ad.elapsed, 4.98f, 5.1f);
        Assert.True(rig.Ads.isUpdate);
        Assert.Equal(0, paid);
        // The network reports on a thread of its own, so the manager may only note the reward
        // there and has to run the callback from its own frame step.
        Assert.NotEqual(gameThread, rig.Primary.LastCallbackThread);

        rig.Host.RunFrames(1);
        Assert.Equal(1, paid);
        Assert.Equal(gameThread, paidOn);
        // Payment does not wait for the close: the same ad is still up.
        Assert.Same(ad, rig.Overlay);

        // Neither further frames nor the close may pay a second time.
        rig.Host.RunFrames(30);
        rig.Close(ad);
        rig.Host.RunFor(2f);
        Assert.Equal(1, paid);
        Assert.Single(rig.Events("rewarded_ad_primary"));
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// The loading overlay takes about a second and the countdown five, so 0.5 s falls before the
    /// ad opens and 3 s about two seconds into it. Either way the later callback replaces the
    /// earlier one and no second ad is queued.
    /// </summary>
    [Theory]
    [InlineData(0.5f)] // while the loading overlay is up
    [InlineData(3f)]   // while the first ad counts down
    public void OfTwoRequestedRewardsOnlyTheLastRunsAndOneAdServesThem(float secondAfter)
    {
        var rig = new AdsRig();
        rig.WaitForRewarded();
        int first = 0, second = 0;
        rig.Ads.ShowRewardBasedVideo(() => first++);
        rig.Host.RunFor(secondAfter);
        rig.Ads.ShowRewardBasedVideo(() => second++);
        var ad = rig.WaitForOverlay();
        rig.WaitUntil(() => ad.rewardEarned, 8f);
        rig.Host.RunFrames(2);
        rig.Close(ad);
        // Long enough for a wrongly queued second ad to pass its loading overlay and show up.
        rig.Host.RunFor(3f);

        Assert.Equal((0, 1), (first, second));
        Assert.Null(rig.Overlay);
        Assert.Single(rig.Events("rewarded_ad_primary"));
    }

    [Fact]
    public void ASecondaryRewardArrivesWithTheCloseAndRunsOnTheFrameAfter()
    {
        var rig = new AdsRig(AdsRig.Filled(primary: 0f, secondary: 1f));
        rig.WaitForRewarded();
        int paid = 0;
        rig.Ads.ShowRewardBasedVideo(() => paid++);
        var ad = rig.WaitForOverlay();
        Assert.StartsWith(SecondaryAdNetwork.NetworkName, ad.networkName);
        rig.WaitUntil(() => ad.rewardEarned, 8f);
        // A primary reward would have been paid after one of these frames; the secondary network
        // reports completion only when the ad is closed.
        rig.Host.RunFrames(5);
        Assert.Equal(0, paid);

        rig.Close(ad);
        // The close only hands the reward over. The callback still waits for the manager's next
        // frame, as with the primary.
        Assert.Equal(0, paid);
        rig.Host.RunFrames(1);
        Assert.Equal(1, paid);
        rig.Host.RunFor(2f);
        Assert.Equal(1, paid);
        Assert.Single(rig.Events("rewarded_ad_secondary"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClosingARewardedAdEarlyPaysNothing(bool primaryServes)
    {
        var rig = new AdsRig(primaryServes ? AdsRig.Filled(1f, 0f) : AdsRig.Filled(0f, 1f));
        rig.WaitForRewarded();
        int paid = 0;
        rig.Ads.ShowRewardBasedVideo(() => paid++);
        var ad = rig.WaitForOverlay();
        Assert.Equal(primaryServes, ad.networkName == PrimaryAdNetwork.NetworkName);
        // Half of the five-second countdown, so the reward is not yet earned.
        rig.Host.RunFor(2.5f);
        rig.Close(ad);
        // Longer than the 2.5 s that were left, so a countdown that went on after the close would
        // be caught.
        rig.Host.RunFor(6f);

        Assert.Equal(0, paid);
        Assert.False(ad.rewardEarned);
        Assert.False(rig.Ads.isUpdate);
        Assert.Empty(rig.Events("rewarded_ad_secondary"));
    }

    // ---- no fill ----

    [Theory]
    [InlineData(true)]  // every network switched off
    [InlineData(false)] // on, but nothing fills
    public void WithNoFillARewardRequestAsksBothNetworksAgainAndRunsNothing(bool switchedOff)
    {
        var rig = new AdsRig(switchedOff ? AdSettings.Off : AdsRig.Filled(0f, 0f));
        rig.Host.RunFor(4f); // the first loads have failed
        Assert.False(rig.Ads.CheckRewardBasedVideo());
        Assert.False(rig.Ads.CanShowInterstitial());
        // Load requests are counted per unit. GetValueOrDefault gives 0 for a unit never asked
        // for, so a missing start-up load fails the comparison below instead of throwing.
        string unit = rig.Ads.secondaryRewarded.unitId;
        int primaryBefore = rig.Primary.requests["rewarded"];
        int secondaryBefore = rig.Secondary.loadRequests.GetValueOrDefault(unit);
        Assert.Equal(1, primaryBefore);
        Assert.Equal(1, secondaryBefore);

        int paid = 0;
        rig.Ads.ShowRewardBasedVideo(() => paid++);
        bool anythingShown = false;
        // Looks after each single frame, since a loading overlay that flashed up and went away
        // would be missed by one check at the end.
        for (int i = 0; i < 240; i++)
        {
            rig.Host.RunFrames(1);
            anythingShown |= rig.Overlay != null || rig.Ads.LoadingShown;
        }

        Assert.False(anythingShown);
        Assert.Equal(0, paid);
        // The failed request itself sets off the new loads, taking each count from 1 to 2.
        Assert.Equal(primaryBefore + 1, rig.Primary.requests["rewarded"]);
        Assert.Equal(secondaryBefore + 1, rig.Secondary.loadRequests[unit]);
        Assert.Empty(rig.Events("rewarded_ad_primary"));
        // One failure from the load at start-up and one from the load that the request set off.
        Assert.Equal(2, rig.LogCount("HandleRewardBasedVideoFailedToLoad event received with message: 4"));
        // Single holds because a reward request does not ask for the interstitial again.
        Assert.Equal("NO_FILL", rig.Events("secondary_inter_failed").Single().Parameters["reason"]);
        Assert.All(rig.Events("secondary_reward_failed"), e => Assert.Equal("NO_FILL", e.Parameters["reason"]));
    }

    [Fact]
    public void AFailedPrimaryInterstitialIsLoggedWithItsErrorCodeAndNotRetried()
    {
        var rig = new AdsRig(AdsRig.Filled(0f, 0f));
        // Ten seconds give a retry ample time to appear in the request count below.
        rig.Host.RunFor(10f);
        var failed = rig.Events("primary_load_failed").Single();
        // The comparison includes the order of the keys, so reordering the parameters breaks it as
        // surely as renaming one.
        Assert.Equal(new[] { "version", "error", "uuid", "region", "local_time" }, failed.Parameters.Keys.ToArray());
        Assert.Equal(AdError.NoFill, failed.Parameters["error"]);
        Assert.Equal(rig.Scene.Platform.DeviceId, failed.Parameters["uuid"]);
        Assert.Equal("2026-12-23 10:00:00", failed.Parameters["local_time"]);
        Assert.Equal(1, rig.Primary.requests["interstitial"]);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("sample-ads:blockwise/interstitial/0042", true)]
    [InlineData("sample-ads:blockwise/banner/0001", false)]
    [InlineData("not a unit", false)]
    public void AnEmptyUnitFallsBackOnTheBuiltInOneAndAMalformedOneIsRefused(string unit, bool loads)
    {
        // With the secondary network filling, CanShowInterstitial would be true even for a refused
        // unit, so only the primary fills here.
        var rig = new AdsRig(AdsRig.Filled(1f, 0f));
        rig.Ads.interstitialUnitId = unit; // before the initial load a second after start
        rig.Host.RunFor(4f);
        Assert.Equal(loads, rig.Ads.CanShowInterstitial());
        // A well-formed banner unit is refused like plain nonsense: the network checks the kind of
        // unit against the request and answers with an invalid request, not with no fill.
        if (!loads) Assert.Equal(AdError.InvalidRequest, rig.Events("primary_load_failed").Single().Parameters["error"]);
    }

    [Fact]
    public void WithoutAConnectionThePrimaryReportsANetworkErrorAndTheSecondaryNeverStarts()
    {
        var rig = new AdsRig(AdsRig.Filled(), platform: new DefaultPlatform { IsNetworkReachable = false });
        rig.Host.RunFor(5f);
        Assert.Equal(AdError.NetworkError, rig.Events("primary_load_failed").Single().Parameters["error"]);
        Assert.False(rig.Secondary.IsStarted);
        Assert.False(rig.Ads.CheckRewardBasedVideo());
        // A request with nothing loaded must end quietly, without leaving an ad behind.
        rig.Ads.ShowInterstitial();
        rig.Host.RunFor(2f);
        Assert.Null(rig.Overlay);
    }

    // ---- secondary fallback and the primary rate ----

    [Fact]
    public void TheSecondaryNetworkServesWhenThePrimaryHasNothing()
    {
        var rig = new AdsRig(AdsRig.Filled(primary: 0f, secondary: 1f));
        rig.WaitForInterstitial();
        // Shows that the wait above was ended by the secondary's ad, as the primary cannot fill.
        Assert.True(rig.Ads.secondaryInterstitial.isReady);
        string unit = rig.Ads.secondaryInterstitial.unitId;
        int closed = 0;
        rig.Ads.ShowInterstitialWithCallback(() => closed++);
        var ad = rig.WaitForOverlay();
        Assert.StartsWith(SecondaryAdNetwork.NetworkName, ad.networkName);
        Assert.Single(rig.Events("inter_ad_secondary"));
        Assert.Empty(rig.Events("inter_ad_primary"));
        Assert.Equal(0, closed);

        // Counted before the close, because closing is what triggers the next loads.
        int primaryBefore = rig.Primary.requests["interstitial"], secondaryBefore = rig.Secondary.loadRequests[unit];
        rig.Close(ad);
        // No frame has run since the close, so the callback runs within it.
        Assert.Equal(1, closed);
        rig.Host.RunFor(0.5f);
        // Both networks are asked again, including the primary that had nothing last time, so it
        // gets a new chance for the next ad.
        Assert.Equal(primaryBefore + 1, rig.Primary.requests["interstitial"]);
        Assert.Equal(secondaryBefore + 1, rig.Secondary.loadRequests[unit]);
        rig.Host.RunFor(3f);
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// 100 and 0 are the ends of the scale, so the outcome depends on no random draw.
    /// </summary>
    [Theory]
    [InlineData(100, PrimaryAdNetwork.NetworkName)]
    [InlineData(0, SecondaryAdNetwork.NetworkName)]
    public void ThePrimaryRateChoosesTheNetworkTriedFirst(int rate, string network)
    {
        var rig = new AdsRig();
        rig.Ads.primaryRate = rate;
        // The secondary has to be ready in both cases; at rate 100 the primary must win against a
        // loaded rival.
        rig.WaitUntil(() => rig.Ads.secondaryInterstitial.isReady && rig.Ads.CanShowInterstitial());
        rig.Ads.ShowInterstitial();
        Assert.StartsWith(network, rig.WaitForOverlay().networkName);
    }

    // ---- start-up ----

    [Fact]
    public void TheSessionCounterGrowsByOnePerStart()
    {
        var store = KeyValueStore.InMemory();
        for (int start = 1; start <= 3; start++)
        {
            // A new rig on the same store stands for a restart of the game: the counter reads 1, 2
            // and 3 after the three starts.
            var rig = new AdsRig(store: store);
            rig.Host.RunFor(3f);
            Assert.Equal(start, store.GetInt(StoreKeys.SESSION_COUNTER));
        }
    }

    [Theory]
    [InlineData(true, PrimaryConsent.Personalised)]
    [InlineData(false, PrimaryConsent.NotPersonalised)]
    public void TheConsentAnswerIsAskedOnceAndRemembered(bool allow, int stored)
    {
        var store = KeyValueStore.InMemory();
        // Only the primary network fills: it is the one with a consent step.
        var settings = AdsRig.Filled(1f, 0f) with { consentForm = true };
        var first = new AdsRig(settings, store);
        first.Host.RunFor(4f);
        var dialog = ((PrimaryConsent)first.Primary.Consent).Dialog;
        Assert.NotNull(dialog);
        Assert.Equal(AdManager.SdkState.NotStarted, first.Ads.InitializationState);
        // Requests wait unanswered until the network has started, which waits for the answer.
        Assert.False(first.Ads.CanShowInterstitial());
        // The loads asked for at start-up are held, not failed, until the network has started.
        Assert.Equal(3, first.Primary.PendingLoads);

        first.Host.TapUI(allow ? dialog.allowButton : dialog.limitButton);
        // The answer is stored by the tap itself, before the network has finished starting.
        Assert.Equal(stored, store.GetInt(StoreKeys.ADS_CONSENT));
        first.WaitUntil(() => first.Ads.InitializationState == AdManager.SdkState.Done);
        first.WaitForInterstitial(); // the loads asked for meanwhile come in

        // Same store, new scene: the remembered answer lets the network start within a second and
        // without a dialog.
        var second = new AdsRig(settings, store);
        second.Host.RunFor(1f);
        Assert.Empty(second.Scene.Index<SampleConsentDialog>());
        Assert.Equal(AdManager.SdkState.Done, second.Ads.InitializationState);
        second.WaitForInterstitial();
    }

    // ---- banner ----

    [Fact]
    public void TheBannerComesWithAGameAndGoesWhenThePlayerReturnsHome()
    {
        var rig = new AdsRig();
        rig.WaitUntil(() => BannerVisible(rig), 5f, "the banner");
        var banner = (PrimaryBannerAd)rig.Ads.Banner;
        Assert.Equal(BannerPosition.Bottom, banner.position);
        Assert.Equal(rig.Scene.display.width, banner.size.Width);
        var strip = banner.View.strip;
        // The strip sits on the bottom edge and takes between 4 and 8 percent of the screen's
        // height.
        Assert.Equal(0f, strip.anchorMin.Y);
        Assert.InRange(strip.anchorMax.Y, 0.04f, 0.08f);

        GameManager.Instance.GoHome();
        rig.Host.RunFrames(1);
        Assert.True(banner.IsDestroyed);
        Assert.Empty(rig.Scene.Index<SampleBannerView>());

        GameManager.Instance.PlayEndless(GameMode.CLASSIC, BoardType.Classic_8x8);
        rig.WaitUntil(() => BannerVisible(rig), 5f, "the next game's banner");
        // The old banner was destroyed on the way home, so the next game must get a new object,
        // and exactly one view.
        Assert.NotSame(banner, rig.Ads.Banner);
        Assert.Single(rig.Scene.Index<SampleBannerView>());
    }

    [Fact]
    public void ABannerWithoutFillLogsItsFailure()
    {
        var rig = new AdsRig(AdsRig.Filled(0f, 0f));
        rig.Host.RunFor(3f);
        Assert.False(BannerVisible(rig));
        // One line after three seconds: a failed banner is not asked for again in that time.
        Assert.Equal(1, rig.LogCount("HandleAdFailedToLoad event received: no fill"));
    }

    // ---- a full-screen ad holds the game ----

    [Fact]
    public void AFullScreenAdStopsGameTimeAndTheFingerUntilItCloses()
    {
        var rig = new AdsRig();
        rig.WaitForInterstitial();
        var play = PlayingManager.Instance;
        Assert.True(play.CanClickPiece);
        rig.Ads.ShowInterstitial();
        var ad = rig.WaitForOverlay();
        rig.Host.RunFrames(1);
        float frozen = rig.GameTime;
        rig.Host.RunFor(1f);
        // Exact equality is right here, since a stopped clock adds nothing to the value.
        Assert.Equal(frozen, rig.GameTime);
        Assert.Equal(0f, rig.Scene.time.timeScale);
        Assert.False(play.CanClickPiece);
        // The backdrop takes every tap on the screen.
        var centre = new Vector2(rig.Scene.display.width / 2f, rig.Scene.display.height - 5f);
        // The point lies five pixels from the screen's edge, away from the ad's middle, so only a
        // backdrop that covers the whole screen can catch it. A hit outside any ad gives null and
        // fails.
        Assert.Same(ad.gameObject, UIGraph.Raycast(rig.Scene, centre).GetComponentInParent<SampleAdOverlay>()?.gameObject);

        rig.Close(ad);
        // The frames let the clock move again, so that game time can be seen to pass the frozen
        // value.
        rig.Host.RunFrames(2);
        Assert.Equal(1f, rig.Scene.time.timeScale);
        Assert.True(play.CanClickPiece);
        Assert.True(rig.GameTime > frozen);
    }

    // ---- every network off ----

    [Fact]
    public void WithEveryNetworkOffEveryPathOffersNothingAndTheGameGoesOn()
    {
        var rig = new AdsRig(AdSettings.Off);
        rig.Host.RunFor(5f);
        Assert.Empty(rig.Scene.Index<SampleConsentDialog>());
        Assert.False(rig.Ads.CanShowInterstitial());
        Assert.False(rig.Ads.CheckRewardBasedVideo());
        Assert.False(BannerVisible(rig));

        int goneOn = 0, paid = 0;
        rig.Ads.ShowInterstitialWithCallback(() => goneOn++);
        // With no ad to wait for, the callback runs inside the call, before any frame.
        Assert.Equal(1, goneOn);
        rig.Ads.ShowRewardBasedVideo(() => paid++);
        rig.Host.RunFor(5f);
        // Unlike the interstitial's callback, a reward stays unpaid when there is no ad, because
        // it has to be earned.
        Assert.Equal(0, paid);
        Assert.Null(rig.Overlay);
        Assert.False(rig.Ads.LoadingShown);
        Assert.Equal(1f, rig.Scene.time.timeScale);
        Assert.True(PlayingManager.Instance.CanClickPiece);

        // A lost game ends at once: there is no rewarded ad for a second chance.
        PlayingManager.Instance.IsGameOver = true;
        GameManager.Instance.GameOverProccess();
        rig.Host.RunFor(1f);
        Assert.False(GameManager.Instance.secondChance);
        Assert.True(rig.GameOverShowing);
        Assert.Empty(rig.Errors);
    }
}
