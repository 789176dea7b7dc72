using System.Globalization;

/// <summary>
/// The monthly milestone track: a marker per milestone (lit once that many days of the month are won), a bar
/// between each two, and a head that rides on the bar in progress showing the number of days won.
/// </summary>
public class DailyProgress : MonoHandler
{
    public DailyStarSegment[] starSegments = Array.Empty<DailyStarSegment>();
    /// <summary>Bar k runs from milestone k to milestone k + 1; its left end is its anchored position.</summary>
    public Image[] starSegmentProgresses = Array.Empty<Image>();
    /// <summary>Not consulted.</summary>
    public int maxFinishCount = 24;
    public int[] segmentIndexs = { 1, 3, 10, 24 };
    public RectTransform head;
    public Text headText;

    /// <summary>Where the track stands for <paramref name="won"/> days: the bar in progress (-1 for none) and its fill.</summary>
    public static (int bar, float fill) Progress(int won, int[] milestones)
    {
        int k = -1;
        for (int i = 0; i < milestones.Length; i++)
            if (won >= milestones[i]) k = i;
        int bar = Math.Max(k, 0);
        if (bar + 1 >= milestones.Length) return (-1, 0f);
        int rest = k < 0 ? won : Math.Max(won - milestones[k], 0);
        return (bar, rest / (float)(milestones[bar + 1] - milestones[bar]));
    }

    public void UpdateUI()
    {
        int won = DailyChallengeManager.Instance?.GetFinishedDays() ?? 0;
        var m = segmentIndexs;
        for (int k = 0; k < starSegmentProgresses.Length && k < m.Length; k++)
            if (won >= m[k] && starSegmentProgresses[k] != null) starSegmentProgresses[k].fillAmount = 1f;
        for (int k = 0; k < m.Length && k < starSegments.Length; k++)
            starSegments[k]?.SetFinished(won >= m[k]);

        var (bar, fill) = Progress(won, m);
        if (bar >= 0 && bar < starSegmentProgresses.Length && starSegmentProgresses[bar] is { } current)
        {
            current.fillAmount = fill;
            if (fill > 0f && head != null)
            {
                head.gameObject.SetActive(true);
                var at = current.rectTransform.anchoredPosition;
                head.anchoredPosition = new Vector2(at.X + fill * current.rectTransform.rect.width, at.Y);
                if (headText != null) headText.text = won.ToString(CultureInfo.InvariantCulture);
                return;
            }
        }
        head?.gameObject.SetActive(false);
    }
}

/// <summary>One milestone of the track: its star once reached, its number until then.</summary>
public class DailyStarSegment : MonoHandler
{
    public GameObject star;
    public Text progressLb;

    public void SetFinished(bool finish)
    {
        star?.SetActive(finish);
        progressLb?.gameObject.SetActive(!finish);
    }
}
