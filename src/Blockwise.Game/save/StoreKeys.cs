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

    // ---- keys of this game's own (the desktop additions) ----

    /// <summary>1 once the card of the hexagonal board's six key directions has done its work (a piece placed by keys there).</summary>
    public const string KEYS_HEXA_HINT_SHOWN = "KEYS_HEXA_HINT_SHOWN";
    /// <summary>The score history (JSON, <see cref="ScoreHistory"/>): per endless slot the games played and the latest 100 final scores.</summary>
    public const string SCORE_HISTORY = "SCORE_HISTORY";
    /// <summary>1 when the player has chosen "Shapes on blocks" (a symbol on each block colour); 0 or absent otherwise.</summary>
    public const string SHAPES_ON_BLOCKS = "SHAPES_ON_BLOCKS";
    /// <summary>The challenge played last (JSON, <see cref="ChallengeGame"/>): its code, its game and where the dealer's sequence stands.</summary>
    public const string CHALLENGE_GAME = "CHALLENGE_GAME";

    /// <summary>
    /// Where a copy of a stored record that could not be read as written is kept before its repaired
    /// form replaces it; copy 1 is the newest (see DamagedRecords).
    /// </summary>
    public static string DamagedCopy(string key, int copy)
    {
        if (copy < 1)
            throw new ArgumentOutOfRangeException(nameof(copy), copy, "Copies are numbered from 1.");
        return key + ".damaged." + copy.ToString(CultureInfo.InvariantCulture);
    }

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
