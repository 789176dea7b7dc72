using System.Collections;
using Blockwise.Engine;
using Tikko;

/// <summary>
/// The magnet: earned through a rewarded ad and held at most once, it lets every column's blocks fall to the
/// bottom row and clears the rows that fill up. After a use it cannot be earned again until a cooldown has
/// passed; the cooldown is a persistent timer, so it keeps running while the game is closed.
/// </summary>
public class MagneticButton : MonoHandler
{
    public const string MAGNETIC_COUNT_KEY = StoreKeys.MAGNETIC_COUNT_KEY;
    public const string MAGNETIC_CD_KEY = StoreKeys.MAGNETIC_CD_KEY;
    /// <summary>A stored cooldown this small or smaller counts as none.</summary>
    public const float NO_COOLDOWN = 0.0001f;

    public int magneticCount;
    public int questDurationSeconds = 150;
    public float minQuestDuration = 1f;
    public float maxQuestDuration = 120f;
    public string timerName = StoreKeys.QUESTS_TIMER;
    public GlobalTimer gTimer;

    public Image timerProgress;
    public GameObject bgActive;
    public GameObject iconActive;
    public Button adButton;
    public GameObject magneticTextRoot;
    public Text magneticText;

    public event Action<int, int, int, float> TickRestDaysHourMinSecEvent;
    public event Action<double, double> TimePassedEvent;
    public event Action TimerStartEvent;

    public bool IsWork { get; private set; }
    public float RestDays { get; private set; }
    public float RestHours { get; private set; }
    public float RestMinutes { get; private set; }
    public float RestSeconds { get; private set; }

    Coroutine offerRoutine;
    bool setUp;

    KeyValueStore Store => scene.Store();

    public override void Start()
    {
        IsWork = false;
        questDurationSeconds = (int)Math.Clamp(questDurationSeconds, minQuestDuration, maxQuestDuration);
        // Held at most once, whatever a damaged store says.
        magneticCount = Math.Clamp(Store.GetInt(MAGNETIC_COUNT_KEY, 0), 0, 1);
        setUp = true;
        UpdateUI();
        if (Store.GetFloat(MAGNETIC_CD_KEY, 0f) > NO_COOLDOWN && magneticCount <= 0) CheckTimer();
    }

    public override void OnEnable()
    {
        // The offer routine stops with the object; pick it up again when the game screen comes back.
        if (setUp) UpdateUI();
    }

    public override void Update()
    {
        if (IsWork) gTimer?.Update();
    }

    // ---- the buttons ----

    /// <summary>The magnet button: the blocks fall, then the cooldown starts.</summary>
    public void FallPieces()
    {
        if (magneticCount <= 0) return;
        // Kept for later when there is no board to act on (no game on, lost, or already falling).
        var play = PlayingManager.Instance;
        var board = play?.GetCurrentBoard;
        if (play == null || !play.isInGame || play.IsGameOver || board == null || board.IsFalling) return;

        AnalyticsLog.Instance?.UseMagnetic();
        play.MagneticBlockFall();
        magneticCount = 0;
        RestDays = RestHours = RestMinutes = 0;
        RestSeconds = questDurationSeconds;
        Store.SetInt(MAGNETIC_COUNT_KEY, 0);
        Store.SetFloat(MAGNETIC_CD_KEY, questDurationSeconds);
        UpdateUI();
        StartNewTimer();
    }

    /// <summary>The ad button: a watched ad gives the magnet (never more than one).</summary>
    public void GetMagnetic()
    {
        AdManager.Instance?.ShowRewardBasedVideo(() =>
        {
            AnalyticsLog.Instance?.GetMagnetic();
            magneticCount = 1;
            Store.SetInt(MAGNETIC_COUNT_KEY, magneticCount);
            if (magneticText != null) magneticText.text = magneticCount.ToString();
            UpdateUI();
        });
    }

    // ---- display ----

    public void UpdateUI()
    {
        if (iconActive != null) iconActive.SetActive(magneticCount > 0);
        if (magneticText != null) magneticText.text = magneticCount.ToString();
        SetRing(RestSeconds + RestMinutes * 60f + RestHours * 3600f);
        if (offerRoutine != null) StopCoroutine(offerRoutine);
        offerRoutine = gameObject.activeInHierarchy ? StartCoroutine(OfferRoutine()) : null;
    }

    IEnumerator OfferRoutine()
    {
        if (magneticTextRoot != null) magneticTextRoot.SetActive(true);
        if (adButton != null) adButton.gameObject.SetActive(false);
        if (bgActive != null) bgActive.SetActive(magneticCount > 0);
        yield return new WaitUntil(() =>
            Store.GetFloat(MAGNETIC_CD_KEY, 0f) <= NO_COOLDOWN
            && magneticCount <= 0
            && (AdManager.Instance?.CheckRewardBasedVideo() ?? false));
        offerRoutine = null;
        if (adButton != null) adButton.gameObject.SetActive(true);
        if (bgActive != null) bgActive.SetActive(true);
        if (magneticTextRoot != null) magneticTextRoot.SetActive(false);
    }

    void SetRing(float secondsLeft)
    {
        if (timerProgress == null) return;
        timerProgress.fillAmount = questDurationSeconds > 0 ? Math.Clamp(secondsLeft / questDurationSeconds, 0f, 1f) : 0f;
    }

    // ---- cooldown ----

    public void CheckTimer()
    {
        if (!GlobalTimer.Exist(Store, timerName)) StartNewTimer();
        else StartExistingTimer();
    }

    public void StartNewTimer()
    {
        gTimer = new GlobalTimer(Store, scene.Clock, timerName, 0, 0, questDurationSeconds / 60, questDurationSeconds % 60);
        StartTimer();
    }

    public void StartExistingTimer()
    {
        gTimer = new GlobalTimer(Store, scene.Clock, timerName);
        StartTimer();
    }

    void StartTimer()
    {
        gTimer.TickRestDaysHourMinSecEvent += OnTick;
        gTimer.TimePassedEvent += OnTimePassed;
        TimerStartEvent?.Invoke();
        IsWork = true;
    }

    void OnTick(int days, int hours, int minutes, float seconds)
    {
        RestDays = days;
        RestHours = hours;
        RestMinutes = minutes;
        RestSeconds = seconds;
        TickRestDaysHourMinSecEvent?.Invoke(days, hours, minutes, seconds);
        SetRing(seconds + minutes * 60f + hours * 3600f);
    }

    void OnTimePassed(double initTime, double realyTime)
    {
        RestDays = RestHours = RestMinutes = RestSeconds = 0;
        IsWork = false;
        Store.SetFloat(MAGNETIC_CD_KEY, 0f);
        TimePassedEvent?.Invoke(initTime, realyTime);
        UpdateUI();
    }
}
