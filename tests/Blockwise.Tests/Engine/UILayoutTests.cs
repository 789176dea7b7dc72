/*
 * Checks how layout groups, size fitters and layout elements place and size rectangles on a
 * canvas. A test builds a group with children through the helpers, sets the layout properties,
 * runs a frame so that layout takes place, and compares positions measured from the group's
 * top-left corner. That corner is a pair of constants, so position checks through Offset hold only
 * while the group under test keeps it there. Expected numbers follow from padding, spacing and
 * child sizes.
 */
namespace Blockwise.Tests.Engine;

public class UILayoutTests
{
    // The group under test sits at (100, 100) on the canvas, 400 x 500, so its top edge is at 600.
    const float GroupLeft = 100, GroupTop = 600;

    /// <summary>
    /// Takes the height off the top edge because Rect is given the lower-left corner: a group 100
    /// high is placed at y = 500, and its top stays at 600 whatever the height. The rig is returned
    /// too, since the test needs it to add children and run frames.
    /// </summary>
    static (UiRig ui, RectTransform group) Group(float w = 400, float h = 500)
    {
        var ui = new UiRig();
        return (ui, ui.Rect("group", GroupLeft, GroupTop - h, w, h));
    }

    /// <summary>
    /// Starts the child at 0, 0 in its parent, so its final place comes from the layout. The width
    /// and height given here are its natural size, which groups use as its preference.
    /// </summary>
    static RectTransform Child(UiRig ui, RectTransform parent, string name, float w, float h) =>
        ui.Rect(name, 0, 0, w, h, parent.transform);

    /// <summary>Left edge and top edge of a child, measured from the group's left and top edges (down is positive).</summary>
    static (float left, float top) Offset(RectTransform child)
    {
        // Canvas y grows upwards, so the top offset is the group's top minus the child's upper
        // edge.
        var r = child.CanvasRect;
        return (r.x - GroupLeft, GroupTop - r.max.Y);
    }

    /// <summary>
    /// The padding leaves 370 x 430 of the 400 x 500 group, and the children with two gaps are 190
    /// high. For MiddleCenter the first top is 30 + (430 - 190) / 2 = 150 and the next 150 + 50 + 5
    /// = 205. The first left is 10 + (370 - 100) / 2 = 145, since each child is aligned by its own
    /// width.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, new float[] { 10, 10, 10 }, new float[] { 30, 85, 150 })]
    [InlineData(TextAnchor.MiddleCenter, new float[] { 145, 95, 120 }, new float[] { 150, 205, 270 })]
    [InlineData(TextAnchor.LowerRight, new float[] { 280, 180, 230 }, new float[] { 270, 325, 390 })]
    public void AVerticalGroupStacksChildrenInsideItsPaddingWithSpacingAndAlignment(TextAnchor alignment, float[] lefts, float[] tops)
    {
        var (ui, group) = Group();
        var layout = group.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(10, 20, 30, 40);
        layout.spacing = 5;
        layout.childAlignment = alignment;
        // With control and forced expansion off, the group positions the children but leaves their
        // sizes alone, which the loop below checks.
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        var sizes = new[] { (100f, 50f), (200f, 60f), (150f, 70f) };
        var children = sizes.Select((s, i) => Child(ui, group, $"c{i}", s.Item1, s.Item2)).ToList();
        ui.Host.RunFrames(1);

        for (int i = 0; i < 3; i++)
        {
            var (left, top) = Offset(children[i]);
            Assert.Equal(lefts[i], left, 3);
            Assert.Equal(tops[i], top, 3);
            Assert.Equal(new Vector2(sizes[i].Item1, sizes[i].Item2), children[i].size);
        }
        // Axis 1 is the height, where padding, children and the two gaps add up. Axis 0 is the
        // width, where the widest child counts, not the sum.
        Assert.Equal(30 + 40 + 180 + 10, layout.GetPreferredSize(1), 3);
        Assert.Equal(10 + 20 + 200, layout.GetPreferredSize(0), 3);
    }

    /// <summary>
    /// After two gaps of 15, 300 remain for the children; their preferences take 150, so 150 is
    /// free. Forced expansion gives every child a flexible share of at least 1. A share of 2 for
    /// the second splits it 1:2:1, giving 50 + 37.5 = 87.5 and 50 + 75 = 125. If the third prefers
    /// 80, just 120 is free, giving 80, 110 and 110.
    /// </summary>
    [Theory]
    [InlineData(true, -1f, -1f, new float[] { 100, 100, 100 })]
    [InlineData(true, 2f, -1f, new float[] { 87.5f, 125, 87.5f })]
    [InlineData(true, 2f, 80f, new float[] { 80, 110, 110 })]
    [InlineData(false, -1f, -1f, new float[] { 50, 50, 50 })]
    public void AHorizontalGroupSharesFreeWidthByFlexibleSize(bool expand, float secondFlexible, float thirdPreferred, float[] widths)
    {
        var (ui, group) = Group(330, 100);
        var layout = group.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 15;
        layout.childForceExpandWidth = expand;
        var children = Enumerable.Range(0, 3).Select(i => Child(ui, group, $"c{i}", 50, 20)).ToList();
        // A value of -1 means the element does not set that property, so the child's own size or
        // the group's default applies.
        children[1].gameObject.AddComponent<LayoutElement>().flexibleWidth = secondFlexible;
        children[2].gameObject.AddComponent<LayoutElement>().preferredWidth = thirdPreferred;
        ui.Host.RunFrames(1);

        // Builds the expected left edge from the expected widths and the spacing, so a wrong width
        // or gap also shows up in the children after it.
        float x = 0;
        for (int i = 0; i < 3; i++)
        {
            var (left, top) = Offset(children[i]);
            Assert.Equal(x, left, 3);
            Assert.Equal(widths[i], children[i].size.X, 3);
            // Height is controlled and force-expanded: the full height.
            Assert.Equal(0, top, 3);
            Assert.Equal(100, children[i].size.Y, 3);
            x += widths[i] + 15;
        }
    }

    /// <summary>
    /// The group writes widths into the same rectangles it reads preferences from, so it must tell
    /// its own writes from a size set by others. Stretching to (600 - 30) / 3 = 190 must leave the
    /// preferred width at 3 * 50 + 30 = 180, or the group could not shrink its children again.
    /// </summary>
    [Fact]
    public void StretchedChildrenDoNotGrowTheirOwnPreferenceFrameAfterFrame()
    {
        var (ui, group) = Group(600, 100);
        var layout = group.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 15;
        var children = Enumerable.Range(0, 3).Select(i => Child(ui, group, $"c{i}", 50, 20)).ToList();
        ui.Host.RunFrames(3);
        Assert.Equal(190, children[0].size.X, 3);
        Assert.Equal(180, layout.GetPreferredSize(0), 3);

        // At 300 wide the children get (300 - 30) / 3 = 90. Returning to 600 must give 190 again,
        // with no trace of the sizes in between.
        group.sizeDelta = new Vector2(300, 100);
        ui.Host.RunFrames(2);
        Assert.Equal(90, children[0].size.X, 3);
        group.sizeDelta = new Vector2(600, 100);
        ui.Host.RunFrames(2);
        Assert.Equal(190, children[0].size.X, 3);

        // A size set from outside is the child's new natural size.
        children[2].sizeDelta = new Vector2(120, 20);
        ui.Host.RunFrames(1);
        // The preference is now 50 + 50 + 120 + 30 = 250. The remaining 350 is split in three and
        // added to each natural width.
        Assert.Equal(250, layout.GetPreferredSize(0), 3);
        Assert.Equal(50 + 350f / 3, children[0].size.X, 3);
        Assert.Equal(120 + 350f / 3, children[2].size.X, 3);
    }

    [Fact]
    public void InactiveAndIgnoredChildrenTakeNoPlaceAndNewChildrenCanBePlacedAtOnce()
    {
        var (ui, group) = Group();
        var layout = group.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 10;
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        var a = Child(ui, group, "a", 100, 40);
        var hidden = Child(ui, group, "hidden", 100, 40);
        hidden.gameObject.SetActive(false);
        var ignored = Child(ui, group, "ignored", 100, 40);
        ignored.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        // Set before the layout runs, so the check below can show that the group did not move this
        // child.
        ignored.anchoredPosition = new Vector2(300, 300);
        var b = Child(ui, group, "b", 100, 40);
        ui.Host.RunFrames(1);

        Assert.Equal(0, Offset(a).top, 3);
        // 40 for a plus one gap of 10: the hidden and ignored children between them add neither
        // height nor spacing.
        Assert.Equal(50, Offset(b).top, 3);
        Assert.Equal(new Vector2(300, 300), ignored.anchoredPosition);

        var c = Child(ui, group, "c", 100, 40);
        // Lays the group out within this call. No frame runs between adding c and reading its
        // place, which is 2 * (40 + 10) = 100.
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);
        Assert.Equal(100, Offset(c).top, 3);
    }

    /// <summary>
    /// Cells fill row by row, so index 4 is row 1, column 1: left 20 + 110 = 130, top 10 + 55 = 65.
    /// The block measures 320 x 160 and is aligned as a whole: UpperCenter moves it by (380 - 320)
    /// / 2 = 30. A start corner on the right or at the bottom mirrors columns or rows inside the
    /// block, so cell 0 moves to left 240 or top 120.
    /// </summary>
    [Theory]
    // child index, column-major expectations for a 3-column grid of 7 cells: 100 x 50 cells, spacing 10 x 5, padding left 20 top 10.
    [InlineData(TextAnchor.UpperLeft, GridLayoutGroup.Corner.UpperLeft, 0, 20, 10)]
    [InlineData(TextAnchor.UpperLeft, GridLayoutGroup.Corner.UpperLeft, 4, 130, 65)]
    [InlineData(TextAnchor.UpperLeft, GridLayoutGroup.Corner.UpperLeft, 6, 20, 120)]
    [InlineData(TextAnchor.UpperCenter, GridLayoutGroup.Corner.UpperLeft, 2, 270, 10)]
    [InlineData(TextAnchor.MiddleLeft, GridLayoutGroup.Corner.UpperLeft, 3, 20, 230)]
    [InlineData(TextAnchor.UpperLeft, GridLayoutGroup.Corner.UpperRight, 0, 240, 10)]
    [InlineData(TextAnchor.UpperLeft, GridLayoutGroup.Corner.LowerLeft, 0, 20, 120)]
    public void AGridWithFixedColumnsFillsRowsFromItsStartCorner(TextAnchor alignment, GridLayoutGroup.Corner corner, int index, float left, float top)
    {
        var (ui, group) = Group();
        var grid = group.gameObject.AddComponent<GridLayoutGroup>();
        grid.padding = new RectOffset(20, 0, 10, 0);
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 5);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.childAlignment = alignment;
        grid.startCorner = corner;
        // The children are made 30 x 30 so that the size check shows the grid imposing its cell
        // size.
        var cells = Enumerable.Range(0, 7).Select(i => Child(ui, group, $"cell {i}", 30, 30)).ToList();
        ui.Host.RunFrames(1);

        var (l, t) = Offset(cells[index]);
        Assert.Equal(left, l, 3);
        Assert.Equal(top, t, 3);
        Assert.Equal(new Vector2(100, 50), cells[index].size);
        Assert.Equal(20 + 320, grid.GetPreferredSize(0), 3);
        Assert.Equal(10 + 160, grid.GetPreferredSize(1), 3);
    }

    /// <summary>
    /// Seven cells in two rows need four columns, so index 5 is row 1, column 1 and index 3 ends
    /// the first row at 20 + 3 * 110 = 350. Flexible fits as many columns as the 380 inside the
    /// padding allows: three take 320 and a fourth would need 430, so index 3 opens the second row.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, 5, 130, 65)]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, 3, 350, 10)]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, 3, 20, 65)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 0, 2, 20, 120)] // a count below one is one column
    public void AGridFindsItsColumnsFromRowsOrFromItsWidth(GridLayoutGroup.Constraint constraint, int count, int index, float left, float top)
    {
        var (ui, group) = Group();
        var grid = group.gameObject.AddComponent<GridLayoutGroup>();
        grid.padding = new RectOffset(20, 0, 10, 0);
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 5);
        grid.constraint = constraint;
        grid.constraintCount = count;
        var cells = Enumerable.Range(0, 7).Select(i => Child(ui, group, $"cell {i}", 30, 30)).ToList();
        ui.Host.RunFrames(1);

        var (l, t) = Offset(cells[index]);
        Assert.Equal(left, l, 3);
        Assert.Equal(top, t, 3);
    }

    [Fact]
    public void ASizeFitterSizesAGroupToItsChildrenAroundItsPivot()
    {
        var (ui, group) = Group();
        // The pivot is the point that stays put when the fitter changes the height. With it at the
        // top-left corner, the position has to be given for that corner, and the group grows
        // downwards.
        group.pivot = new Vector2(0, 1);
        group.anchoredPosition = new Vector2(GroupLeft, GroupTop);
        var layout = group.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(5, 5, 8, 12);
        layout.spacing = 4;
        // Forced expansion is switched off so that rows keep their preferred height instead of
        // sharing spare room.
        layout.childForceExpandHeight = false;
        var fitter = group.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 4; i++) Child(ui, group, $"row {i}", 100, 30);
        ui.Host.RunFrames(1);

        Assert.Equal(8 + 12 + 4 * 30 + 3 * 4, group.size.Y, 3);
        Assert.Equal(400, group.size.X, 3); // unconstrained
        Assert.Equal(GroupTop, group.CanvasRect.max.Y, 3);

        // The element's preferred height of 60 takes precedence over the child's own 30, and the
        // fifth row adds one more gap: 20 + 120 + 60 + 16 = 216.
        Child(ui, group, "row 4", 100, 30).gameObject.AddComponent<LayoutElement>().preferredHeight = 60;
        ui.Host.RunFrames(1);
        Assert.Equal(8 + 12 + 4 * 30 + 60 + 4 * 4, group.size.Y, 3);
    }

    [Fact]
    public void ASizeFitterSizesALabelToItsText()
    {
        var ui = new UiRig();
        var rt = ui.Rect("label", 100, 100, 10, 10);
        var text = rt.gameObject.AddComponent<Text>();
        text.text = "hello";
        text.fontSize = 40;
        var fitter = rt.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        ui.Host.RunFrames(1);
        // The expected size comes from the scene's own text measurer, so the test does not depend
        // on particular font metrics.
        Assert.Equal(ui.Scene.TextMeasurer.Measure("hello", 40, FontStyle.Normal), rt.size);

        // Changing the text is the sole trigger here: the fitter has to pick up the new preference
        // on the next frame without an explicit rebuild.
        text.text = "hello\nthere, world";
        ui.Host.RunFrames(1);
        Assert.Equal(ui.Scene.TextMeasurer.Measure(text.text, 40, FontStyle.Normal), rt.size);
    }

    /// <summary>
    /// Sizes depend on both levels: the column needs the row's preferred height, and the row can
    /// place its children correctly once the column has placed and sized it. The result must not
    /// depend on which component was added first.
    /// </summary>
    [Fact]
    public void NestedGroupsLayOutOuterFirstWhateverOrderTheyWereMadeIn()
    {
        var (ui, outer) = Group();
        var inner = Child(ui, outer, "inner", 10, 10);
        // The inner group's component exists before the outer one's.
        var row = inner.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.padding = new RectOffset(0, 0, 5, 5);
        row.childControlHeight = false;
        row.childForceExpandWidth = false;
        var a = Child(ui, inner, "a", 80, 60);
        var b = Child(ui, inner, "b", 120, 40);
        var column = outer.gameObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(0, 0, 20, 0);
        // With forced expansion the column would stretch its one child over the free height,
        // hiding the preferred height of 60 + 5 + 5 = 70 that is checked below.
        column.childForceExpandHeight = false;
        var probe = outer.gameObject.AddComponent<LayoutProbe>();
        probe.watched = b;
        ui.Host.RunFrames(1);

        // The row asks for its tallest child plus padding and gets the column's full width.
        Assert.Equal(new Vector2(400, 70), inner.size);
        Assert.Equal(20, Offset(inner).top, 3);
        Assert.Equal(0, Offset(a).left, 3);
        // 20 from the column's padding plus 5 from the row's.
        Assert.Equal(25, Offset(a).top, 3);
        Assert.Equal(80, Offset(b).left, 3);
        Assert.Equal(25, Offset(b).top, 3);
        // Widths are controlled without force-expand: each keeps its own; heights are left alone.
        Assert.Equal(new Vector2(80, 60), a.size);
        Assert.Equal(new Vector2(120, 40), b.size);
        // Late code in the same frame already sees the placed children.
        Assert.Equal(b.CanvasRect.x, probe.seenLeft, 3);
    }

    /// <summary>
    /// Records where the watched rectangle stands at the first LateUpdate, which shows whether
    /// layout has already been applied by then.
    /// </summary>
    sealed class LayoutProbe : Behaviour
    {
        /// <summary>
        /// Must be set before the first frame runs, because LateUpdate reads it without a null
        /// check.
        /// </summary>
        public RectTransform watched;
        public float seenLeft = float.NaN;
        public override void LateUpdate()
        {
            // NaN marks that nothing has been read yet, since any ordinary number could be a real
            // coordinate. Later frames leave the first reading untouched.
            if (float.IsNaN(seenLeft)) seenLeft = watched.CanvasRect.x;
        }
    }
}
