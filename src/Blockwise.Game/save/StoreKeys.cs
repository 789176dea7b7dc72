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

    /// <summary>Int 1 when the daily challenge of a date was completed (0 when a caller unmarks it); followed by the date as "yyyy-MM-dd".</summary>
    public const string DAILY_CHALLENGE_PASSED = "DAILY_CHALLENGE_PASSED_";
    /// <summary>Text: the date ("yyyy-MM-dd") of the last day a daily level was loaded.</summary>
    public const string DAY_RECORD_KEY = "DAY_RECORD_KEY";
    /// <summary>Int: daily wins since installation, a repeated win on the same date included.</summary>
    public const string DAILY_TOTAL_FINISH = "DAILY_TOTAL_FINISH";
    /// <summary>How the daily keys write a date: four-digit year, two-digit month and day.</summary>
    public const string DATE_KEY_FORMAT = "yyyy-MM-dd";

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

    /// <summary>A date as the daily keys write it.</summary>
    public static string DateKey(DateTime date) => date.ToString(DATE_KEY_FORMAT, CultureInfo.InvariantCulture);

    /// <summary>The key that marks the daily challenge of that date as completed.</summary>
    public static string DailyChallengePassed(DateTime date) => DAILY_CHALLENGE_PASSED + DateKey(date);
}
