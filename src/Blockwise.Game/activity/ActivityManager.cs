using ScreenFrameWork;
using Tikko;

/// <summary>
/// The recurring activity period: a persistent countdown of 72 hours (and a second) that keeps running while
/// the game is closed. When it ends the activity closes for five seconds and a new period starts by itself;
/// only this manager starts periods, so one end starts exactly one new period.
/// </summary>
public class ActivityManager : SingletonComponent<ActivityManager>
{
    public const string ACTIVITY_KEY = StoreKeys.ACTIVITY_KEY;
    /// <summary>Seconds between the end of a period and the start of the next.</summary>
    public const float PAUSE_SECONDS = 5f;

    public int openDurationHour = 72;
    public int openDurationMin;
    public int questDurationSeconds;
    public float minQuestDuration = 1f;
    public float maxQuestDuration = 120f;
    public string timerName = StoreKeys.ACTIVITY_TIMER;
    public GlobalTimer gTimer;
    /// <summary>Not consulted.</summary>
    public bool canShowAds, debug;

    /// <summary>(days, hours, minutes, seconds) left, once a second while a period runs.</summary>
    public event Action<int, int, int, float> TickRestDaysHourMinSecEvent;
    /// <summary>(the period's length, seconds from its start to the moment its end was noticed).</summary>
    public event Action<double, double> TimePassedEvent;
    /// <summary>A period was started or resumed.</summary>
    public event Action TimerStartEvent;

    public bool IsWork { get; private set; }
    public float RestDays { get; private set; }
    public float RestHours { get; private set; }
    public float RestMinutes { get; private set; }
    public float RestSeconds { get; private set; }

    KeyValueStore Store => scene.Store();

    public override void Awake()
    {
        if (!SetInstance()) GameObject.Destroy(gameObject);
    }

    public override void Start()
    {
        IsWork = false;
        // Every start of the game opens the activity, also one that comes in the pause between two periods.
        SetActivityState(true);
        Validate();
        CheckTimer();
    }

    public override void Update()
    {
        if (IsWork) gTimer?.Update();
    }

    /// <summary>Keeps the extra seconds of a period within their bounds (1 when the scene leaves them at 0).</summary>
    public void Validate() => questDurationSeconds = (int)Math.Clamp(questDurationSeconds, minQuestDuration, maxQuestDuration);

    public bool IsActivityOpening() => Store.GetInt(ACTIVITY_KEY, 1) == 1;

    public void SetActivityState(bool open) => Store.SetInt(ACTIVITY_KEY, open ? 1 : 0);

    /// <summary>Resumes the stored period, or starts one when none is stored.</summary>
    public void CheckTimer()
    {
        if (GlobalTimer.Exist(Store, timerName)) StartExistingTimer();
        else StartNewTimer();
    }

    public void StartNewTimer() =>
        StartNewTimer(timerName, new TimeSpan(0, openDurationHour, openDurationMin, questDurationSeconds), OnTick, OnTimePassed, OnStarted);

    public void StartExistingTimer() => StartExistingTimer(timerName, OnTick, OnTimePassed, OnStarted);

    public void StartNewTimer(string name, TimeSpan span, Action<int, int, int, float> tick, Action<double, double> passed, Action started)
    {
        Drop();
        gTimer = new GlobalTimer(Store, scene.Clock, name, span.Days, span.Hours, span.Minutes, span.Seconds);
        Follow(tick, passed, started);
    }

    public void StartExistingTimer(string name, Action<int, int, int, float> tick, Action<double, double> passed, Action started)
    {
        Drop();
        gTimer = new GlobalTimer(Store, scene.Clock, name);
        Follow(tick, passed, started);
    }

    /// <summary>Time left now, whether or not a tick has come since the period started (zero when none runs).</summary>
    public TimeSpan RestTime => IsWork && gTimer != null && gTimer.endDT > scene.Clock.Now ? gTimer.endDT - scene.Clock.Now : TimeSpan.Zero;

    void Follow(Action<int, int, int, float> tick, Action<double, double> passed, Action started)
    {
        if (tick != null) gTimer.TickRestDaysHourMinSecEvent += tick;
        if (passed != null) gTimer.TimePassedEvent += passed;
        started?.Invoke();
    }

    // A timer replaced by a new one must not report to this manager any more.
    void Drop()
    {
        if (gTimer == null) return;
        gTimer.TickRestDaysHourMinSecEvent -= OnTick;
        gTimer.TimePassedEvent -= OnTimePassed;
    }

    void OnStarted()
    {
        TimerStartEvent?.Invoke();
        IsWork = true;
    }

    void OnTick(int days, int hours, int minutes, float seconds)
    {
        (RestDays, RestHours, RestMinutes, RestSeconds) = (days, hours, minutes, seconds);
        TickRestDaysHourMinSecEvent?.Invoke(days, hours, minutes, seconds);
    }

    void OnTimePassed(double initTime, double realyTime)
    {
        IsWork = false;
        RestDays = RestHours = RestMinutes = RestSeconds = 0f;
        SetActivityState(false);
        TimePassedEvent?.Invoke(initTime, realyTime);
        Timer.Schedule(this, PAUSE_SECONDS, () =>
        {
            SetActivityState(true);
            StartNewTimer();
        });
    }
}
