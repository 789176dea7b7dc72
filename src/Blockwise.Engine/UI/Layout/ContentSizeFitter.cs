namespace Blockwise.Engine;

/// <summary>
/// Sizes its rectangle to what it holds: the preferred size of the layout group on the same object, else of its text,
/// else of its <see cref="LayoutElement"/>. The pivot stays put, so the pivot decides which edge grows.
/// </summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, PreferredSize }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    public override void OnEnable() => scene.Service<LayoutRebuilder>();

    internal bool Fits(int axis) => (axis == 0 ? horizontalFit : verticalFit) == FitMode.PreferredSize;

    internal bool TryGetPreferred(int axis, out float size)
    {
        var group = gameObject.GetComponent<LayoutGroup>();
        if (group != null && group.enabled) { size = group.GetPreferredSize(axis); return true; }
        var text = gameObject.GetComponent<Text>();
        if (text != null && text.enabled) { var p = text.PreferredSize; size = axis == 0 ? p.X : p.Y; return true; }
        var le = gameObject.GetComponent<LayoutElement>();
        if (le != null && le.enabled && le.Preferred(axis) >= 0) { size = le.Preferred(axis); return true; }
        size = 0;
        return false;
    }

    /// <summary>Applies the fit now.</summary>
    public void SetLayout()
    {
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        for (int axis = 0; axis < 2; axis++)
            if (Fits(axis) && TryGetPreferred(axis, out float size))
                LayoutUtility.SetSizeWithCurrentAnchors(rt, axis, size);
    }
}
