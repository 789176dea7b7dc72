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

    // ---- the online profile (text unless noted) ----

    /// <summary>The backend player id of the last login.</summary>
    public const string USER_ID = "UserID";
    /// <summary>The nickname last received from or accepted by the backend.</summary>
    public const string LOGIN_NICK_NAME = "login_nick_name";
    /// <summary>The avatar last received from or accepted by the backend: an avatar index as decimal text.</summary>
    public const string LOGIN_AVATAR_URL = "login_avatar_url";
    /// <summary>Int: 1 once the backend reported that this device's account was newly created.</summary>
    public const string BACKEND_CREATED_ACCOUNT = "backend_created_account";
    /// <summary>Int: the player's own value of a backend statistic as last known; followed by the statistic's name.</summary>
    public const string SCORE_PREFIX = "Score";
    /// <summary>The stand-in backend's own account record (JSON), used when no server is set.</summary>
    public const string OFFLINE_BACKEND = "OfflineBackend";

    /// <summary>Every key of the online profile: what a change of account clears.</summary>
    public static IEnumerable<string> OnlineKeys() =>
        new[] { USER_ID, LOGIN_NICK_NAME, LOGIN_AVATAR_URL, BACKEND_CREATED_ACCOUNT }
            .Concat(ConstValue.ScoresIDGameModeAndroid.Select(Score));

    public static string Score(string statistic) => SCORE_PREFIX + statistic;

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
