/// <summary>
/// Keeps a panel's width to a centred portrait column when the view is wider than the column it was made for (a
/// landscape window), leaving its vertical anchors as they are: the page's background fills the window and what
/// was made for a phone's width stands in the middle. On a narrower view the panel spans its parent's width.
/// </summary>
public class ColumnFit : MonoHandler
{
    RectTransform rt;
    Canvas canvas;
    Vector2 fitted = new(-1, -1);

    public override void Awake()
    {
        rt = GetComponent<RectTransform>();
        canvas = GetComponentInParent<Canvas>();
        Apply();
    }

    public override void LateUpdate() => Apply();

    void Apply()
    {
        if (rt == null || canvas == null) return;
        var size = canvas.CanvasSize;
        if (size == fitted) return;
        fitted = size;
        float column = size.Y * ScreenShape.ColumnAspect;
        bool wide = size.X > column + 0.5f;
        rt.anchorMin = new Vector2(wide ? 0.5f : 0f, rt.anchorMin.Y);
        rt.anchorMax = new Vector2(wide ? 0.5f : 1f, rt.anchorMax.Y);
        rt.sizeDelta = new Vector2(wide ? column : 0f, rt.sizeDelta.Y);
        rt.pivot = new Vector2(0.5f, rt.pivot.Y);
        rt.anchoredPosition = new Vector2(0f, rt.anchoredPosition.Y);
    }
}
