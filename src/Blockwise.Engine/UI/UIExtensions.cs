namespace Blockwise.Engine;

public static class UIExtensions
{
    /// <summary>The screen pixel at the centre of a UI rectangle.</summary>
    public static Vector2 ScreenCenter(this RectTransform rt)
    {
        var canvas = rt.RootCanvas ?? throw new ArgumentException($"'{rt.gameObject.name}' is on no canvas");
        return canvas.CanvasToScreen(System.Numerics.Vector2.Transform(rt.rect.center, rt.LocalToCanvas));
    }

    /// <summary>The rectangle's bounds in screen pixels: x, y is the top-left corner (y down); empty off any canvas.</summary>
    public static Rect ScreenBounds(this RectTransform rt)
    {
        var canvas = rt?.RootCanvas;
        if (canvas == null) return default;
        var c = rt.CanvasRect;
        var a = canvas.CanvasToScreen(c.min);
        var b = canvas.CanvasToScreen(c.max);
        return Rect.MinMax(System.Numerics.Vector2.Min(a, b), System.Numerics.Vector2.Max(a, b));
    }
}
