using RColor = Raylib_cs.Color;

namespace Blockwise.Desktop.Rendering;

/// <summary>Colours in the graphics library's form.</summary>
static class Gfx
{
    public static RColor ToRl(Color c) => new(To8(c.r), To8(c.g), To8(c.b), To8(c.a));
    static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>A screen-space parallelogram (an element's rectangle after its transforms) with bilinear lookup.</summary>
readonly struct ScreenQuad
{
    public readonly Vector2 TopLeft, TopRight, BottomLeft;
    public ScreenQuad(Vector2 topLeft, Vector2 topRight, Vector2 bottomLeft) { TopLeft = topLeft; TopRight = topRight; BottomLeft = bottomLeft; }

    /// <summary>The screen point at texture coordinates (u right, v down) across the quad.</summary>
    public Vector2 At(float u, float v) => TopLeft + (TopRight - TopLeft) * u + (BottomLeft - TopLeft) * v;
    public float Width => (TopRight - TopLeft).Length();
    public float Height => (BottomLeft - TopLeft).Length();
    public Vector2 Centre => At(0.5f, 0.5f);

    public bool IsOffscreen(int screenW, int screenH)
    {
        var a = TopLeft; var b = TopRight; var c = BottomLeft; var d = At(1, 1);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return maxX < 0 || maxY < 0 || minX > screenW || minY > screenH;
    }

    /// <summary>Records the part between two texture coordinates.</summary>
    public void Draw(DrawList list, uint texture, float u0, float v0, float u1, float v1, RColor c) =>
        list.Quad(texture, At(u0, v0), At(u1, v0), At(u1, v1), At(u0, v1), u0, v0, u1, v1, c);

    public void Draw(DrawList list, uint texture, RColor c, bool flipX = false, bool flipY = false) =>
        list.Quad(texture, TopLeft, TopRight, At(1, 1), BottomLeft,
            flipX ? 1 : 0, flipY ? 1 : 0, flipX ? 0 : 1, flipY ? 0 : 1, c);
}
