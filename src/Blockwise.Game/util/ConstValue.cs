/// <summary>Backend statistic names per endless slot; index = DataGameMode value (slots 0..6 only).</summary>
public static class ConstValue
{
    /// <summary>
    /// Position is the lookup key, so entry 4 must stay the bomb 8x8 name here and in the iOS list;
    /// inserting or reordering entries would send scores to another board. Names mix x and X, so
    /// copy them exactly.
    /// </summary>
    public static readonly IReadOnlyList<string> ScoresIDGameModeAndroid = Array.AsReadOnly(new[]
    {
        "SCOREIDCLASSIC_8X8_ANDROID",
        "SCOREIDCLASSIC_10X10_ANDROID",
        "SCOREIDTIME_8X8_ANDROID",
        "SCOREIDTIME_10x10_ANDROID",
        "SCOREIDBOMB_8x8_ANDROID",
        "SCOREIDBOMB_10X10_ANDROID",
        "SCOREIDHEXA_ANDROID",
    });

    /// <summary>
    /// Same order as the Android list, so one index picks the same mode on either platform.
    /// </summary>
    public static readonly IReadOnlyList<string> ScoresIDGameModeIOS = Array.AsReadOnly(new[]
    {
        "SCOREIDCLASSIC_8X8_IOS",
        "SCOREIDCLASSIC_10X10_IOS",
        "SCOREIDTIME_8X8_IOS",
        "SCOREIDTIME_10x10_IOS",
        "SCOREIDBOMB_8x8_IOS",
        "SCOREIDBOMB_10X10_IOS",
        "SCOREIDHEXA_IOS",
    });
}
