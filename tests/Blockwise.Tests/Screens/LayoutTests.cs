/*
 * Checks layout components by giving a headless view a chosen size, adding the component to a
 * panel, running a frame and reading back the numbers it wrote. Rig supplies a bare canvas with
 * one stretched panel for the tests of single components, while the last test opens the real
 * screens through AppRig. Component fields and device values are set before the first frame, since
 * the components work from them when frames run. FixedWidths replaces text measuring so that the
 * underline lengths can be worked out by hand.
 */
using ScreenFrameWork;

namespace Blockwise.Tests.Screens;

/// <summary>Screen-shape classes, the safe area, per-shape layout values, underlines, and every screen fitting its view.</summary>
public class LayoutTests
{
    /// <summary>
    /// A host with one canvas and one panel filling it. The panel begins with no margins, so
    /// offsets read later come from the component under test.
    /// </summary>
    sealed class Rig
    {
        public readonly HeadlessHost Host;
        public readonly RectTransform Panel;

        public Rig(int width, int height)
        {
            Host = new HeadlessHost(new SceneOptions { Width = width, Height = height });
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            Panel = new GameObject("Panel", canvas.transform).AddComponent<RectTransform>();
            Panel.Stretch();
        }

        public Scene Scene => Host.Scene;
    }

    /// <summary>
    /// The longer side is divided by the shorter, so turning the device changes nothing: 2400 /
    /// 1080 = 2.22 is Large either way up. 2160 / 1080 is exactly 2 and has its own class, 1920 /
    /// 1080 = 1.78 is Normal, and 1.33 and 1.5 are both Tablet.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, ScreenShapeClass.Large)]
    [InlineData(2400, 1080, ScreenShapeClass.Large)]
    [InlineData(1080, 2160, ScreenShapeClass.Equal2)]
    [InlineData(1080, 1920, ScreenShapeClass.Normal)]
    [InlineData(540, 960, ScreenShapeClass.Normal)]
    [InlineData(1536, 2048, ScreenShapeClass.Tablet)]
    [InlineData(1200, 1800, ScreenShapeClass.Tablet)]
    public void TheShapeClassFollowsTheLongerSideOverTheShorter(int width, int height, ScreenShapeClass expected)
    {
        var rig = new Rig(width, height);
        Assert.Equal(expected, RatioResolution.Classify(RatioResolution.GetResolution()));
        var safe = rig.Panel.gameObject.AddComponent<SafeAreaAdjuster>();
        var layout = rig.Panel.gameObject.AddComponent<LayoutSupportDisplay>();
        // The components publish their class once a frame has run. Both must agree with the direct
        // call, since each picks its per-shape values by it.
        rig.Host.RunFrames(1);
        Assert.Equal(expected, safe.ShapeClass);
        Assert.Equal(expected, layout.ShapeClass);
    }

    /// <summary>
    /// The view is 2.22 in ratio, so the fields ending in Large2 apply. The inset is 2400 - 2320 =
    /// 80; with the added 10 or 20 and the cutout's height of 60 this makes 150 for one edge and
    /// 160 for the other.
    /// </summary>
    [Fact]
    public void ANotchAndACutoutPullThePortraitPanelInAndTheBannerRoomIsKeptWhenAsked()
    {
        var rig = new Rig(1080, 2400);
        var device = DeviceDisplay.Of(rig.Scene);
        device.safeArea = new Rect(0, 80, 1080, 2320);
        device.cutouts.Add(new Rect(480, 0, 120, 60));
        var safe = rig.Panel.gameObject.AddComponent<SafeAreaAdjuster>();
        safe.addWidthScreenRatioLarge2 = 10;
        safe.addHeightcreenRatioLarge2 = 20;
        safe.adjustForBannerAd = true;
        safe.bannerHeightLarge2 = 150;
        rig.Host.RunFrames(1);

        Assert.Equal(80f, safe.widthScreenSafe);
        Assert.Equal(80f + 10 + 60, safe.widthSafe);
        Assert.Equal(80f + 20 + 60, safe.heightSafe);
        Assert.Equal(150f, safe.bannerHeight);
        // Half of each margin reaches the panel: the top edge moves in by 150 / 2 = 75, and the
        // bottom edge by 160 / 2 = 80 plus the full banner height of 150, 230 in all.
        AssertNear(new Vector2(0, -150f / 2f), rig.Panel.OffsetMax());
        AssertNear(new Vector2(0, 160f / 2f + 150f), rig.Panel.OffsetMin());
    }

    /// <summary>
    /// The inset is now 1920 - 1820 = 100 and lands on X, leaving Y at zero. The right edge moves
    /// by 100 / 2 = 50. The left edge also takes the added height of 10 scaled by the view ratio,
    /// (100 + 17.78) / 2 = 58.89.
    /// </summary>
    [Fact]
    public void OnALandscapeViewTheMarginsGoToTheSides()
    {
        var rig = new Rig(1920, 1080);
        DeviceDisplay.Of(rig.Scene).safeArea = new Rect(100, 0, 1820, 1080);
        var safe = rig.Panel.gameObject.AddComponent<SafeAreaAdjuster>();
        safe.addHeightScreenNormal = 10;
        rig.Host.RunFrames(1);
        float r = 1920f / 1080f;
        AssertNear(new Vector2(-100f / 2f, 0), rig.Panel.OffsetMax());
        AssertNear(new Vector2((100f + r * 10) / 2f, 0), rig.Panel.OffsetMin());
    }

    /// <summary>
    /// Compares to three decimals, because ratios such as 1920 / 1080 have no exact float value.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    /// <summary>
    /// No device insets are set here, so both safe margins are zero. Asking for banner room lifts
    /// the bottom edge by 100 and must leave the top edge alone.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 100f)]
    public void OnTheDesktopTheSafeAreaIsTheWholeViewAndOnlyTheBannerRoomMoves(bool banner, float bottom)
    {
        var rig = new Rig(540, 960);
        var safe = rig.Panel.gameObject.AddComponent<SafeAreaAdjuster>();
        safe.adjustForBannerAd = banner;
        rig.Host.RunFrames(1);
        Assert.Equal(0f, safe.widthSafe);
        Assert.Equal(new Vector2(0, bottom), rig.Panel.OffsetMin());
        Assert.Equal(Vector2.Zero, rig.Panel.OffsetMax());
    }

    /// <summary>
    /// A ratio of zero switches the adjustment off completely. The 80 unit inset and the banner
    /// request are there to prove it: either would move the edges if it were still applied.
    /// </summary>
    [Fact]
    public void WithARatioOfNoughtThePanelKeepsItsAuthoredEdges()
    {
        var rig = new Rig(1080, 2400);
        DeviceDisplay.Of(rig.Scene).safeArea = new Rect(0, 80, 1080, 2320);
        rig.Panel.Stretch(10, 20, 30, 40);
        // Both corners are kept as one tuple, so a change to any of the four margins breaks the
        // equality.
        var before = (rig.Panel.OffsetMin(), rig.Panel.OffsetMax());
        var safe = rig.Panel.gameObject.AddComponent<SafeAreaAdjuster>();
        safe.ratio = 0;
        safe.adjustForBannerAd = true;
        rig.Host.RunFrames(2);
        Assert.Equal(before, (rig.Panel.OffsetMin(), rig.Panel.OffsetMax()));
    }

    /// <summary>
    /// One group carries records for several shapes, and the view's size decides which is used:
    /// ratios of 2.22, 2 and 1.33 give 30, 20 and 5. The 1.78 view falls to the normal record,
    /// which is not set, so the group keeps its own 12.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 30f)]
    [InlineData(1080, 2160, 20f)]
    [InlineData(1536, 2048, 5f)]
    [InlineData(1080, 1920, 12f)]
    public void ALayoutGroupTakesTheSpacingAuthoredForItsShape(int width, int height, float spacing)
    {
        var rig = new Rig(width, height);
        var group = rig.Panel.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 12;
        var support = rig.Panel.gameObject.AddComponent<LayoutSupportDisplay>();
        support.layoutSupportType = LayoutSupportDisplay.LayoutSupportType.RowOrColumnGroup;
        support.layoutGroupLarge2Ratio = new() { spacing = 30, top = 7, useDefaultValue = false };
        support.layoutGroupEqual2Ratio = new() { spacing = 20, useDefaultValue = false };
        support.layoutGroupTabletRatio = new() { spacing = 5, useDefaultValue = false };
        // The normal record keeps its defaults: nothing changes.
        rig.Host.RunFrames(1);
        Assert.Equal(spacing, group.spacing);
        // Top padding is authored for the tallest shape alone; the other views must still read 0,
        // which shows that no value leaks from a record of another shape.
        Assert.Equal(width == 1080 && height == 2400 ? 7f : 0f, group.padding.top);
    }

    /// <summary>
    /// Covers the two other support types. The grid copies its authored values, while the single
    /// element computes its minimum size from another rectangle and keeps following it.
    /// </summary>
    [Fact]
    public void AGridAndAnElementTakeTheirValuesAndARateRectFollowsItsTarget()
    {
        var rig = new Rig(1080, 1920);
        var grid = rig.Panel.gameObject.AddComponent<GridLayoutGroup>();
        var gridSupport = rig.Panel.gameObject.AddComponent<LayoutSupportDisplay>();
        gridSupport.layoutSupportType = LayoutSupportDisplay.LayoutSupportType.GridGroup;
        gridSupport.gridLayoutGroupNormalRatio = new() { left = 4, cellsize = new Vector2(90, 80), spacing = new Vector2(6, 8), useDefaultValue = false };

        var target = new GameObject("Target", rig.Panel.transform).AddComponent<RectTransform>();
        target.sizeDelta = new Vector2(300, 200);
        var element = new GameObject("Element", rig.Panel.transform).AddComponent<RectTransform>();
        var support = element.gameObject.AddComponent<LayoutSupportDisplay>();
        support.layoutSupportType = LayoutSupportDisplay.LayoutSupportType.SingleElement;
        support.rectTarget = target;
        // With useRateRect the numbers are divisors of the target's size and not sizes themselves:
        // a minWidth of 3 gives 300 / 3 = 100. A divisor of 0 is not divided by; the result is
        // then 1.
        support.layoutNormalRatio = new() { minWidth = 3, minHeight = 0, useRateRect = true, useDefaultValue = false };
        rig.Host.RunFrames(1);

        Assert.Equal(new Vector2(90, 80), grid.cellSize);
        Assert.Equal(new Vector2(6, 8), grid.spacing);
        Assert.Equal(4f, grid.padding.left);
        // The test does not add a LayoutElement itself; it comes with the support component.
        var le = element.GetComponent<LayoutElement>();
        Assert.Equal(100f, le.minWidth);
        Assert.Equal(1f, le.minHeight);
        // isUpdate marks the element as still following its target, so the new width of 600 below
        // turns into 600 / 3 = 200 one frame later.
        Assert.True(support.isUpdate);

        target.sizeDelta = new Vector2(600, 200);
        rig.Host.RunFrames(1);
        Assert.Equal(200f, le.minWidth);
    }

    /// <summary>
    /// Gives each underline character a width of 10 and the two test words 25 and 35, so their
    /// lengths fall exactly halfway between two counts, whatever font is in use.
    /// </summary>
    sealed class FixedWidths : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize, FontStyle style) =>
            new(text == "_" || text == "-" ? 10f : text == "short" ? 25f : text == "longer" ? 35f : text.Length * 10f, fontSize);
    }

    /// <summary>
    /// The count is the word's width over the character's width, with halves going to the even
    /// neighbour: 25 / 10 = 2.5 gives two characters and 35 / 10 = 3.5 gives four. Rounding halves
    /// up would give three for the first word. The Center type draws with dashes instead of
    /// underscores.
    /// </summary>
    [Theory]
    [InlineData("short", TextUnderline.UnderLineType.Bottom, "__")]
    [InlineData("longer", TextUnderline.UnderLineType.Bottom, "____")]
    [InlineData("longer", TextUnderline.UnderLineType.Center, "----")]
    public void AnUnderlineRoundsItsLengthToTheNearestEvenCount(string word, TextUnderline.UnderLineType type, string line)
    {
        var rig = new Rig(540, 960);
        rig.Scene.TextMeasurer = new FixedWidths();
        var text = rig.Panel.gameObject.AddComponent<Text>();
        text.text = word;
        var underline = rig.Panel.gameObject.AddComponent<TextUnderline>();
        underline.linkText = text;
        underline.underLineType = type;
        // A second frame gives a wrongly repeated underline the chance to show up in the checks
        // below.
        rig.Host.RunFrames(2);

        var copy = rig.Panel.transform.Find("Underline");
        Assert.NotNull(copy);
        Assert.Equal(line, copy.GetComponent<Text>().text);
        // The line is a copy that carries a TextUnderline of its own. Its autoLink has to be off,
        // or the copy would go on to underline itself.
        Assert.False(copy.GetComponent<TextUnderline>().autoLink);
        Assert.Null(copy.Find("Underline"));
        Assert.Single(rig.Panel.transform.Children, c => c.gameObject.name == "Underline");
    }

    /// <summary>
    /// autoLink is turned off so that the link comes from the explicit CreateLink call. The tap
    /// lands at the centre of the 540 x 960 view, which the stretched panel covers.
    /// </summary>
    [Fact]
    public void ALinkWithAnActionMakesTheTextTappable()
    {
        var rig = new Rig(540, 960);
        var text = rig.Panel.gameObject.AddComponent<Text>();
        text.text = "Privacy policy";
        var underline = rig.Panel.gameObject.AddComponent<TextUnderline>();
        underline.autoLink = false;
        int taps = 0;
        underline.CreateLink(text, () => taps++);
        rig.Host.RunFrames(1);
        rig.Host.Tap(new Vector2(270, 480));
        Assert.Equal(1, taps);
        // A missing text is accepted; the test would fail here if the call threw.
        underline.CreateLink(null, () => taps++);
    }

    // ---- the app's screens in every view shape ----

    /// <summary>540 x 960 and 720 x 1280 phones, the column a wide 1280 x 800 window shows, and a tall 1080 x 2400 phone.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(450, 800)]
    [InlineData(1080, 2400)]
    public void EveryScreenFitsItsViewAndNoTwoButtonsOverlap(int width, int height)
    {
        using var app = new AppRig(width: width, height: height).RunToHome();
        var canvas = app.Scene.FindObjectOfType<Canvas>();
        // The game is no tab of its own, so it is reached from the home tab at index 1 with a
        // pause for the switch. The other ids are looked up in TabScreens to find their tab.
        foreach (var id in new[] { ScreenIds.Menu, ScreenIds.Records, ScreenIds.Daily, ScreenIds.Activity, ScreenIds.Game })
        {
            if (id == ScreenIds.Game)
            {
                app.Tabbar.SwitchScreen(1);
                app.Host.RunFor(0.4f);
                app.PlayFromHome();
            }
            else app.Tabbar.SwitchScreen(Array.IndexOf(app.Tabbar.TabScreens, id));
            app.Host.RunFor(0.5f);
            Assert.Equal(id, app.Current);
            var size = canvas.CanvasSize;
            // Canvas units, the same as the rectangles compared with it, with one unit of slack on
            // each side for rounding.
            var view = new Rect(-1f, -1f, size.X + 2f, size.Y + 2f);
            // Graphics that are practically transparent, by their own colour or by their group,
            // are left out, since they cannot be seen leaving the view.
            var shown = UIGraph.Collect(app.Scene).Where(i => i.groupAlpha > 0.01f && i.graphic.color.a > 0.01f).ToList();
            foreach (var item in shown)
            {
                var r = item.graphic.rectTransform.CanvasRect;
                if (r.width >= size.X - 1 && r.height >= size.Y - 1) continue; // backgrounds and dims
                Assert.True(view.Contains(r.min) && view.Contains(r.max), $"{id} at {width}x{height}: {Path(item.graphic.transform)} {r} leaves the view {size}");
            }
            // The full-screen Dim button lies behind dialogs and would overlap everything, so it
            // is excluded. Distinct keeps a button from being listed twice and reported as
            // overlapping itself.
            var buttons = shown.Select(i => i.graphic.GetComponent<Button>()).Where(b => b != null && b.gameObject.name != "Dim").Distinct()
                .Select(b => (b, r: b.GetComponent<RectTransform>().CanvasRect)).ToList();
            // Starting b after a compares each pair once and no button with itself.
            for (int a = 0; a < buttons.Count; a++)
                for (int b = a + 1; b < buttons.Count; b++)
                    Assert.False(Overlap(buttons[a].r, buttons[b].r), $"{id} at {width}x{height}: {Path(buttons[a].b.transform)} overlaps {Path(buttons[b].b.transform)}");
        }
    }

    /// <summary>
    /// Rectangles must share more than half a unit on both axes to count. With a ending at 100, a
    /// neighbour starting at 99.6 merely touches it, while one starting at 99 overlaps if their
    /// heights meet too.
    /// </summary>
    static bool Overlap(Rect a, Rect b) =>
        a.x < b.x + b.width - 0.5f && b.x < a.x + a.width - 0.5f && a.y < b.y + b.height - 0.5f && b.y < a.y + a.height - 0.5f;

    /// <summary>
    /// Builds the name from the root down, such as Canvas/Panel/Button, so that a failure message
    /// shows where the object sits.
    /// </summary>
    static string Path(Transform t) => t.parent == null ? t.gameObject.name : Path(t.parent) + "/" + t.gameObject.name;
}
