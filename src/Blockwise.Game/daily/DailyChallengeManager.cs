using Ormond.Level;
using PopUpFrameWork;
using ScreenFrameWork;

/// <summary>
/// The daily challenge's records: which dates were won, the day a daily level was last loaded, and the
/// number of daily wins. Every date is the local date of the scene's clock. It also tells the daily views
/// when the date changes under them, so a page left open over midnight offers the new day.
/// </summary>
public class DailyChallengeManager : SingletonComponent<DailyChallengeManager>
{
    public string DailyChallengeKeyPrefix = StoreKeys.DAILY_CHALLENGE_PASSED;
    public string DayRecordKey = StoreKeys.DAY_RECORD_KEY;

    /// <summary>The player left a won daily level for home: the badge hides, the panels refresh, the tab bar shows the daily tab.</summary>
    public event Action OnDailyComplete;
    /// <summary>The local date has changed since the last frame.</summary>
    public event Action DayChanged;

    LevelManager levelsSubscribed;
    LevelWinPopup winSubscribed;
    DateTime shownDay;

    KeyValueStore Store => scene.Store();
    DateTime Today => scene.Clock.Now.Date;

    public override void Start()
    {
        shownDay = Today;
        // The level controller and the win popup announce the daily win; the records and the event are here.
        levelsSubscribed = LevelManager.Instance;
        if (levelsSubscribed != null) levelsSubscribed.DailyLevelWon += OnDailyLevelWon;
        winSubscribed = PopupManager.instance?.GetPopupById(PopupIds.LevelWin) as LevelWinPopup;
        if (winSubscribed != null) winSubscribed.OnDailyComplete += RaiseDailyComplete;
    }

    public override void OnDestroy()
    {
        if (levelsSubscribed != null) levelsSubscribed.DailyLevelWon -= OnDailyLevelWon;
        if (winSubscribed != null) winSubscribed.OnDailyComplete -= RaiseDailyComplete;
        levelsSubscribed = null;
        winSubscribed = null;
        base.OnDestroy();
    }

    public override void Update()
    {
        var today = Today;
        if (today == shownDay) return;
        shownDay = today;
        DayChanged?.Invoke();
    }

    void OnDailyLevelWon(DateTime date) => SetDateCompleted(date, true);

    void RaiseDailyComplete() => OnDailyComplete?.Invoke();

    /// <summary>True once per day: at the first call on a date other than the one recorded, which it records.</summary>
    public bool CheckIsNewDay()
    {
        string today = StoreKeys.DateKey(Today);
        if (Store.GetString(DayRecordKey, "") == today) return false;
        Store.SetString(DayRecordKey, today);
        Store.Save();
        return true;
    }

    /// <summary>Whether the date of <paramref name="time"/> is marked completed (a damaged value reads as not).</summary>
    public bool IsChallengeCompleted(DateTime time) => Store.GetInt(DailyChallengeKeyPrefix + StoreKeys.DateKey(time)) == 1;

    /// <summary>
    /// Marks the date and counts one more daily win. Saved at once, so a game closed right after the win keeps
    /// its star; a total already at the largest number stays there.
    /// </summary>
    public void SetDateCompleted(DateTime time, bool passed)
    {
        Store.SetInt(DailyChallengeKeyPrefix + StoreKeys.DateKey(time), passed ? 1 : 0);
        int total = Store.GetInt(StoreKeys.DAILY_TOTAL_FINISH);
        Store.SetInt(StoreKeys.DAILY_TOTAL_FINISH, total == int.MaxValue ? total : total + 1);
        Store.Save();
    }

    /// <summary>Days of the current month, up to today, whose challenge is completed.</summary>
    public int GetFinishedDays()
    {
        var today = Today;
        int count = 0;
        for (int i = 0; i < today.Day; i++)
            if (IsChallengeCompleted(today.AddDays(-i))) count++;
        return count;
    }
}
