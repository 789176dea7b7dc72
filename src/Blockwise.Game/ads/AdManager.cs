using System.Collections;
using ScreenFrameWork;

/// <summary>
/// The one door to advertising: banners while a game runs, interstitials at natural breaks, rewarded ads the
/// player chooses. It decides whether and how an ad shows; callers decide when to ask. The primary network is
/// tried first (by <see cref="primaryRate"/>), the secondary one when the primary has nothing; callers never
/// learn which served them. The primary network answers on threads of its own, so everything it reports is
/// handed back to the game's thread, and a reward always runs in a frame of its own.
/// </summary>
public class AdManager : SingletonComponent<AdManager>
{
    // Settings (an empty unit identifier falls back on the built-in one of its format).
    public string bannerUnitId = "";
    public string interstitialUnitId = "";
    public string rewardedUnitId = "";
    /// <summary>Percent of show attempts that try the primary network first.</summary>
    public int primaryRate = 100;
    /// <summary>Least game time between two interstitial show attempts.</summary>
    public float minDelayBetweenAds = 60f;
    /// <summary>Game time of the last interstitial show attempt; the default lets the first one pass.</summary>
    public float adDisplayedTime = -60f;

    // Wiring (the builder sets these; left empty, the scene's sample networks and this object's adapters are used).
    public IPrimaryAds primary;
    public SecondaryInterstitial secondaryInterstitial;
    public SecondaryRewardedAd secondaryRewarded;
    /// <summary>
    /// The overlay of the second before an ad: the scene's loading overlay when it has one, else a small one of
    /// its own, made on first use (so the game's canvas stays the scene's first).
    /// </summary>
    public IAdLoadingOverlay loadingOverlay;

    // Run-time state.
    IBannerAd banner;
    IInterstitialAd interstitial;
    IRewardedAd rewardedAd;
    /// <summary>The reward of the rewarded ad requested last.</summary>
    public Action rewardVideoAction;
    /// <summary>Set (on any thread) when a reward was earned; the next frame runs the reward.</summary>
    public volatile bool isUpdate;
    int rewardFrame;
    /// <summary>Runs once when an interstitial closes, or when none could be shown.</summary>
    public Action interstitialCallback;
    int sdkState; // 0 not started, 1 started, 2 done
    Random random;
    GameManager subscribed;
    FullScreenAdState fullScreen;
    bool rewardedRoutineRunning;
    bool heldPieces;

    public enum SdkState { NotStarted, Started, Done }
    public SdkState InitializationState => (SdkState)Volatile.Read(ref sdkState);
    public IBannerAd Banner => banner;
    public bool LoadingShown => loadingOverlay != null && loadingOverlay.IsShowing;
    IAdLoadingOverlay Loading => loadingOverlay ??= scene.FindObjectOfType<IAdLoadingOverlay>(true) ?? AdLoadingOverlay.Build();

    public override void Awake()
    {
        base.Awake();
        random = new Random(scene.Random.Next());
    }

    public override void Start()
    {
        primary ??= scene.Service<PrimaryAdNetwork>();
        secondaryInterstitial ??= GetComponent<SecondaryInterstitial>();
        secondaryRewarded ??= GetComponent<SecondaryRewardedAd>();
        fullScreen = scene.Service<FullScreenAdState>();
        fullScreen.Changed += OnFullScreenChanged;

        primary.SetRequestConfiguration(AdRequestConfiguration.Default);
        if (primary.Consent.CanRequestAds) InitializeSdk();
        StartCoroutine(GatherConsent());

        var store = scene.Store();
        store.SetInt(StoreKeys.SESSION_COUNTER, store.GetInt(StoreKeys.SESSION_COUNTER) + 1);

        StartCoroutine(InitialLoad());

        subscribed = GameManager.Instance;
        if (subscribed != null)
        {
            subscribed.SetupPlayGame += OnSetupPlayGame;
            subscribed.ReturnHome += OnReturnHome;
        }
    }

    public override void OnDestroy()
    {
        if (subscribed != null)
        {
            subscribed.SetupPlayGame -= OnSetupPlayGame;
            subscribed.ReturnHome -= OnReturnHome;
        }
        if (fullScreen != null) fullScreen.Changed -= OnFullScreenChanged;
        base.OnDestroy();
    }

    void OnSetupPlayGame() => RequestBanner(true);
    void OnReturnHome() => DestroyBanner();

    /// <summary>At most once per run, whichever of the start-up paths comes first.</summary>
    void InitializeSdk()
    {
        if (Interlocked.CompareExchange(ref sdkState, 1, 0) != 0) return;
        primary.Initialize(() => Volatile.Write(ref sdkState, 2));
    }

    /// <summary>
    /// The network's consent step, once the game's own privacy notice has been agreed: at the first start the
    /// two dialogs would otherwise open on top of each other.
    /// </summary>
    IEnumerator GatherConsent()
    {
        yield return new WaitUntil(() => scene.Store().GetInt(StoreKeys.PRIVACY_AGREE) == 1);
        primary.Consent.Gather(error =>
        {
            if (error != null) Debug.Log("consent step: " + error.Message);
            if (primary.Consent.CanRequestAds) InitializeSdk();
        });
    }

    IEnumerator InitialLoad()
    {
        yield return new WaitForSeconds(1f);
        RequestInterstitial();
        StartCoroutine(SecondaryInterstitialRequest());
        RequestRewarded();
        StartCoroutine(SecondaryRewardedRequest());
    }

    // ---- asking ----

    public bool CanShowInterstitial() => PrimaryInterstitialReady || (secondaryInterstitial != null && secondaryInterstitial.isReady);

    public bool CheckRewardBasedVideo() => PrimaryRewardedReady || (secondaryRewarded != null && secondaryRewarded.isReady);

    bool PrimaryInterstitialReady => interstitial != null && interstitial.CanShow();
    bool PrimaryRewardedReady => rewardedAd != null && rewardedAd.CanShow();

    public void ShowInterstitialWithCallback(Action callback)
    {
        interstitialCallback = callback;
        ShowInterstitial();
    }

    public void ShowInterstitial()
    {
        if (IsRemovedAds())
        {
            RunInterstitialCallback();
            return;
        }
        float now = scene.time.time;
        if (now - adDisplayedTime > minDelayBetweenAds && CanShowInterstitial())
        {
            StartCoroutine(ShowInterstitialRoutine());
            adDisplayedTime = now;
        }
        else RunInterstitialCallback();
    }

    public void ShowRewardBasedVideo(Action action)
    {
        rewardVideoAction = action;
        // One rewarded ad at a time: a second request while one is coming only changes what it pays.
        if (rewardedRoutineRunning || (fullScreen != null && fullScreen.IsShowing)) return;
        if (CheckRewardBasedVideo())
        {
            StartCoroutine(ShowRewardedRoutine());
            return;
        }
        RequestRewarded();
        StartCoroutine(SecondaryRewardedRequest());
    }

    public void RemoveAds(bool remove)
    {
        var store = scene.Store();
        store.SetInt(StoreKeys.REMOVE_ADS, remove ? 1 : 0);
        if (remove) DestroyBanner();
    }

    public bool IsRemovedAds() => scene.Store().GetInt(StoreKeys.REMOVE_ADS) > 0;

    public void OpenPrivacyOptions()
    {
        primary ??= scene.Service<PrimaryAdNetwork>();
        primary.Consent.ShowPrivacyOptions(error =>
        {
            if (error != null) Debug.Log("privacy options: " + error.Message);
            if (primary.Consent.CanRequestAds) InitializeSdk();
        });
    }

    // ---- banner ----

    public void RequestBanner(bool bottom)
    {
        // A player who paid to remove ads sees no banner in later games either.
        if (IsRemovedAds()) return;
        primary ??= scene.Service<PrimaryAdNetwork>();
        banner?.Destroy();
        var size = primary.FullWidthBannerSize(ScreenShape.PortraitWidth(scene.display));
        banner = primary.CreateBanner(Unit(bannerUnitId, PrimaryAdUnits.Banner), size, bottom ? BannerPosition.Bottom : BannerPosition.Top);
        banner.FailedToLoad += error => OnMain(() => Debug.Log("HandleAdFailedToLoad event received: " + error.Message));
        banner.Opened += () => OnMain(() => Debug.Log("HandleAdOpened event received"));
        banner.Closed += () => OnMain(() => Debug.Log("HandleAdClosed event received"));
        banner.Load();
    }

    /// <summary>Destroys the banner; the reference stays, so the next request destroys it again first.</summary>
    public void DestroyBanner() => banner?.Destroy();

    // ---- interstitial ----

    IEnumerator ShowInterstitialRoutine()
    {
        Loading.Show(true);
        yield return new WaitForSeconds(1f);
        Loading.Hide();
        int r = random.Next(100);
        if (r < primaryRate)
        {
            if (PrimaryInterstitialReady) ShowPrimaryInterstitial();
            else ShowSecondaryInterstitial();
        }
        else if (secondaryInterstitial != null && secondaryInterstitial.isReady) ShowSecondaryInterstitial();
        else ShowPrimaryInterstitial();
    }

    void ShowPrimaryInterstitial()
    {
        if (interstitial == null)
        {
            RunInterstitialCallback();
            return;
        }
        interstitial.Show();
        AnalyticsLog.Instance?.InterstitialShown(primary: true);
    }

    void ShowSecondaryInterstitial()
    {
        if (secondaryInterstitial != null && secondaryInterstitial.isReady)
        {
            AnalyticsLog.Instance?.InterstitialShown(primary: false);
            secondaryInterstitial.ShowAd(OnInterstitialClosed);
            return;
        }
        OnInterstitialClosed();
    }

    /// <summary>An interstitial closed, failed to show, or none was there: go on, and load the next ones.</summary>
    void OnInterstitialClosed()
    {
        RunInterstitialCallback();
        RequestInterstitial();
        StartCoroutine(SecondaryInterstitialRequest());
    }

    void RunInterstitialCallback()
    {
        var callback = interstitialCallback;
        interstitialCallback = null;
        callback?.Invoke();
    }

    /// <summary>Requests a primary interstitial unless one is loaded and showable; the old handle goes first.</summary>
    void RequestInterstitial()
    {
        if (PrimaryInterstitialReady) return;
        interstitial?.Destroy();
        interstitial = null;
        primary.LoadInterstitial(Unit(interstitialUnitId, PrimaryAdUnits.Interstitial), (ad, error) => OnMain(() => OnInterstitialLoaded(ad, error)));
    }

    void OnInterstitialLoaded(IInterstitialAd ad, AdError error)
    {
        if (error != null)
        {
            AnalyticsLog.Instance?.PrimaryLoadFailed(error.Code);
            return;
        }
        Debug.Log("HandleInterstitialLoaded event received");
        if (interstitial != null && interstitial != ad) interstitial.Destroy();
        interstitial = ad;
        ad.Opened += () => OnMain(() => Debug.Log("HandleInterstitialOpened event received"));
        ad.Closed += () => OnMain(() =>
        {
            Debug.Log("HandleInterstitialClosed event received");
            OnInterstitialClosed();
        });
        ad.FailedToShow += _ => OnMain(OnInterstitialClosed);
    }

    // ---- rewarded ----

    IEnumerator ShowRewardedRoutine()
    {
        rewardedRoutineRunning = true;
        Loading.Show(true);
        yield return new WaitForSeconds(1f);
        Loading.Hide();
        rewardedRoutineRunning = false;
        int r = random.Next(100);
        if (r < primaryRate)
        {
            if (PrimaryRewardedReady) ShowPrimaryRewarded();
            else ShowSecondaryRewarded();
        }
        else if (secondaryRewarded != null && secondaryRewarded.isReady) ShowSecondaryRewarded();
        else ShowPrimaryRewarded();
    }

    void ShowPrimaryRewarded()
    {
        if (rewardedAd == null) return;
        // The reward comes on the network's thread: only flag it here.
        rewardedAd.Show(_ => FlagReward());
        AnalyticsLog.Instance?.RewardedShown(primary: true);
    }

    void ShowSecondaryRewarded() => secondaryRewarded?.ShowAd(OnSecondaryRewardDone);

    void OnSecondaryRewardDone(bool rewarded, string unitId, double amount)
    {
        if (!rewarded) return;
        FlagReward();
        AnalyticsLog.Instance?.RewardedShown(primary: false);
        RequestRewarded();
        StartCoroutine(SecondaryRewardedRequest());
    }

    void RequestRewarded()
    {
        if (PrimaryRewardedReady) return;
        rewardedAd?.Destroy();
        rewardedAd = null;
        primary.LoadRewarded(Unit(rewardedUnitId, PrimaryAdUnits.Rewarded), (ad, error) => OnMain(() => OnRewardedLoaded(ad, error)));
    }

    void OnRewardedLoaded(IRewardedAd ad, AdError error)
    {
        if (error != null)
        {
            Debug.Log("HandleRewardBasedVideoFailedToLoad event received with message: " + error.Code.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        if (rewardedAd != null && rewardedAd != ad) rewardedAd.Destroy();
        rewardedAd = ad;
        ad.Closed += () => OnMain(() =>
        {
            RequestRewarded();
            StartCoroutine(SecondaryRewardedRequest());
        });
    }

    // ---- each frame ----

    /// <summary>Any thread: the reward runs in the first frame after this one, never inside the network's report.</summary>
    void FlagReward()
    {
        Volatile.Write(ref rewardFrame, scene.time.frameCount);
        isUpdate = true;
    }

    public override void Update()
    {
        if (isUpdate && scene.time.frameCount > Volatile.Read(ref rewardFrame))
        {
            // Cleared before it runs, so a reward that asks for the next ad keeps that ad's reward.
            var action = rewardVideoAction;
            rewardVideoAction = null;
            isUpdate = false;
            action?.Invoke();
        }
        HoldPieces(fullScreen != null && fullScreen.IsShowing);
    }

    // ---- secondary network ----

    IEnumerator SecondaryInterstitialRequest()
    {
        yield return new WaitForSeconds(0.1f);
        if (secondaryInterstitial != null && !secondaryInterstitial.isReady) secondaryInterstitial.LoadAd();
    }

    IEnumerator SecondaryRewardedRequest()
    {
        yield return new WaitForSeconds(0.1f);
        if (secondaryRewarded != null && !secondaryRewarded.isReady) secondaryRewarded.LoadAd();
    }

    // ---- helpers ----

    void OnFullScreenChanged(bool showing) => HoldPieces(showing);

    /// <summary>A full-screen ad takes the finger: no piece can be picked up under it.</summary>
    void HoldPieces(bool covered)
    {
        var play = PlayingManager.Instance;
        if (play == null) return;
        if (covered)
        {
            if (!play.CanClickPiece) return;
            play.CanClickPiece = false;
            heldPieces = true;
        }
        else if (heldPieces)
        {
            heldPieces = false;
            play.CanClickPiece = true;
        }
    }

    void OnMain(Action action) => primary.RunOnMainThread(action);

    static string Unit(string configured, string fallback) => string.IsNullOrEmpty(configured) ? fallback : configured;
}
