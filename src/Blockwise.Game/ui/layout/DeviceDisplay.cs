/// <summary>
/// What the device says about the parts of its screen that content should avoid: the safe area and the
/// display cutouts, in pixels (origin top-left). A desktop window has neither, so by default the safe
/// area is the whole view; a host or a test on a phone shape sets them.
/// </summary>
public sealed class DeviceDisplay
{
    /// <summary>The safe area in pixels; null means the whole view.</summary>
    public Rect? safeArea;
    public readonly List<Rect> cutouts = new();

    public static DeviceDisplay Of(Scene scene) => scene.Service<DeviceDisplay>();

    public Rect SafeArea(Display display) => safeArea ?? new Rect(0, 0, display.width, display.height);
}

/// <summary>Edge offsets of a rectangle (its corners from the anchor corners), as the layout components set them.</summary>
public static class RectOffsets
{
    public static Vector2 OffsetMin(this RectTransform rt) => rt.anchoredPosition - rt.sizeDelta * rt.pivot;

    public static Vector2 OffsetMax(this RectTransform rt) => rt.anchoredPosition + rt.sizeDelta * (Vector2.One - rt.pivot);

    public static void SetOffsets(this RectTransform rt, Vector2 offsetMin, Vector2 offsetMax)
    {
        rt.sizeDelta = offsetMax - offsetMin;
        rt.anchoredPosition = offsetMin + rt.sizeDelta * rt.pivot;
    }
}
