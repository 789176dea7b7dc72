/// <summary>
/// Swaps a layout container's margins, spacings and sizes for values authored per screen shape
/// (normal, large, equal-2, tablet). A record left on its default values changes nothing.
/// </summary>
public class LayoutSupportDisplay : MonoHandler
{
    public enum LayoutSupportType { SingleElement = 0, RowOrColumnGroup = 1, GridGroup = 2 }

    public sealed class LayoutValue
    {
        /// <summary>
        /// Plain minimum sizes, or divisors of the target's size when useRateRect is set and
        /// rectTarget is present.
        /// </summary>
        public float minWidth, minHeight;
        public bool useDefaultValue = true;
        public bool useRateRect;
    }

    public sealed class RowOrColumnValue
    {
        public int left, right, top, bottom;
        public float spacing;
        public bool useDefaultValue = true;
    }

    public sealed class GridValue
    {
        public int left, right, top, bottom;
        public Vector2 cellsize, spacing;
        public bool useDefaultValue = true;
    }

    public LayoutSupportType layoutSupportType;
    /// <summary>
    /// Read only for a SingleElement record with useRateRect; while it is null, that record's
    /// numbers are applied as plain minimum sizes.
    /// </summary>
    public RectTransform rectTarget;

    public LayoutValue layoutNormalRatio = new(), layoutLarge2Ratio = new(), layoutEqual2Ratio = new(), layoutTabletRatio = new();
    public RowOrColumnValue layoutGroupNormalRatio = new(), layoutGroupLarge2Ratio = new(), layoutGroupEqual2Ratio = new(), layoutGroupTabletRatio = new();
    public GridValue gridLayoutGroupNormalRatio = new(), gridLayoutGroupLarge2Ratio = new(), gridLayoutGroupEqual2Ratio = new(), gridLayoutGroupTabletRatio = new();

    /// <summary>Re-apply every frame (set by a rate-rect element, which follows its target).</summary>
    public bool isUpdate;

    (int w, int h) setUpFor;

    /// <summary>The class chosen by the last <see cref="SetUp"/>.</summary>
    public ScreenShapeClass ShapeClass { get; private set; }

    public override void Start() => SetUp();

    public override void Update()
    {
        // A size change takes the first branch even when isUpdate is off, so a static layout is
        // set up again only when the width or height differs from the last set-up.
        if ((scene.display.width, scene.display.height) != setUpFor) WindowChangeStart();
        else if (isUpdate) SetUp();
    }

    /// <summary>The window changed size: the class may have changed with it.</summary>
    public void WindowChangeStart() => SetUp();

    public void SetUp()
    {
        // Stored on every set-up, whichever caller asked for it; otherwise Update would see a
        // difference each frame and redo the layout without end.
        setUpFor = (scene.display.width, scene.display.height);
        ShapeClass = RatioResolution.Classify(RatioResolution.GetResolution());
        switch (layoutSupportType)
        {
            // Pick takes its records by position, in the order normal, large, equal-2, tablet; all
            // four share a type, so the compiler would not notice a swap.
            case LayoutSupportType.SingleElement: ApplyElement(Pick(layoutNormalRatio, layoutLarge2Ratio, layoutEqual2Ratio, layoutTabletRatio)); break;
            case LayoutSupportType.RowOrColumnGroup: ApplyGroup(Pick(layoutGroupNormalRatio, layoutGroupLarge2Ratio, layoutGroupEqual2Ratio, layoutGroupTabletRatio)); break;
            case LayoutSupportType.GridGroup: ApplyGrid(Pick(gridLayoutGroupNormalRatio, gridLayoutGroupLarge2Ratio, gridLayoutGroupEqual2Ratio, gridLayoutGroupTabletRatio)); break;
        }
    }

    /// <summary>
    /// Reads ShapeClass, so SetUp must classify first. A class without its own arm gets the normal
    /// record.
    /// </summary>
    T Pick<T>(T normal, T large, T equal2, T tablet) => ShapeClass switch
    {
        ScreenShapeClass.Large => large,
        ScreenShapeClass.Equal2 => equal2,
        ScreenShapeClass.Tablet => tablet,
        _ => normal,
    };

    void ApplyElement(LayoutValue v)
    {
        if (v == null || v.useDefaultValue) return;
        // The element is added when missing, unlike the group and grid cases, which need their
        // component on this object already.
        var element = gameObject.GetOrAddComponent<LayoutElement>();
        if (v.useRateRect && rectTarget != null)
        {
            // The target can change size while the window does not, so from here on Update runs
            // SetUp each frame to follow it.
            isUpdate = true;
            var size = rectTarget.size;
            // A divisor of 0 means "as large as the target", not a division by zero.
            element.minHeight = size.Y / (v.minHeight == 0f ? (size.Y == 0f ? 1f : size.Y) : v.minHeight);
            // A target 300 wide with minWidth 4 gives a minimum width of 75, so a larger number
            // makes a smaller element.
            element.minWidth = size.X / (v.minWidth == 0f ? (size.X == 0f ? 1f : size.X) : v.minWidth);
        }
        else
        {
            element.minHeight = v.minHeight;
            element.minWidth = v.minWidth;
        }
    }

    void ApplyGroup(RowOrColumnValue v)
    {
        if (v == null || v.useDefaultValue) return;
        // Looks up the shared base type, so one record type serves both rows and columns.
        var group = GetComponent<HorizontalOrVerticalLayoutGroup>();
        if (group == null) return;
        group.padding = new RectOffset(v.left, v.right, v.top, v.bottom);
        group.spacing = v.spacing;
    }

    void ApplyGrid(GridValue v)
    {
        if (v == null || v.useDefaultValue) return;
        var grid = GetComponent<GridLayoutGroup>();
        if (grid == null) return;
        grid.padding = new RectOffset(v.left, v.right, v.top, v.bottom);
        grid.spacing = v.spacing;
        // The cell size is replaced together with padding and spacing, so a grid record not left
        // on its defaults needs all of them filled in.
        grid.cellSize = v.cellsize;
    }
}
