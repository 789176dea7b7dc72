/// <summary>
/// One day of the month calendar: a toggle that carries its date, shows its number, a today marker and a
/// star for a won day, and tells the calendar when it is pressed. A press never switches it off.
/// </summary>
public class DayToggle : Toggle
{
    /// <summary>The names the cell's parts are found by.</summary>
    public const string TodayMarkerName = "Today Marker", StarName = "Star";

    /// <summary>Not consulted: the star is found by name.</summary>
    public GameObject starGo;
    /// <summary>Raised with the cell's date when a player presses it.</summary>
    public readonly UIEvent<DateTime?> onDateSelected = new();
    /// <summary>Set by a press; cleared by the next change of the on state.</summary>
    public bool m_clicked;

    DateTime? m_dateTime;
    Image todayMarker;
    bool markerLooked;
    Text label;

    public DateTime? dateTime
    {
        get => m_dateTime;
        set
        {
            m_dateTime = value;
            var marker = GetTodayMarker();
            if (marker != null) marker.gameObject.SetActive(value is { } date && DateTimeHelpers.IsToday(date));
        }
    }

    public override void Awake() => onValueChanged.AddListener(onToggleValueChanged);

    /// <summary>The first object named "Today Marker" in the cell, hidden ones included.</summary>
    public Image GetTodayMarker()
    {
        if (!markerLooked)
        {
            todayMarker = Find(transform, TodayMarkerName)?.GetComponent<Image>();
            markerLooked = true;
        }
        return todayMarker;
    }

    static Transform Find(Transform t, string name)
    {
        if (t.gameObject.name == name) return t;
        foreach (var child in t.Children)
            if (Find(child, name) is { } found) return found;
        return null;
    }

    /// <summary>Shows or hides the star (when the cell has one); a star takes the number's place.</summary>
    public void ShowStar(bool show)
    {
        var star = transform.Find(StarName);
        if (star != null) star.gameObject.SetActive(show);
        if (show) ClearText();
    }

    public void SetText(string text)
    {
        label ??= GetComponentInChildren<Text>(true);
        if (label != null) label.text = text;
    }

    public void ClearText() => SetText("");

    public override void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        m_clicked = true;
        onDateSelected.Invoke(m_dateTime);
        base.OnPointerClick(e);
    }

    /// <summary>A press that would switch the cell off leaves it on.</summary>
    public void onToggleValueChanged(bool value)
    {
        bool pressedOff = m_clicked && !value;
        m_clicked = false;
        if (pressedOff) isOn = true;
    }
}
