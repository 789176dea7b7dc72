using System.Globalization;

/// <summary>
/// The month calendar of the daily panel: the month and year, a row of weekday names and six weeks of day
/// cells from a chosen first weekday, a star on every won day and a marker on today. Buttons move the month
/// shown by a month or a year, or back to today's; pressing a day of the month shown selects it.
/// </summary>
public class DatePicker : MonoHandler
{
    public const int CELLS = 42, WEEK = 7;

    public DayToggle[] DayToggles = new DayToggle[CELLS];
    public bool m_dayTogglesGenerated;
    public DayToggle DayToggleTemplate;
    /// <summary>Today's cell while today's month is shown (none otherwise); redrawn by <see cref="UpdateTodayToggle"/>.</summary>
    public DayToggle TodayToggle;
    public Text DayNameLabelTemplate;
    public RectTransform DayContainer;
    public Text SelectedDateText;
    public Text CurrentMonth;
    public Text CurrentYear;
    public string DateFormat = "dd-MM-yyyy";
    public string MonthFormat = "MMMMM";
    public bool ForwardPickOnly;
    public GameObject monthIncGo;
    /// <summary>Not consulted.</summary>
    public GameObject monthDecGo;
    public DayOfWeek startDayOfWeek = DayOfWeek.Sunday;
    public Button yearIncButton, yearDecButton, monthIncButton, monthDecButton, todayButton;
    /// <summary>When set, the cells join it, so pressing a day switches the one selected before off.</summary>
    public ToggleGroup dayGroup;

    DateTime? m_SelectedDate;
    DateTime m_ReferenceDate;
    DateTime m_DisplayDate;

    static DateTime Now => DateTimeHelpers.Now();
    static DateTime Today => Now.Date;

    public override void Awake()
    {
        // Far from any real month, so that the first switch always draws.
        m_ReferenceDate = Now.AddYears(-100);
        m_DisplayDate = Now.AddYears(-101);
        yearIncButton?.onClick.AddListener(YearInc_onClick);
        yearDecButton?.onClick.AddListener(YearDec_onClick);
        monthIncButton?.onClick.AddListener(MonthInc_onClick);
        monthDecButton?.onClick.AddListener(MonthDec_onClick);
        todayButton?.onClick.AddListener(Today_onClick);
    }

    public override void Start()
    {
        GenerateDaysNames();
        GenerateDaysToggles();
        if (m_SelectedDate == null) SelectedDate = Today;
        SwitchToSelectedDate();
    }

    /// <summary>The month the grid shows (its date at the last drawing).</summary>
    public DateTime DisplayDate => m_DisplayDate;

    public DateTime? SelectedDate
    {
        get => m_SelectedDate;
        set
        {
            m_SelectedDate = value;
            if (SelectedDateText != null)
                SelectedDateText.text = value is { } date ? date.ToString(DateFormat, CultureInfo.InvariantCulture) : "";
        }
    }

    public DateTime ReferenceDateTime
    {
        get => m_ReferenceDate;
        set
        {
            m_ReferenceDate = DateTimeHelpers.GetYearMonthStart(value);
            if (CurrentYear != null) CurrentYear.text = m_ReferenceDate.Year.ToString(CultureInfo.InvariantCulture);
            if (CurrentMonth != null) CurrentMonth.text = m_ReferenceDate.ToString(MonthFormat, CultureInfo.InvariantCulture);
            if (monthIncGo != null) monthIncGo.SetActive(!DateTimeHelpers.IsCurrentYearMonth(m_ReferenceDate));
        }
    }

    public void SetSelectedDate(DateTime date)
    {
        SelectedDate = date;
        SwitchToSelectedDate();
    }

    public void SwitchToSelectedDate()
    {
        if (m_SelectedDate is not { } selected) return;
        if (DateTimeHelpers.IsSameYearMonth(selected, m_DisplayDate)) return;
        ReferenceDateTime = selected;
        if (m_dayTogglesGenerated) DisplayMonthDays(false);
    }

    /// <summary>Draws the month of the reference date; unless <paramref name="refresh"/>, only when another month is shown.</summary>
    public void DisplayMonthDays(bool refresh)
    {
        if (!refresh && DateTimeHelpers.IsSameYearMonth(m_DisplayDate, m_ReferenceDate)) return;
        m_DisplayDate = DateTimeHelpers.DuplicateDate(m_DisplayDate, m_ReferenceDate);
        TodayToggle = null;
        var first = FirstCellDate(m_DisplayDate, startDayOfWeek);
        for (int i = 0; i < DayToggles.Length; i++)
            if (DayToggles[i] != null) SetDayToggle(DayToggles[i], first.AddDays(i));
    }

    /// <summary>The date of the first cell: the last <paramref name="startDay"/> on or before the 1st of the month.</summary>
    public static DateTime FirstCellDate(DateTime month, DayOfWeek startDay)
    {
        var first = DateTimeHelpers.GetYearMonthStart(month);
        int back = ((int)first.DayOfWeek - (int)startDay + WEEK) % WEEK;
        return first.AddDays(-back);
    }

    public void SetDayToggle(DayToggle dayToggle, DateTime toggleDate)
    {
        bool inMonth = DateTimeHelpers.IsSameYearMonth(toggleDate, m_DisplayDate);
        dayToggle.interactable = inMonth && !(ForwardPickOnly && DateTimeHelpers.IsPast(toggleDate));
        dayToggle.gameObject.name = string.Format(CultureInfo.InvariantCulture, "Day Toggle ({0} {1})",
            toggleDate.ToString("MMM", CultureInfo.InvariantCulture), toggleDate.Day);
        dayToggle.SetText(inMonth ? toggleDate.Day.ToString(CultureInfo.InvariantCulture) : "");
        dayToggle.dateTime = toggleDate;
        var marker = dayToggle.GetTodayMarker();
        if (marker != null && marker.gameObject.activeSelf && !inMonth) marker.gameObject.SetActive(false);
        dayToggle.isOn = m_SelectedDate is { } selected && DateTimeHelpers.IsSameDate(selected, toggleDate);
        if (inMonth && DateTimeHelpers.IsToday(toggleDate)) TodayToggle = dayToggle;
        var daily = DailyChallengeManager.Instance;
        dayToggle.ShowStar(inMonth && daily != null && daily.IsChallengeCompleted(toggleDate));
    }

    /// <summary>Redraws today's cell (its star, marker and number) when today's month is shown.</summary>
    public void UpdateTodayToggle()
    {
        var today = Today;
        if (!m_dayTogglesGenerated || !DateTimeHelpers.IsSameYearMonth(today, m_DisplayDate)) return;
        if (TodayToggle == null || TodayToggle.dateTime is not { } date || !DateTimeHelpers.IsSameDate(date, today))
            TodayToggle = Array.Find(DayToggles, t => t != null && t.dateTime is { } d && DateTimeHelpers.IsSameDate(d, today));
        if (TodayToggle != null) SetDayToggle(TodayToggle, today);
    }

    /// <summary>Draws the month shown again, after the date has changed: today's marker and the month-forward button move.</summary>
    public void Redraw()
    {
        if (!m_dayTogglesGenerated) return;
        ReferenceDateTime = m_ReferenceDate;
        DisplayMonthDays(true);
    }

    // ---- the buttons; none of them changes the selection ----

    public void YearInc_onClick()
    {
        ReferenceDateTime = m_ReferenceDate.AddYears(1);
        DisplayMonthDays(false);
    }

    public void YearDec_onClick()
    {
        if (ForwardPickOnly && (DateTimeHelpers.IsCurrentYear(m_ReferenceDate) || DateTimeHelpers.IsPastYearMonth(m_ReferenceDate))) return;
        ReferenceDateTime = m_ReferenceDate.AddYears(-1);
        DisplayMonthDays(false);
    }

    public void MonthInc_onClick()
    {
        ReferenceDateTime = m_ReferenceDate.AddMonths(1);
        DisplayMonthDays(false);
    }

    public void MonthDec_onClick()
    {
        if (ForwardPickOnly && (DateTimeHelpers.IsCurrentYearMonth(m_ReferenceDate) || DateTimeHelpers.IsPastYearMonth(m_ReferenceDate))) return;
        ReferenceDateTime = m_ReferenceDate.AddMonths(-1);
        DisplayMonthDays(false);
    }

    public void Today_onClick()
    {
        ReferenceDateTime = Today;
        DisplayMonthDays(false);
    }

    /// <summary>A day cell was pressed: it becomes the selection (only days of the month shown can be pressed).</summary>
    public void OnDaySelected(DateTime? date)
    {
        SelectedDate = date;
        SwitchToSelectedDate();
    }

    // ---- the grid, made at start ----

    public void GenerateDaysNames()
    {
        int d = (int)startDayOfWeek;
        for (int i = 0; i < WEEK; i++)
        {
            string s = Truncate(((DayOfWeek)d).ToString(), 3);
            var label = Instantiator.Instantiate(DayNameLabelTemplate, DayContainer.transform);
            label.gameObject.name = string.Format(CultureInfo.InvariantCulture, "Day Name Label ({0})", s);
            label.transform.localScale = Vector3.One;
            label.text = s;
            d = (d + 1) % WEEK;
        }
    }

    public void GenerateDaysToggles()
    {
        for (int i = 0; i < DayToggles.Length; i++)
        {
            var cell = Instantiator.Instantiate(DayToggleTemplate, DayContainer.transform);
            cell.transform.localScale = Vector3.One;
            cell.ClearText();
            cell.onDateSelected.AddListener(OnDaySelected);
            if (dayGroup != null) cell.group = dayGroup;
            DayToggles[i] = cell;
        }
        m_dayTogglesGenerated = true;
    }

    public static string Truncate(string value, int maxLength) =>
        string.IsNullOrEmpty(value) || value.Length <= maxLength ? value : value[..maxLength];
}
