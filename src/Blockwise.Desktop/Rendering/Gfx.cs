using Rlgl = Raylib_cs.Rlgl;
using DrawMode = Raylib_cs.DrawMode;
using RColor = Raylib_cs.Color;

namespace Blockwise.Desktop.Rendering;

/// <summary>Textured quads and fans with arbitrary corners, straight into raylib's batch.</summary>
static class Gfx
{
    /// <summary>Where the game's portrait column starts in the window; scissor rectangles are moved by it.</summary>
    public static (int x, int y) ViewOffset;

    public static void BeginScissor(int x, int y, int w, int h) => Raylib_cs.Raylib.BeginScissorMode(x + ViewOffset.x, y + ViewOffset.y, w, h);

    public static RColor ToRl(Color c) => new(To8(c.r), To8(c.g), To8(c.b), To8(c.a));
    static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static uint WhiteTexture => Rlgl.GetTextureIdDefault();

    /// <summary>
    /// A quad given by its screen corners (top-left, top-right, bottom-right, bottom-left) and the texture
    /// window it shows. Corners may come in either winding: culling is off for 2D.
    /// </summary>
    public static void Quad(uint texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl,
        float u0, float v0, float u1, float v1, RColor c)
    {
        if (c.A == 0) return;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>An axis-aligned screen rectangle in one colour.</summary>
    public static void Rect(float x, float y, float w, float h, RColor c) =>
        Quad(WhiteTexture, new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h), 0, 0, 1, 1, c);

    /// <summary>Triangles from a centre to consecutive rim points; each point carries its texture coordinate.</summary>
    public static void Fan(uint texture, Vector2 centre, Vector2 centreUv, ReadOnlySpan<Vector2> rim, ReadOnlySpan<Vector2> rimUv, RColor c)
    {
        if (c.A == 0 || rim.Length < 2) return;
        Rlgl.CheckRenderBatchLimit(4 * (rim.Length - 1));
        // Each triangle goes in as a quad with its last corner doubled: rlgl keeps a texture only across
        // draws of one mode, and everything else here is quads.
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        for (int i = 0; i < rim.Length - 1; i++)
        {
            Rlgl.TexCoord2f(centreUv.X, centreUv.Y); Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.TexCoord2f(rimUv[i].X, rimUv[i].Y); Rlgl.Vertex2f(rim[i].X, rim[i].Y);
            Rlgl.TexCoord2f(rimUv[i + 1].X, rimUv[i + 1].Y); Rlgl.Vertex2f(rim[i + 1].X, rim[i + 1].Y);
            Rlgl.TexCoord2f(rimUv[i + 1].X, rimUv[i + 1].Y); Rlgl.Vertex2f(rim[i + 1].X, rim[i + 1].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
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

    /// <summary>Draws the part between two texture coordinates.</summary>
    public void Draw(uint texture, float u0, float v0, float u1, float v1, RColor c) =>
        Gfx.Quad(texture, At(u0, v0), At(u1, v0), At(u1, v1), At(u0, v1), u0, v0, u1, v1, c);

    public void Draw(uint texture, RColor c, bool flipX = false, bool flipY = false) =>
        Gfx.Quad(texture, TopLeft, TopRight, At(1, 1), BottomLeft,
            flipX ? 1 : 0, flipY ? 1 : 0, flipX ? 0 : 1, flipY ? 0 : 1, c);
}
