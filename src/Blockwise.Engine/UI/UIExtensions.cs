namespace Blockwise.Engine;

public static class UIExtensions
{
    /// <summary>The screen pixel at the centre of a UI rectangle.</summary>
    public static Vector2 ScreenCenter(this RectTransform rt)
    {
        var canvas = rt.RootCanvas ?? throw new ArgumentException($"'{rt.gameObject.name}' is on no canvas");
        return canvas.CanvasToScreen(System.Numerics.Vector2.Transform(rt.rect.center, rt.LocalToCanvas));
    }
}
