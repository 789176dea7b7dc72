/// <summary>
/// How the sample ad networks behave: how long a load takes, how often it fills, how long the full-screen
/// units stay up. One switch turns every network off: each load then fails with "no fill".
/// </summary>
public sealed record AdSettings
{
    /// <summary>Every network answers "no fill"; no consent form is asked for. For players who want no ads, and for tests.</summary>
    public bool networksOff { get; init; }

    /// <summary>Seconds (unscaled) from a primary request to its answer.</summary>
    public float primaryLatency { get; init; } = 1f;
    /// <summary>Share of primary requests that fill, 0 to 1.</summary>
    public float primaryFillRate { get; init; } = 0.9f;
    public float secondaryLatency { get; init; } = 1.4f;
    public float secondaryFillRate { get; init; } = 0.8f;
    /// <summary>Seconds a network takes to start.</summary>
    public float startLatency { get; init; } = 0.3f;

    /// <summary>The primary network asks for consent on the first start (the answer is kept in the store).</summary>
    public bool consentForm { get; init; } = true;

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float interstitialCloseDelay { get; init; } = 3f;
    /// <summary>Seconds a rewarded ad must play before it pays.</summary>
    public float rewardedDuration { get; init; } = 5f;

    /// <summary>Look-check only: a sample ad of this kind is shown as soon as one is loaded.</summary>
    public SampleAdOverlay.Kind? showOnStart { get; init; }

    public static AdSettings Default => new();
    public static AdSettings Off => new() { networksOff = true, consentForm = false };
}
