/// <summary>
/// The primary advertising network as the game sees it. Load results and ad events are reported on the
/// network's own thread, never the game's: hand anything that touches the scene to <see cref="RunOnMainThread"/>.
/// </summary>
public interface IPrimaryAds
{
    IAdConsent Consent { get; }
    void SetRequestConfiguration(AdRequestConfiguration configuration);
    /// <summary>Starts the network; <paramref name="onInitialized"/> comes on the network's thread.</summary>
    void Initialize(Action onInitialized);
    /// <summary>Loads one interstitial; the callback gets the ad, or null and the error.</summary>
    void LoadInterstitial(string unitId, Action<IInterstitialAd, AdError> onLoaded);
    void LoadRewarded(string unitId, Action<IRewardedAd, AdError> onLoaded);
    IBannerAd CreateBanner(string unitId, AdSize size, BannerPosition position);
    /// <summary>The banner size that spans <paramref name="width"/> pixels.</summary>
    AdSize FullWidthBannerSize(int width);
    /// <summary>Runs <paramref name="action"/> on the game's thread, in a coming frame.</summary>
    void RunOnMainThread(Action action);
}

/// <summary>The consent step: whether ads may be requested, and the form that asks.</summary>
public interface IAdConsent
{
    bool CanRequestAds { get; }
    /// <summary>Asks the player when the answer is needed and not yet known; the callback comes on the game's thread.</summary>
    void Gather(Action<AdError> onDone);
    /// <summary>Shows the form again so the player can change the answer.</summary>
    void ShowPrivacyOptions(Action<AdError> onDone);
}

/// <summary>A loaded full-screen ad; it can be shown once.</summary>
public interface IFullScreenAd
{
    bool CanShow();
    event Action Opened;
    event Action Closed;
    event Action<AdError> FailedToShow;
    void Destroy();
}

public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Shows the ad; <paramref name="onEarned"/> comes once the player has watched it to the end.</summary>
    void Show(Action<AdReward> onEarned);
}

public interface IBannerAd
{
    event Action Loaded;
    event Action<AdError> FailedToLoad;
    /// <summary>The player opened the banner's full-screen page.</summary>
    event Action Opened;
    event Action Closed;
    void Load();
    void Show();
    void Hide();
    void Destroy();
    bool IsVisible { get; }
}
