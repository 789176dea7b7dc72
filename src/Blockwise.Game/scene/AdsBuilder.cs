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
    /// The settings the game was started with: the sample networks are on unless ads are off (or the bot plays).
    /// Look-check only: a sample ad to show is shown as soon as one is loaded (always filled, no consent form).
    /// </summary>
    public static void Configure(Scene scene, GameStartOptions options)
    {
        // The bot watches no ads: it would sit under one for good, as it never taps their close buttons.
        var settings = options.noAds || options.autoplay ? AdSettings.Off : AdSettings.Default;
        if (options.showAd is { } show)
            settings = settings with { networksOff = false, consentForm = false, primaryFillRate = 1f, secondaryFillRate = 1f, showOnStart = show };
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
        if (settings.showOnStart is { } kind) go.AddComponent<AdLookCheck>().kind = kind;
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
    public SampleAdOverlay.Kind kind;

    public override void Start() => StartCoroutine(ShowWhenLoaded());

    IEnumerator ShowWhenLoaded()
    {
        var ads = GetComponent<AdManager>();
        bool rewarded = kind == SampleAdOverlay.Kind.Rewarded;
        yield return new WaitUntil(() => rewarded ? ads.CheckRewardBasedVideo() : ads.CanShowInterstitial());
        if (rewarded) ads.ShowRewardBasedVideo(() => Debug.Log("sample reward paid"));
        else ads.ShowInterstitial();
    }
}
