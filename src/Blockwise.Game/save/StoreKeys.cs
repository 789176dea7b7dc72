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

    /// <summary>Int 1 once any level has been won.</summary>
    public const string WIN = "win";
    /// <summary>Int 1 once the game has been started before.</summary>
    public const string NOT_FIRST_TIME = "NotFirstTime";
    /// <summary>The level progress: stars and score per level ({0:000} is the level number), and the last level reached.</summary>
    public const string LEVEL_STARS = "Level.{0:000}.StarsCount";
    public const string LEVEL_SCORE = "Level.{0:000}.Score";
    public const string DAILY_LEVEL_STARS = "DailyLevel.{0:000}.StarsCount";
    public const string DAILY_LEVEL_SCORE = "DailyLevel.{0:000}.Score";
    public const string LAST_LEVEL = "LastLevel";
    public const string LAST_DAILY_LEVEL = "LastDailyLevel";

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
