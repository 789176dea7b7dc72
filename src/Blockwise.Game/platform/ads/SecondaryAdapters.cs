using System.Collections;

/// <summary>Which of each adapter's two identifiers applies: the iOS one on an iPhone, the Android one elsewhere.</summary>
public static class SecondaryPlatform
{
    public static bool IsIPhone => OperatingSystem.IsIOS();
    public static string Pick(string android, string ios) => IsIPhone ? ios : android;
}

/// <summary>Base of the secondary network's adapters: they sit on the ad manager's object and share the network.</summary>
public abstract class SecondaryAdapter : MonoHandler
{
    /// <summary>The network; the scene's sample network unless a builder or a test gives another.</summary>
    public ISecondaryAds network;
    protected ISecondaryAds Network => network ??= scene.Service<SecondaryAdNetwork>();
    protected SecondaryAdsInitializer Initializer => GetComponent<SecondaryAdsInitializer>();
}

/// <summary>An adapter for one ad unit: it loads once at a time, starting the network first when it has not started.</summary>
public abstract class SecondaryUnitAdapter : SecondaryAdapter
{
    public string unitId;
    public bool isReady;
    protected bool loading;

    public void LoadAd()
    {
        if (isReady || loading) return;
        StartCoroutine(LoadRoutine());
    }

    /// <summary>Starts the network if needed, waits a frame at a time until it has, then loads.</summary>
    public IEnumerator LoadRoutine()
    {
        loading = true;
        if (!Network.IsStarted) Initializer?.InitializeAds();
        while (!Network.IsStarted)
        {
            yield return null;
            // A start that failed is asked for again rather than waited on for ever.
            if (!Network.IsStarted) Initializer?.InitializeAds();
        }
        Network.Load(unitId, (ISecondaryLoadListener)this);
    }

    public void OnUnitLoaded(string id)
    {
        if (id != unitId) return;
        loading = false;
        isReady = true;
    }
}

/// <summary>Starts the secondary network once, as soon as it is created.</summary>
public class SecondaryAdsInitializer : SecondaryAdapter, ISecondaryStartListener
{
    public string androidGameId = "5501001";
    public string iOSGameId = "5501002";
    public string gameId;
    public bool testMode = true;
    public bool isInited;
    bool starting;

    public override void Awake()
    {
        gameId = SecondaryPlatform.Pick(androidGameId, iOSGameId);
        InitializeAds();
    }

    public void InitializeAds()
    {
        if (Network.IsStarted) { isInited = true; return; }
        if (starting) return;
        starting = true;
        Network.Start(gameId, testMode, this);
    }

    public void OnStartComplete()
    {
        starting = false;
        isInited = true;
    }

    // A failed start is left alone: the next load routine asks again.
    public void OnStartFailed(string message) => starting = false;
}

/// <summary>Interstitials of the secondary network.</summary>
public class SecondaryInterstitial : SecondaryUnitAdapter, ISecondaryLoadListener, ISecondaryShowListener
{
    public string androidUnitId = "Interstitial_Android";
    public string iOSUnitId = "Interstitial_iOS";
    Action closeCallback;

    public override void Awake() => unitId = SecondaryPlatform.Pick(androidUnitId, iOSUnitId);

    public bool IsLoaded() => isReady;

    public void ShowAd(Action closeCallback)
    {
        this.closeCallback = closeCallback;
        if (Network.IsStarted) Network.Show(unitId, this);
        else Initializer?.InitializeAds();
    }

    public void OnUnitFailedToLoad(string id, SecondaryLoadError error, string message)
    {
        if (id != unitId) return;
        loading = false;
        isReady = false;
        AnalyticsLog.Instance?.SecondaryInterFailed(error.ToString());
    }

    public void OnShowStarted(string id)
    {
        if (id == unitId) isReady = false;
    }

    public void OnShowCompleted(string id, SecondaryShowCompletion state)
    {
        if (id == unitId) closeCallback?.Invoke();
    }

    public void OnShowFailed(string id, SecondaryShowError error, string message)
    {
        if (id != unitId) return;
        if (error == SecondaryShowError.NOT_READY) isReady = false;
        closeCallback?.Invoke();
    }

    public void OnShowClicked(string id) { }
}

/// <summary>Rewarded ads of the secondary network. The reward callback gets (rewarded, unit, amount).</summary>
public class SecondaryRewardedAd : SecondaryUnitAdapter, ISecondaryLoadListener, ISecondaryShowListener
{
    public string androidUnitId = "Rewarded_Android";
    public string iOSUnitId = "Rewarded_iOS";
    public Action<bool, string, double> rewardCallback;

    public override void Awake() => unitId = SecondaryPlatform.Pick(androidUnitId, iOSUnitId);

    public bool IsReady() => isReady;

    public void ShowAd(Action<bool, string, double> rewardCallBack)
    {
        rewardCallback = rewardCallBack;
        Network.Show(unitId, this);
    }

    public void OnUnitFailedToLoad(string id, SecondaryLoadError error, string message)
    {
        if (id != unitId) return;
        loading = false;
        isReady = false;
        AnalyticsLog.Instance?.SecondaryRewardFailed(error.ToString());
        rewardCallback?.Invoke(false, unitId, 0);
    }

    public void OnShowStarted(string id)
    {
        if (id == unitId) isReady = false;
    }

    public void OnShowCompleted(string id, SecondaryShowCompletion state)
    {
        if (id == unitId && state == SecondaryShowCompletion.COMPLETED) rewardCallback?.Invoke(true, unitId, 1.0);
    }

    public void OnShowFailed(string id, SecondaryShowError error, string message)
    {
        if (id == unitId && error == SecondaryShowError.NOT_READY) isReady = false;
    }

    public void OnShowClicked(string id) { }
}

/// <summary>The secondary network's banner, shown and hidden on request.</summary>
public class SecondaryBanner : SecondaryAdapter
{
    public string androidUnitId = "Banner_Android";
    public string iOSUnitId = "Banner_iOS";
    public string unitId;
    public SecondaryBannerPosition bannerPosition = SecondaryBannerPosition.BOTTOM_CENTER;

    public override void Awake()
    {
        unitId = SecondaryPlatform.Pick(androidUnitId, iOSUnitId);
        Network.Banner.SetPosition(bannerPosition);
    }

    public void ShowBannerAd()
    {
        var slot = Network.Banner;
        if (slot.IsLoaded) slot.Show(unitId, null, null, null);
        else slot.Load(unitId, () => slot.Show(unitId, null, null, null), null);
    }

    public void HideBannerAd() => Network.Banner.Hide(destroy: true);
}
