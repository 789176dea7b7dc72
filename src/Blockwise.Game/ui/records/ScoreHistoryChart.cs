using ScreenFrameWork;

/// <summary>
/// The chart under the records: the final scores of the latest games of the rule set chosen on the home screen,
/// one bar each, oldest on the left; the best of them in gold with a crown over it, the average as a line across,
/// and how many games of that rule set were played. It reads the history each time the records page is shown.
/// </summary>
public class ScoreHistoryChart : MonoHandler
{
    /// <summary>Bars shown, at most.</summary>
    public const int SHOWN = 30;

    /// <summary>The bars, left to right; a bar's height is its share of the tallest score times the area's height.</summary>
    public List<Image> bars = new();
    public RectTransform area;
    public Image averageLine;
    public Text averageText;
    /// <summary>The tag the average's value sits on, at the line's right end (optional).</summary>
    public RectTransform averageTag;
    public Image bestCrown;
    public Text caption, playedText, emptyText;
    public Color barColor = Color.white, bestColor = Color.white;

    /// <summary>The slot the chart shows now.</summary>
    public DataGameMode Slot { get; private set; } = DataGameMode.CLASSIC_10X10;
    public IReadOnlyList<int> Shown { get; private set; } = Array.Empty<int>();
    /// <summary>The bar of the best shown score, or -1 with none.</summary>
    public int BestBar { get; private set; } = -1;

    ScreenManager screens;

    public override void Start()
    {
        screens = ScreenManager.Instance;
        if (screens != null) screens.OnShowingScreen += OnScreen;
        Refresh();
    }

    public override void OnDestroy()
    {
        if (screens != null) screens.OnShowingScreen -= OnScreen;
        screens = null;
    }

    void OnScreen(string id)
    {
        if (id == ScreenIds.Records) Refresh();
    }

    /// <summary>The history of the rule set chosen on the home screen, drawn afresh.</summary>
    public void Refresh()
    {
        var menu = ScreenManager.Instance?.GetScreenById(ScreenIds.Menu) as MenuScreen;
        var mode = menu != null ? menu.selectedMode : GameMode.CLASSIC;
        int flag = menu != null ? menu.BoardFlag : 1;
        Show(RuleSet.Slot(mode, flag), RuleSet.Title(mode) + (RuleSet.IsSquare(mode) ? (flag == 0 ? " · 8 x 8" : " · 9 x 9") : ""));
    }

    void Show(DataGameMode slot, string name)
    {
        Slot = slot;
        var history = ScoreHistoryBook.Instance?.History;
        Shown = history?.Latest(slot, SHOWN) ?? Array.Empty<int>();
        int played = history?.Played(slot) ?? 0;
        if (caption != null) caption.text = name;
        if (playedText != null) playedText.text = played == 1 ? "1 game played" : $"{played:N0} games played";
        if (emptyText != null) emptyText.gameObject.SetActive(Shown.Count == 0);

        int top = Shown.Count > 0 ? Math.Max(1, Shown.Max()) : 1;
        BestBar = -1;
        for (int i = 0; i < Shown.Count; i++)
            if (BestBar < 0 || Shown[i] > Shown[BestBar]) BestBar = i;
        float height = area != null ? area.size.Y : 0f;
        for (int i = 0; i < bars.Count; i++)
        {
            var bar = bars[i];
            bool on = i < Shown.Count;
            bar.gameObject.SetActive(on);
            if (!on) continue;
            // A game of no points still shows a sliver, so it reads as played.
            bar.rectTransform.sizeDelta = new Vector2(bar.rectTransform.sizeDelta.X, Math.Max(6f, height * Shown[i] / top));
            bar.color = i == BestBar ? bestColor : barColor;
        }
        if (bestCrown != null)
        {
            bestCrown.gameObject.SetActive(BestBar >= 0);
            if (BestBar >= 0)
            {
                var bar = bars[BestBar].rectTransform;
                bestCrown.rectTransform.anchoredPosition = new Vector2(bar.anchoredPosition.X, bar.anchoredPosition.Y + bar.sizeDelta.Y + 30f);
            }
        }
        bool average = Shown.Count > 0;
        if (averageLine != null) averageLine.gameObject.SetActive(average);
        if (averageText != null) averageText.gameObject.SetActive(average);
        if (averageTag != null) averageTag.gameObject.SetActive(average);
        if (!average) return;
        double mean = Shown.Average();
        float y = (float)(height * mean / top);
        if (averageLine != null) averageLine.rectTransform.anchoredPosition = new Vector2(averageLine.rectTransform.anchoredPosition.X, y);
        if (averageText != null) averageText.text = "avg " + Math.Round(mean).ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        if (averageTag != null) averageTag.anchoredPosition = new Vector2(averageTag.anchoredPosition.X, y);
    }
}
