using System.Globalization;

/// <summary>
/// Every key the game keeps in the key-value store, with what it holds. A key is declared here once and
/// used from here by the game and the desktop host; a class that names a key itself (for example
/// <c>ScoreManager.SCORE_YEAR_LAST_PLAY</c>) only points at this list. The texts are what saved progress is
/// stored under: never change one.
/// </summary>
/// <remarks>
/// <see cref="HoldsAttribute"/> gives each key's shape: the store's value type (a value is read back only
/// with the getter it was written with) and, for text, whether it is a JSON record. A key marked as a
/// prefix is followed by a number, a date or a timer's part.
/// </remarks>
public static class StoreKeys
{
    // ---- saved games and settings (JSON records) ----

    /// <summary>The endless games: one slot per DataGameMode value.</summary>
    [Holds(StoreShape.Json)] public const string DATA_IN_GAME = "DataInGame";
    /// <summary>An adventure level in progress; followed by the level number.</summary>
    [Holds(StoreShape.Json, Prefix = true)] public const string DATA_IN_LEVEL = "DataInLevel_";
    /// <summary>The daily level in progress; followed by the day of the month (1 to 31).</summary>
    [Holds(StoreShape.Json, Prefix = true)] public const string DATA_IN_DAILY_LEVEL = "DataInDailyLevel_";
    /// <summary>The settings record.</summary>
    [Holds(StoreShape.Json)] public const string GAME_SETTING = "GameSetting";

    // ---- period records of the endless game ----

    /// <summary>The date of the last record update, as "yyyy-MM-dd"; absent means never.</summary>
    [Holds(StoreShape.Text)] public const string DATETIME_LAST_PLAY = "DATETIME_LAST_PLAY";
    /// <summary>The highest best score seen during a play this year (this month, this week, today).</summary>
    [Holds(StoreShape.Int)] public const string SCORE_YEAR_LAST_PLAY = "SCORE_YEAR_LAST_PLAY";
    [Holds(StoreShape.Int)] public const string SCORE_MONTH_LAST_PLAY = "SCORE_MONTH_LAST_PLAY";
    [Holds(StoreShape.Int)] public const string SCORE_WEEK_LAST_PLAY = "SCORE_WEEK_LAST_PLAY";
    [Holds(StoreShape.Int)] public const string SCORE_TODAY_LAST_PLAY = "SCORE_TODAY_LAST_PLAY";

    // ---- boosters, the gift box and the magnet ----

    /// <summary>Uses left of each booster; the key is the booster type's name (see <see cref="BoosterCount"/>).</summary>
    [Holds(StoreShape.Int)] public const string ONE_BLOCK_DESTROY = "ONE_BLOCK_DESTROY";
    [Holds(StoreShape.Int)] public const string ONE_HORIZONTAL = "ONE_HORIZONTAL";
    [Holds(StoreShape.Int)] public const string ONE_VERTICAL = "ONE_VERTICAL";
    [Holds(StoreShape.Int)] public const string BACK = "BACK";
    [Holds(StoreShape.Int)] public const string REFRESH_PIECES = "REFRESH_PIECES";
    /// <summary>The pending gift: an index into the flow controller's gift boosters; −1 when none is pending.</summary>
    [Holds(StoreShape.Int)] public const string SCORE_GIFT_BOOSTER_INDEX = "SCORE_GIFT_BOOSTER_INDEX";
    /// <summary>1 (or absent) until the player has tapped a gift box for the first time, then 0.</summary>
    [Holds(StoreShape.Int)] public const string GIFT_FIRST_SHOW = "GIFT_FIRST_SHOW";
    /// <summary>Magnets held: 0 or 1.</summary>
    [Holds(StoreShape.Int)] public const string MAGNETIC_COUNT_KEY = "MAGNETIC_COUNT_KEY";
    /// <summary>The magnet's cooldown length in seconds while a cooldown runs; 0 when none.</summary>
    [Holds(StoreShape.Float)] public const string MAGNETIC_CD_KEY = "MAGNETIC_CD_KEY";

    // ---- persistent countdowns: the timer's name followed by one of the three parts ----

    /// <summary>The magnet's cooldown timer: its three moments are this name followed by a part below.</summary>
    [Holds(StoreShape.Text, Prefix = true)] public const string QUESTS_TIMER = "queststimertikko";
    /// <summary>Parts of a timer's keys: its start, its end and its last tick, each a moment as text.</summary>
    public const string START_TICK = "_startTick";
    public const string END_TICK = "_endTick";
    public const string LAST_TICK = "_lastTick";

    // ---- home screen, menu popups and the daily challenge ----

    /// <summary>The rule set chosen on the home screen: a GameMode value.</summary>
    [Holds(StoreShape.Int)] public const string HOME_GAME_MODE = "HOME_GAME_MODE";
    /// <summary>The classic board chosen on the home screen: 0 for 8x8, 1 for 9x9.</summary>
    [Holds(StoreShape.Int)] public const string CLASSIC_BOARD = "CLASSIC_BOARD";
    /// <summary>1 once the player has submitted a rating.</summary>
    [Holds(StoreShape.Int)] public const string APP_RATED = "AppRated";
    /// <summary>1 once the player has agreed to the privacy notice.</summary>
    [Holds(StoreShape.Int)] public const string PRIVACY_AGREE = "PRIVACY_AGREE";
    /// <summary>1 when the daily challenge of a date was completed (0 when a caller unmarks it); followed by the date as "yyyy-MM-dd".</summary>
    [Holds(StoreShape.Int, Prefix = true)] public const string DAILY_CHALLENGE_PASSED = "DAILY_CHALLENGE_PASSED_";
    /// <summary>Daily wins since installation, a repeated win on the same date included.</summary>
    [Holds(StoreShape.Int)] public const string DAILY_TOTAL_FINISH = "DAILY_TOTAL_FINISH";
    /// <summary>The date ("yyyy-MM-dd") of the last day a daily level was loaded.</summary>
    [Holds(StoreShape.Text)] public const string DAY_RECORD_KEY = "DAY_RECORD_KEY";
    /// <summary>How the daily keys write a date: four-digit year, two-digit month and day.</summary>
    const string DATE_KEY_FORMAT = "yyyy-MM-dd";

    // ---- advertising ----

    /// <summary>Application starts, counted once per start by the ad manager.</summary>
    [Holds(StoreShape.Int)] public const string SESSION_COUNTER = "SessionCounter";
    /// <summary>Above 0 when interstitials are switched off.</summary>
    [Holds(StoreShape.Int)] public const string REMOVE_ADS = "RemoveAds";
    /// <summary>The primary ad network's consent answer: 1 personalised, 2 not personalised; absent until asked.</summary>
    [Holds(StoreShape.Int)] public const string ADS_CONSENT = "AdsConsent";

    // ---- the desktop host ----

    /// <summary>How many times the art test has run (it shows the count, proving the store is wired).</summary>
    [Holds(StoreShape.Int)] public const string ART_TEST_RUNS = "art_test_runs";

    // ---- the activity screen and the jigsaws ----

    /// <summary>1 while the activity period is open, 0 in the pause between two periods (read as 1 when absent).</summary>
    [Holds(StoreShape.Int)] public const string ACTIVITY_KEY = "ACTIVITY_KEY";
    /// <summary>The activity period's countdown timer: its three moments are this name followed by a timer part.</summary>
    [Holds(StoreShape.Text, Prefix = true)] public const string ACTIVITY_TIMER = "activitytimertikko";
    /// <summary>1 once a level of 3 or higher was opened from the level grid: its pointing hand is shown no more.</summary>
    [Holds(StoreShape.Int)] public const string LEVEL_GRID_TUTORIAL_SHOWN = "LEVEL_GRID_TUTORIAL_SHOWN";
    /// <summary>The best score of a jigsaw, followed by its index from 0 (its number − 1); above 0 once it was finished.</summary>
    [Holds(StoreShape.Float, Prefix = true)] public const string JIGSAW_SCORE = "JIGSAW_SCORE_";
    /// <summary>A jigsaw in progress (its pieces and clock), followed by its index from 0; absent when none is.</summary>
    [Holds(StoreShape.Json, Prefix = true)] public const string JIGSAW_STATE = "JIGSAW_STATE_";

    // ---- kept copies of damaged records ----

    /// <summary>
    /// Part of the keys of kept copies: a record's key, this, then the copy's number (see <see cref="DamagedCopy"/>).
    /// Each copy holds, as text, what was stored under the record's key before its repaired form replaced it.
    /// </summary>
    public const string DAMAGED_COPY = ".damaged.";

    // ---- the adventure levels ----

    /// <summary>1 once any level has been won.</summary>
    [Holds(StoreShape.Int)] public const string WIN = "win";
    /// <summary>1 once the game has been started before.</summary>
    [Holds(StoreShape.Int)] public const string NOT_FIRST_TIME = "NotFirstTime";
    /// <summary>
    /// The stars (0 while not won, 3 once won) and the score of each level, the level's number written in place of
    /// {0:000} with at least three digits; the same for the daily levels.
    /// </summary>
    [Holds(StoreShape.Int)] public const string LEVEL_STARS = "Level.{0:000}.StarsCount";
    [Holds(StoreShape.Int)] public const string LEVEL_SCORE = "Level.{0:000}.Score";
    [Holds(StoreShape.Int)] public const string DAILY_LEVEL_STARS = "DailyLevel.{0:000}.StarsCount";
    [Holds(StoreShape.Int)] public const string DAILY_LEVEL_SCORE = "DailyLevel.{0:000}.Score";
    /// <summary>The first level without stars, written each time a level's stars are.</summary>
    [Holds(StoreShape.Int)] public const string LAST_LEVEL = "LastLevel";
    [Holds(StoreShape.Int)] public const string LAST_DAILY_LEVEL = "LastDailyLevel";

    // ---- the desktop game's own: keyboard play, the score history, shapes on blocks, challenges ----

    /// <summary>1 once the card of the hexagonal board's six key directions has done its work (a piece placed by keys there).</summary>
    [Holds(StoreShape.Int)] public const string KEYS_HEXA_HINT_SHOWN = "KEYS_HEXA_HINT_SHOWN";
    /// <summary>The score history (JSON, <see cref="ScoreHistory"/>): per endless slot the games played and the latest 100 final scores.</summary>
    [Holds(StoreShape.Json)] public const string SCORE_HISTORY = "SCORE_HISTORY";
    /// <summary>1 when the player has chosen "Shapes on blocks" (a symbol on each block colour); 0 or absent otherwise.</summary>
    [Holds(StoreShape.Int)] public const string SHAPES_ON_BLOCKS = "SHAPES_ON_BLOCKS";
    /// <summary>The challenge played last (JSON, <see cref="ChallengeGame"/>): its code, its game and where the dealer's sequence stands.</summary>
    [Holds(StoreShape.Json)] public const string CHALLENGE_GAME = "CHALLENGE_GAME";

    /// <summary>
    /// Where a copy of a stored record that could not be read as written is kept before its repaired
    /// form replaces it; copy 1 is the newest (see DamagedRecords).
    /// </summary>
    public static string DamagedCopy(string key, int copy)
    {
        if (copy < 1)
            throw new ArgumentOutOfRangeException(nameof(copy), copy, "Copies are numbered from 1.");
        return key + DAMAGED_COPY + copy.ToString(CultureInfo.InvariantCulture);
    }

    public static string JigsawScore(int index) => JIGSAW_SCORE + index.ToString(CultureInfo.InvariantCulture);

    public static string JigsawState(int index) => JIGSAW_STATE + index.ToString(CultureInfo.InvariantCulture);

    // ---- the online profile ----

    /// <summary>The backend player id of the last login.</summary>
    [Holds(StoreShape.Text)] public const string USER_ID = "UserID";
    /// <summary>The nickname last received from or accepted by the backend.</summary>
    [Holds(StoreShape.Text)] public const string LOGIN_NICK_NAME = "login_nick_name";
    /// <summary>The avatar last received from or accepted by the backend: an avatar index as decimal text.</summary>
    [Holds(StoreShape.Text)] public const string LOGIN_AVATAR_URL = "login_avatar_url";
    /// <summary>1 once the backend reported that this device's account was newly created.</summary>
    [Holds(StoreShape.Int)] public const string BACKEND_CREATED_ACCOUNT = "backend_created_account";
    /// <summary>The player's own value of each backend statistic as last known: "Score" and the statistic's name.</summary>
    [Holds(StoreShape.Int)] public const string SCORE_CLASSIC_8X8 = "ScoreSCOREIDCLASSIC_8X8_ANDROID";
    [Holds(StoreShape.Int)] public const string SCORE_CLASSIC_10X10 = "ScoreSCOREIDCLASSIC_10X10_ANDROID";
    [Holds(StoreShape.Int)] public const string SCORE_TIME_8X8 = "ScoreSCOREIDTIME_8X8_ANDROID";
    [Holds(StoreShape.Int)] public const string SCORE_TIME_10X10 = "ScoreSCOREIDTIME_10x10_ANDROID";
    [Holds(StoreShape.Int)] public const string SCORE_BOMB_8X8 = "ScoreSCOREIDBOMB_8x8_ANDROID";
    [Holds(StoreShape.Int)] public const string SCORE_BOMB_10X10 = "ScoreSCOREIDBOMB_10X10_ANDROID";
    [Holds(StoreShape.Int)] public const string SCORE_HEXA = "ScoreSCOREIDHEXA_ANDROID";
    /// <summary>The stand-in backend's accounts of this device, used when no server is set.</summary>
    [Holds(StoreShape.Json)] public const string OFFLINE_BACKEND = "OfflineBackend";

    /// <summary>The own-value keys, in the order of the statistics (ConstValue.ScoresIDGameModeAndroid).</summary>
    static readonly string[] OwnScores =
        { SCORE_CLASSIC_8X8, SCORE_CLASSIC_10X10, SCORE_TIME_8X8, SCORE_TIME_10X10, SCORE_BOMB_8X8, SCORE_BOMB_10X10, SCORE_HEXA };

    /// <summary>Every key of the online profile: what a change of account clears.</summary>
    public static IEnumerable<string> OnlineKeys() =>
        new[] { USER_ID, LOGIN_NICK_NAME, LOGIN_AVATAR_URL, BACKEND_CREATED_ACCOUNT }.Concat(OwnScores);

    /// <summary>The key of the player's own value of a statistic.</summary>
    public static string Score(string statistic)
    {
        int slot = ConstValue.ScoresIDGameModeAndroid.ToList().IndexOf(statistic);
        if (slot < 0) throw new ArgumentException($"'{statistic}' is no statistic of the game.", nameof(statistic));
        return OwnScores[slot];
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

    /// <summary>A date as the daily keys write it.</summary>
    public static string DateKey(DateTime date) => date.ToString(DATE_KEY_FORMAT, CultureInfo.InvariantCulture);

    /// <summary>The key that marks the daily challenge of that date as completed.</summary>
    public static string DailyChallengePassed(DateTime date) => DAILY_CHALLENGE_PASSED + DateKey(date);

    /// <summary>The key of a booster's uses left.</summary>
    public static string BoosterCount(BoosterType type) => type switch
    {
        BoosterType.ONE_BLOCK_DESTROY => ONE_BLOCK_DESTROY,
        BoosterType.ONE_HORIZONTAL => ONE_HORIZONTAL,
        BoosterType.ONE_VERTICAL => ONE_VERTICAL,
        BoosterType.BACK => BACK,
        BoosterType.REFRESH_PIECES => REFRESH_PIECES,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Only a real booster has uses stored."),
    };
}

/// <summary>What a store key holds.</summary>
public enum StoreShape
{
    /// <summary>A number stored with SetInt.</summary>
    Int,
    /// <summary>A number stored with SetFloat.</summary>
    Float,
    /// <summary>Plain text stored with SetString (a date, a moment).</summary>
    Text,
    /// <summary>A record serialised to JSON text, stored with SetString (empty when cleared).</summary>
    Json,
}

/// <summary>The shape of the value under a key of <see cref="StoreKeys"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HoldsAttribute : Attribute
{
    public HoldsAttribute(StoreShape shape) => Shape = shape;

    public StoreShape Shape { get; }

    /// <summary>The key is the start of a family of keys: something follows it (a number, a date, a timer's part).</summary>
    public bool Prefix { get; init; }
}
