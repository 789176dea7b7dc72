namespace Blockwise.Engine;

/// <summary>Space kept free inside a layout group's edges, in canvas units.</summary>
public sealed class RectOffset
{
    public float left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(float left, float right, float top, float bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public float horizontal => left + right;
    public float vertical => top + bottom;
}

/// <summary>Overrides the sizes a layout group reads from a child; negative values mean "not set".</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout;
    public float minWidth = -1, minHeight = -1;
    public float preferredWidth = -1, preferredHeight = -1;
    public float flexibleWidth = -1, flexibleHeight = -1;

    internal float Min(int axis) => axis == 0 ? minWidth : minHeight;
    internal float Preferred(int axis) => axis == 0 ? preferredWidth : preferredHeight;
    internal float Flexible(int axis) => axis == 0 ? flexibleWidth : flexibleHeight;
}

/// <summary>
/// Places the active children of its rectangle (in sibling order, skipping those whose <see cref="LayoutElement"/>
/// ignores layout). Groups run every frame after Update, parents before children; see <see cref="LayoutRebuilder"/>.
/// Axis 0 is the width (measured from the left edge), axis 1 the height (measured down from the top edge).
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>The sizes children had before the group resized them, so a stretched child does not grow its own preference.</summary>
    readonly Dictionary<RectTransform, SizeMemo> memos = new();

    sealed class SizeMemo { public float[] natural = new float[2], assigned = new float[2]; public bool[] set = new bool[2]; }

    public RectTransform rectTransform => gameObject.GetOrAddComponent<RectTransform>();

    public override void OnEnable() => scene.Service<LayoutRebuilder>();

    /// <summary>The size the group needs for its children along an axis, padding included.</summary>
    public abstract float GetPreferredSize(int axis);
    public virtual float GetMinSize(int axis) => GetPreferredSize(axis);

    /// <summary>The group's own size while <see cref="SetLayout"/> runs.</summary>
    protected Vector2 layoutSize;

    /// <summary>Places the children now, inside the group's current rectangle.</summary>
    public void SetLayout()
    {
        layoutSize = rectTransform.size;
        Arrange();
    }

    protected abstract void Arrange();

    protected List<RectTransform> LayoutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var t in transform.Children)
        {
            var go = t.gameObject;
            if (!go.activeSelf || go.IsDestroyed) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null) continue;
            var le = go.GetComponent<LayoutElement>();
            if (le != null && le.enabled && le.ignoreLayout) continue;
            list.Add(rt);
        }
        if (memos.Count > list.Count) foreach (var gone in memos.Keys.Where(k => !list.Contains(k)).ToList()) memos.Remove(gone);
        return list;
    }

    /// <summary>The child's size as it would be without this group's resizing.</summary>
    protected float NaturalSize(RectTransform child, int axis)
    {
        if (!memos.TryGetValue(child, out var m)) memos[child] = m = new SizeMemo();
        float now = SizeOf(child, axis);
        // Someone else changed the size since the group set it: that is the new natural size.
        if (!m.set[axis] || MathF.Abs(now - m.assigned[axis]) > 0.001f) { m.natural[axis] = now; m.set[axis] = false; }
        return m.natural[axis];
    }

    protected float ChildMin(RectTransform child, int axis) => LayoutUtility.GetMinSize(child, axis);
    protected float ChildPreferred(RectTransform child, int axis) => MathF.Max(ChildMin(child, axis), LayoutUtility.GetPreferredSize(child, axis, NaturalSize(child, axis)));
    protected static float ChildFlexible(RectTransform child, int axis) => LayoutUtility.GetFlexibleSize(child, axis);

    /// <summary>Where content of this size starts on an axis, after padding and alignment.</summary>
    protected float GetStartOffset(int axis, float requiredWithoutPadding)
    {
        float required = requiredWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float surplus = AxisOf(layoutSize, axis) - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>0 for left/upper, 0.5 for centre/middle, 1 for right/lower.</summary>
    protected float AlignmentOnAxis(int axis)
    {
        int a = (int)childAlignment;
        return (axis == 0 ? a % 3 : a / 3) * 0.5f;
    }

    /// <summary>Puts a child at <paramref name="pos"/> from the left (axis 0) or top (axis 1) edge with the given size.</summary>
    protected void SetChild(RectTransform child, int axis, float pos, float size)
    {
        if (axis == 0)
        {
            child.anchorMin = new Vector2(0, child.anchorMin.Y);
            child.anchorMax = new Vector2(0, child.anchorMax.Y);
            child.sizeDelta = new Vector2(size, child.sizeDelta.Y);
            child.anchoredPosition = new Vector2(pos + size * child.pivot.X, child.anchoredPosition.Y);
        }
        else
        {
            child.anchorMin = new Vector2(child.anchorMin.X, 1);
            child.anchorMax = new Vector2(child.anchorMax.X, 1);
            child.sizeDelta = new Vector2(child.sizeDelta.X, size);
            child.anchoredPosition = new Vector2(child.anchoredPosition.X, -pos - size * (1 - child.pivot.Y));
        }
        if (memos.TryGetValue(child, out var m)) { m.assigned[axis] = size; m.set[axis] = true; }
    }

    protected static float AxisOf(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>A child's size on one axis; with its anchors together that is its size delta, no walk up the tree needed.</summary>
    static float SizeOf(RectTransform rt, int axis)
    {
        if (axis == 0 ? rt.anchorMin.X == rt.anchorMax.X : rt.anchorMin.Y == rt.anchorMax.Y) return AxisOf(rt.sizeDelta, axis);
        return AxisOf(rt.size, axis);
    }
}

/// <summary>Size questions a layout asks of a rectangle.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        if (le != null && le.Min(axis) >= 0) return le.Min(axis);
        var group = Group(rt);
        return group != null ? group.GetMinSize(axis) : 0;
    }

    /// <summary>
    /// A layout element's preferred size, else the preferred size of the rectangle's own layout group, else that of its
    /// text when a size fitter sizes it by its text, else <paramref name="fallback"/> (the rectangle's own size).
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis, float fallback)
    {
        var le = Element(rt);
        if (le != null && le.Preferred(axis) >= 0) return le.Preferred(axis);
        var group = Group(rt);
        if (group != null) return group.GetPreferredSize(axis);
        var fitter = rt.gameObject.GetComponent<ContentSizeFitter>();
        if (fitter != null && fitter.enabled && fitter.Fits(axis) && fitter.TryGetPreferred(axis, out float p)) return p;
        return fallback;
    }

    public static float GetPreferredSize(RectTransform rt, int axis) => GetPreferredSize(rt, axis, axis == 0 ? rt.size.X : rt.size.Y);

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        return le != null && le.Flexible(axis) >= 0 ? le.Flexible(axis) : 0;
    }

    /// <summary>Resizes along an axis keeping the anchors and the pivot's place.</summary>
    public static void SetSizeWithCurrentAnchors(RectTransform rt, int axis, float size)
    {
        var parentSize = rt.Parent?.size ?? Vector2.Zero;
        if (axis == 0) rt.sizeDelta = new Vector2(size - (rt.anchorMax.X - rt.anchorMin.X) * parentSize.X, rt.sizeDelta.Y);
        else rt.sizeDelta = new Vector2(rt.sizeDelta.X, size - (rt.anchorMax.Y - rt.anchorMin.Y) * parentSize.Y);
    }

    static LayoutElement Element(RectTransform rt)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        return le != null && le.enabled ? le : null;
    }

    static LayoutGroup Group(RectTransform rt)
    {
        var g = rt.gameObject.GetComponent<LayoutGroup>();
        return g != null && g.enabled ? g : null;
    }
}
