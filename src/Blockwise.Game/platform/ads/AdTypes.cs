/// <summary>Why a request of the primary network failed; null stands for success wherever an error is passed.</summary>
public sealed class AdError
{
    public const int InternalError = 1;
    public const int InvalidRequest = 2;
    public const int NetworkError = 3;
    public const int NoFill = 4;
    public const int AlreadyUsed = 5;

    public int Code { get; }
    public string Message { get; }

    public AdError(int code, string message) { Code = code; Message = message; }

    public override string ToString() => $"{Message} (code {Code})";
}

/// <summary>What a rewarded ad pays.</summary>
public sealed record AdReward(string Type, double Amount);

/// <summary>A banner's size in screen pixels.</summary>
public readonly record struct AdSize(int Width, int Height);

public enum BannerPosition { Top, Bottom }

/// <summary>The request settings the game gives the primary network once at start.</summary>
public sealed record AdRequestConfiguration
{
    public bool tagForChildren { get; init; }
    /// <summary>Highest content rating the game accepts: "general", "teen" or "mature".</summary>
    public string maxContentRating { get; init; } = "general";

    public static AdRequestConfiguration Default => new();
}

/// <summary>The unit identifiers the primary network accepts: "sample-ads:APP/FORMAT/NNNN".</summary>
public static partial class PrimaryAdUnits
{
    public const string Banner = "sample-ads:blockwise/banner/0001";
    public const string Interstitial = "sample-ads:blockwise/interstitial/0001";
    public const string Rewarded = "sample-ads:blockwise/rewarded/0001";

    // Generated at build time: a pattern parsed at run time costs the start its parser and interpreter.
    [System.Text.RegularExpressions.GeneratedRegex(@"^sample-ads:[a-z0-9-]+/(banner|interstitial|rewarded)/\d{4}$", System.Text.RegularExpressions.RegexOptions.CultureInvariant)]
    private static partial System.Text.RegularExpressions.Regex Format();

    /// <summary>Whether <paramref name="unitId"/> is a well-formed identifier of this format ("banner", "interstitial", "rewarded").</summary>
    public static bool IsValid(string unitId, string format)
    {
        if (string.IsNullOrEmpty(unitId)) return false;
        var m = Format().Match(unitId);
        return m.Success && m.Groups[1].Value == format;
    }
}
