using System.Globalization;

/// <summary>Store keys of the saved game records (all values are JSON text).</summary>
public static class StoreKeys
{
    /// <summary>The endless games: one slot per DataGameMode value.</summary>
    public const string DATA_IN_GAME = "DataInGame";
    /// <summary>Prefix of an adventure level in progress; followed by the level number.</summary>
    public const string DATA_IN_LEVEL = "DataInLevel_";
    /// <summary>Prefix of the daily level in progress; followed by the day of the month.</summary>
    public const string DATA_IN_DAILY_LEVEL = "DataInDailyLevel_";
    /// <summary>The settings record.</summary>
    public const string GAME_SETTING = "GameSetting";

    public static string DataInLevel(int level)
    {
        return DATA_IN_LEVEL + level.ToString(CultureInfo.InvariantCulture);
    }

    public static string DataInDailyLevel(int dayOfMonth)
    {
        if (dayOfMonth < 1 || dayOfMonth > 31)
            throw new ArgumentOutOfRangeException(nameof(dayOfMonth), dayOfMonth, "A day of the month is 1 to 31.");
        return DATA_IN_DAILY_LEVEL + dayOfMonth.ToString(CultureInfo.InvariantCulture);
    }
}
