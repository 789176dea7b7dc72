using System.Collections;

/// <summary>
/// The advertising objects: the two sample networks (scene services), the ad manager with the secondary
/// network's adapters on its object, and the loading overlay. The networks follow the scene's
/// <see cref="AdSettings"/> service; a scene built without one has every network off, so a bare scene
/// (a test, a bench) shows no consent form and no ads. The game's launcher sets them (<see cref="Configure"/>).
/// </summary>
public static class AdsBuilder
{
    /// <summary>
    /// The settings from the command line: the sample networks are on unless --no-ads is given.
    /// Look-check only: --show-ad interstitial|rewarded shows that ad as soon as one is loaded (always filled, no consent form).
    /// </summary>
    public static void Configure(Scene scene, GameStartOptions options)
    {
        // The bot watches no ads: it would sit under one for good, as it never taps their close buttons.
        var settings = options.Flag("--no-ads") || options.Flag("--autoplay") ? AdSettings.Off : AdSettings.Default;
        var show = options.Value("--show-ad")?.ToLowerInvariant();
        if (show != null)
        {
            if (show is "interstitial" or "rewarded")
                settings = settings with { networksOff = false, consentForm = false, primaryFillRate = 1f, secondaryFillRate = 1f, showOnStart = show };
            else scene.Log.Warning($"unknown --show-ad '{show}' (interstitial, rewarded)");
        }
        scene.SetService(settings);
    }

    public static AdManager Build(Scene scene)
    {
        var settings = scene.TryGetService<AdSettings>() ?? AdSettings.Off;
        // The queue first: what the networks hand over in a frame runs in the next one.
        scene.Service<MainThreadQueue>();
        scene.Service<FullScreenAdState>();
        Apply(scene, settings);

        var go = new GameObject("AdManager");
        var ads = go.AddComponent<AdManager>();
        go.AddComponent<SecondaryAdsInitializer>();
        ads.secondaryInterstitial = go.AddComponent<SecondaryInterstitial>();
        ads.secondaryRewarded = go.AddComponent<SecondaryRewardedAd>();
        go.AddComponent<SecondaryBanner>();
        ads.primary = scene.Service<PrimaryAdNetwork>();
        ads.primaryRate = 100;
        ads.minDelayBetweenAds = 60f;
        ads.adDisplayedTime = -60f;
        if (settings.showOnStart != null) go.AddComponent<AdLookCheck>().kind = settings.showOnStart;
        return ads;
    }

    /// <summary>Changes how the networks behave from now on (for example every network off).</summary>
    public static void Apply(Scene scene, AdSettings settings)
    {
        settings ??= AdSettings.Off;
        scene.SetService(settings);
        scene.Service<PrimaryAdNetwork>().Settings = settings;
        scene.Service<SecondaryAdNetwork>().Settings = settings;
    }
}

/// <summary>Look-check helper: shows one sample ad through the ad manager as soon as one is loaded.</summary>
public class AdLookCheck : MonoHandler
{
    public string kind = "interstitial";

    public override void Start() => StartCoroutine(ShowWhenLoaded());

    IEnumerator ShowWhenLoaded()
    {
        var ads = GetComponent<AdManager>();
        bool rewarded = kind == "rewarded";
        yield return new WaitUntil(() => rewarded ? ads.CheckRewardBasedVideo() : ads.CanShowInterstitial());
        if (rewarded) ads.ShowRewardBasedVideo(() => Debug.Log("sample reward paid"));
        else ads.ShowInterstitial();
    }
}
