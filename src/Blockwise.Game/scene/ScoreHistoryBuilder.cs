/*
 * Builds the score history panel as a tree of UI objects and hands the changing ones to a
 * ScoreHistoryChart component on that panel. Build works in one pass: the header texts, then a
 * plotting area with its baseline, one hidden bar per slot, the average line with its tag, the
 * crown and the empty message. No score is read here, so the value texts start empty. Creation
 * order is also drawing order, so later children cover earlier ones.
 */
using static UIBuild;
using static Palette;

/// <summary>The score history chart of the records page: a panel of its own under the five records.</summary>
public static class ScoreHistoryBuilder
{
    public const string ChartName = "ScoreHistory";
    public static readonly Vector2 PanelSize = new(880, 450);
    /// <summary>
    /// Bars stay apart only while BarWidth is below AreaWidth / SHOWN; at 17 units that allows up
    /// to 45 slots (780 / 45 = 17.3).
    /// </summary>
    const float AreaWidth = 780, AreaHeight = 250, BarWidth = 17;

    static readonly Color BarColor = SkyBlue;

    /// <summary>The chart panel, its top edge <paramref name="top"/> units below the top of the page's content.</summary>
    public static ScoreHistoryChart Build(Transform content, float top)
    {
        var panel = Picture(content, ChartName, Styled(SpriteStyles.Panel, PanelColor, Rim), Top, new Vector2(0, -top), PanelSize);
        // With the pivot on the top edge, a y of -top places that edge rather than the panel's
        // middle, and the height extends downwards.
        panel.rectTransform.pivot = new Vector2(0.5f, 1f);
        panel.raycastTarget = false;
        var chart = panel.gameObject.AddComponent<ScoreHistoryChart>();
        var p = panel.transform;
        chart.barColor = BarColor;
        chart.bestColor = Accent;

        chart.caption = Label(p, "Caption", "", 40, TextColor, bold: true, align: TextAnchor.MiddleLeft);
        chart.caption.rectTransform.Place(TopLeft, new Vector2(50, -52), new Vector2(470, 60), new Vector2(0f, 0.5f));
        // The caption may shrink from 40 to 26 to stay on one line. Its box ends at x 520 and the
        // played text's box starts at 530, so widening either makes them overlap.
        chart.caption.bestFit = true;
        chart.caption.minFontSize = 26;
        chart.caption.wrap = false;
        Label(p, "Subtitle", $"Last {ScoreHistoryChart.SHOWN} games", 30, SecondaryText, align: TextAnchor.MiddleLeft)
            .rectTransform.Place(TopLeft, new Vector2(50, -98), new Vector2(470, 44), new Vector2(0f, 0.5f));
        chart.playedText = Label(p, "Played", "", 32, Accent, bold: true, align: TextAnchor.MiddleRight);
        chart.playedText.rectTransform.Place(TopRight, new Vector2(-50, -52), new Vector2(300, 60), new Vector2(1f, 0.5f));
        chart.playedText.wrap = false;

        var area = new GameObject("Area", p).AddComponent<RectTransform>();
        area.Place(Bottom, new Vector2(0, 50), new Vector2(AreaWidth, AreaHeight), new Vector2(0.5f, 0f));
        chart.area = area;
        var baseline = Picture(area.transform, "Baseline", new Sprite { name = "rule", color = Rim }, Bottom, new Vector2(0, -4), new Vector2(AreaWidth + 20, 4));
        baseline.raycastTarget = false;
        // Each slot is one pitch wide and its bar stands in the middle. With 20 slots, for
        // example, the pitch is 39 and the centres run from 19.5 to 760.5.
        float pitch = AreaWidth / ScoreHistoryChart.SHOWN;
        for (int i = 0; i < ScoreHistoryChart.SHOWN; i++)
        {
            var bar = Picture(area.transform, "Bar" + i, new Sprite { name = "bar", shape = SpriteShape.RoundedRect, cornerRadius = 0.3f },
                new Vector2(0f, 0f), new Vector2(pitch * (i + 0.5f), 0), new Vector2(BarWidth, 10));
            // A bottom pivot keeps the bar's foot on the area's lower edge whatever its height; a
            // centred one would make it grow both ways.
            bar.rectTransform.pivot = new Vector2(0.5f, 0f);
            bar.raycastTarget = false;
            bar.gameObject.SetActive(false);
            chart.bars.Add(bar);
        }
        chart.averageLine = Picture(area.transform, "Average", new Sprite { name = "rule", color = TextColor.WithAlpha(0.75f) }, Bottom, Vector2.Zero, new Vector2(AreaWidth + 20, 3));
        chart.averageLine.raycastTarget = false;
        // The average's value on a tag at the line's right end, above the bars.
        var tag = Picture(area.transform, "AverageTag", new Sprite { name = "avgtag", shape = SpriteShape.RoundedRect, color = PanelColor.WithAlpha(0.9f), secondaryColor = TextColor.WithAlpha(0.75f), outline = 0.05f, cornerRadius = 0.5f },
            new Vector2(1f, 0f), new Vector2(10, 0), new Vector2(150, 44));
        tag.rectTransform.pivot = new Vector2(1f, 0.5f);
        tag.raycastTarget = false;
        chart.averageText = Label(tag.transform, "AverageValue", "", 28, TextColor, bold: true);
        chart.averageText.rectTransform.Stretch();
        chart.averageText.wrap = false;
        chart.averageTag = tag.rectTransform;
        chart.bestCrown = Picture(area.transform, "BestCrown", Styled(SpriteStyles.Crown, Accent), new Vector2(0f, 0f), Vector2.Zero, new Vector2(40, 33));
        chart.bestCrown.raycastTarget = false;
        chart.emptyText = Label(area.transform, "Empty", "Finish a game to see its score here.", 36, SecondaryText);
        chart.emptyText.rectTransform.Place(Centre, Vector2.Zero, new Vector2(AreaWidth, 80));
        return chart;
    }
}
