using System.Globalization;
using Jigsaw;
using ScreenFrameWork;

/// <summary>
/// The screen "activity": where the player meets the adventure levels. The countdown of the activity period
/// runs above the paged level grid; a jigsaw that starts from here takes the player to the jigsaw screen.
/// </summary>
public class ActiviityScreen : Screen
{
    public const string TIME_FORMAT = "Left time\n {0} Days {1} Hours";
    public const string EVENT_END = "Event End";

    public Text timeText;
    public JigsawGameManager manager;
    public LevelGridManager levelGridManager;
    public Button backButton;

    ActivityManager activity;
    JigsawGameManager jigsaws;

    public override void Initialize() => backButton?.onClick.AddListener(BackMenu);

    public override void Start()
    {
        jigsaws = manager ??= JigsawGameManager.Instance;
        if (jigsaws != null)
        {
            jigsaws.OnJigsawStarted += OnJigsawStarted;
            jigsaws.OnJigsawFinished += OnJigsawFinished;
        }
        // Once for the screen's life, not at every showing: the countdown is written once a tick.
        activity = ActivityManager.Instance;
        if (activity != null)
        {
            activity.TickRestDaysHourMinSecEvent += OnTick;
            activity.TimePassedEvent += OnTimePassed;
        }
    }

    public override void OnDestroy()
    {
        if (jigsaws != null)
        {
            jigsaws.OnJigsawStarted -= OnJigsawStarted;
            jigsaws.OnJigsawFinished -= OnJigsawFinished;
        }
        if (activity != null)
        {
            activity.TickRestDaysHourMinSecEvent -= OnTick;
            activity.TimePassedEvent -= OnTimePassed;
        }
        jigsaws = null;
        activity = null;
    }

    public override void Show(bool back, bool immediate)
    {
        base.Show(back, immediate);
        ShowTimeLeft();
        levelGridManager?.RefreshScreen();
    }

    // The label is right from the first frame shown, not only from the next tick.
    void ShowTimeLeft()
    {
        var manager = activity ?? ActivityManager.Instance;
        if (manager == null || timeText == null) return;
        if (!manager.IsWork)
        {
            if (!manager.IsActivityOpening()) timeText.text = EVENT_END;
            return;
        }
        var left = manager.RestTime;
        timeText.text = TimeText(left.Days, left.Hours);
    }

    public static string TimeText(int days, int hours) => string.Format(CultureInfo.InvariantCulture, TIME_FORMAT, days, hours);

    void OnTick(int days, int hours, int minutes, float seconds)
    {
        if (timeText != null) timeText.text = TimeText(days, hours);
    }

    // The manager starts the next period after its pause; the screen only says the period is over.
    void OnTimePassed(double initTime, double realyTime)
    {
        if (timeText != null) timeText.text = EVENT_END;
    }

    /// <summary>The back button: to the home tab. A game left on the board (there should be none) is ended first.</summary>
    public void BackMenu()
    {
        if (PlayingManager.Instance is { isInGame: true }) GameManager.Instance?.GoHome();
        var tabs = Tabbar.Instance;
        if (tabs != null) tabs.SwitchScreen(GameOverPopup.HOME_TAB);
        else ScreenManager.Instance?.Show(ScreenIds.Menu);
    }

    public void OnJigsawStarted(int levelNumber)
    {
        ScreenManager.Instance?.Show(ScreenIds.Jigsaw);
        AnalyticsLog.Instance?.JigsawStart(levelNumber);
    }

    public void OnJigsawFinished(int levelNumber) => AnalyticsLog.Instance?.JigsawFinish(levelNumber);
}
