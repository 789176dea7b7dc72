using System.Globalization;
using Blockwise.Engine;
using ScreenFrameWork;

/// <summary>
/// The endless game's period records (year, month, week, today) beside the date of the last play.
/// Each record holds the highest best score seen during a play in its period.
/// </summary>
public class ScoreManager : SingletonComponent<ScoreManager>
{
    public const string DATETIME_LAST_PLAY = StoreKeys.DATETIME_LAST_PLAY;
    public const string SCORE_YEAR_LAST_PLAY = StoreKeys.SCORE_YEAR_LAST_PLAY;
    public const string SCORE_MONTH_LAST_PLAY = StoreKeys.SCORE_MONTH_LAST_PLAY;
    public const string SCORE_WEEK_LAST_PLAY = StoreKeys.SCORE_WEEK_LAST_PLAY;
    public const string SCORE_TODAY_LAST_PLAY = StoreKeys.SCORE_TODAY_LAST_PLAY;

    public const string DATE_FORMAT = "yyyy-MM-dd";
    const string NEVER_PLAYED = "1900-01-01";

    KeyValueStore Store => scene.Store();

    DateTime Today => scene.Clock.Now.Date;

    /// <summary>The flow controller's feed on every score change of a classic endless game.</summary>
    public void UpdateScore(int bestScore)
    {
        var today = Today;
        var last = LastPlay();

        if (last.Year != today.Year)
        {
            Store.SetInt(SCORE_YEAR_LAST_PLAY, bestScore);
        }
        else
        {
            RaiseTo(SCORE_YEAR_LAST_PLAY, bestScore);
            if (last.Month != today.Month)
            {
                Store.SetInt(SCORE_MONTH_LAST_PLAY, bestScore);
                Store.SetInt(SCORE_WEEK_LAST_PLAY, bestScore);
                Store.SetInt(SCORE_TODAY_LAST_PLAY, bestScore);
            }
            else
            {
                RaiseTo(SCORE_MONTH_LAST_PLAY, bestScore);
                // Week and day only grow within the period of the last play; the first update of a
                // new week or day just moves the date on.
                if (DateTimeHelpers.IsThisWeek(last)) RaiseTo(SCORE_WEEK_LAST_PLAY, bestScore);
                if (DateTimeHelpers.IsToday(last)) RaiseTo(SCORE_TODAY_LAST_PLAY, bestScore);
            }
        }

        Store.SetString(DATETIME_LAST_PLAY, today.ToString(DATE_FORMAT, CultureInfo.InvariantCulture));
        // The store commits these with the rest of the frame's changes.
    }

    public int GetScoreYear() => LastPlay().Year == Today.Year ? Store.GetInt(SCORE_YEAR_LAST_PLAY) : 0;

    public int GetScoreMonth()
    {
        var last = LastPlay();
        var today = Today;
        return last.Year == today.Year && last.Month == today.Month ? Store.GetInt(SCORE_MONTH_LAST_PLAY) : 0;
    }

    public int GetScoreWeek() => DateTimeHelpers.IsThisWeek(LastPlay()) ? Store.GetInt(SCORE_WEEK_LAST_PLAY) : 0;

    public int GetScoreToday() => DateTimeHelpers.IsToday(LastPlay()) ? Store.GetInt(SCORE_TODAY_LAST_PLAY) : 0;

    /// <summary>The best score of the 9x9 classic game, read afresh from the stored endless record.</summary>
    public int GetScoreBest()
    {
        var root = SavedRecords.LoadDataInGame(Store.GetString(StoreKeys.DATA_IN_GAME, ""), out var error);
        if (error != null) scene.Log.Warning($"best score: the saved endless games could not be read: {error}");
        // By mode rather than by position, so a record whose slots are out of order still answers right.
        return root.FindDataMode(DataGameMode.CLASSIC_10X10)?.bestScore ?? 0;
    }

    /// <summary>The stored last-play date; nothing stored or text that does not parse counts as long ago.</summary>
    DateTime LastPlay()
    {
        string text = Store.GetString(DATETIME_LAST_PLAY, NEVER_PLAYED);
        return DateTime.TryParseExact(text, DATE_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
            ? date
            : DateTime.MinValue;
    }

    void RaiseTo(string key, int score)
    {
        if (Store.GetInt(key) < score) Store.SetInt(key, score);
    }
}
