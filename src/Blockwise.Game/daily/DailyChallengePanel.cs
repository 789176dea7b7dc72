using System.Globalization;
using PopUpFrameWork;

/// <summary>
/// What the daily screen and the daily popup show: today's date, the calendar, the month's milestone track,
/// and today's play button, or, once today is won, a done panel with the time until the next challenge.
/// A new one is made from a template each time it is shown.
/// </summary>
public class DailyChallengePanel : MonoHandler
{
    public const string DATE_FORMAT = "dddd, d MMMM";
    public const string COUNTDOWN_FORMAT = "Next challenge in {0:00}:{1:00}:{2:00}";

    public GameObject completePanel;
    public GameObject playButton;
    public DatePicker datePicker;
    public DailyProgress dailyProgress;
    /// <summary>The container of the track; shown only once a day of the month is won.</summary>
    public GameObject starSegmentRoot;
    /// <summary>Shown in the track's place while no day of the month is won (optional).</summary>
    public GameObject emptyTrackHint;
    /// <summary>Today's date (optional).</summary>
    public Text dateText;
    /// <summary>How many days of the month are won (optional).</summary>
    public Text wonText;
    /// <summary>The time until the next challenge, on the done panel (optional).</summary>
    public Text countdownText;
    public Button closeButton;

    DailyChallengeManager subscribed;
    int shownSeconds = -1;

    public override void Awake()
    {
        playButton?.GetComponent<Button>()?.onClick.AddListener(OnEventPlay);
        closeButton?.onClick.AddListener(OnHide);
    }

    public override void Start()
    {
        UpdatePanel();
        subscribed = DailyChallengeManager.Instance;
        if (subscribed == null) return;
        subscribed.OnDailyComplete += UpdatePanel;
        subscribed.DayChanged += OnNewDay;
    }

    public override void OnDestroy()
    {
        if (subscribed != null)
        {
            subscribed.OnDailyComplete -= UpdatePanel;
            subscribed.DayChanged -= OnNewDay;
        }
        subscribed = null;
    }

    public void UpdatePanel()
    {
        var daily = DailyChallengeManager.Instance;
        var now = scene.Clock.Now;
        bool completed = daily != null && daily.IsChallengeCompleted(now);
        completePanel?.SetActive(completed);
        playButton?.SetActive(!completed);
        datePicker?.UpdateTodayToggle();
        int won = daily?.GetFinishedDays() ?? 0;
        starSegmentRoot?.SetActive(won > 0);
        emptyTrackHint?.SetActive(won == 0);
        dailyProgress?.UpdateUI();

        if (dateText != null) dateText.text = now.ToString(DATE_FORMAT, CultureInfo.InvariantCulture);
        if (wonText != null) wonText.text = WonText(won, now);
        shownSeconds = -1;
        ShowCountdown(now);
    }

    public static string WonText(int won, DateTime month) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1} won in {2:MMMM}", won, won == 1 ? "day" : "days", month);

    // Past midnight the page offers the new day: its date, its button, its place in the calendar.
    void OnNewDay()
    {
        datePicker?.Redraw();
        UpdatePanel();
    }

    public override void Update()
    {
        if (countdownText == null || completePanel == null || !completePanel.activeInHierarchy) return;
        ShowCountdown(scene.Clock.Now);
    }

    void ShowCountdown(DateTime now)
    {
        if (countdownText == null) return;
        var left = now.Date.AddDays(1) - now;
        int seconds = (int)Math.Ceiling(left.TotalSeconds);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        countdownText.text = CountdownText(left);
    }

    /// <summary>The time left until the next challenge, rounded up to the second.</summary>
    public static string CountdownText(TimeSpan left)
    {
        int seconds = Math.Max(0, (int)Math.Ceiling(left.TotalSeconds));
        return string.Format(CultureInfo.InvariantCulture, COUNTDOWN_FORMAT, seconds / 3600, seconds / 60 % 60, seconds % 60);
    }

    public void OnEventPlay()
    {
        AnalyticsLog.Instance?.DailyPlay();
        PopupManager.instance?.CloseActivePopup();
        GameManager.Instance?.PlayDailyLevel();
    }

    public void OnHide() => PopupManager.instance?.CloseActivePopup();

    /// <summary>A new panel from its template under <paramref name="parent"/>, at scale 1.</summary>
    public static DailyChallengePanel Create(DailyChallengePanel template, Transform parent)
    {
        var panel = Instantiator.Instantiate(template, parent);
        panel.transform.localScale = Vector3.One;
        return panel;
    }
}
