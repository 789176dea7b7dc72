using System.Runtime.InteropServices;
using Rlgl = Raylib_cs.Rlgl;
using DrawMode = Raylib_cs.DrawMode;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Blockwise.Desktop.Rendering;

/// <summary>
/// One frame as data: the window's size and background, and every textured quad, clip and shift of the view the
/// renderers asked for, in order. The renderers only record; <see cref="Submit"/> hands the frame to the graphics
/// library. Two frames with the same record (and no texture made or dropped between them, see
/// <see cref="TextureGeneration"/>) show the same pixels, which is what lets the host skip drawing a frame whose
/// picture did not change.
/// </summary>
sealed class DrawList
{
    enum OpKind { Quad, Scissor, EndScissor, Shift, EndShift }

    // Plain numbers only and no padding, so two records compare as bytes.
    [StructLayout(LayoutKind.Sequential)]
    struct Op
    {
        public OpKind Kind;
        public uint Texture, Colour;
        public Vector2 P0, P1, P2, P3, T0, T1, T2, T3;
    }

    Op[] ops = new Op[1024];
    int count;
    int shiftX, shiftY;

    /// <summary>The window's size in pixels.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>The colour the window is cleared with.</summary>
    public RColor Background { get; private set; }
    /// <summary>The count of textures made and dropped up to this frame: the same quads over other pixels are another picture.</summary>
    public long TextureGeneration { get; set; }

    /// <summary>Empties the record for a new frame of a window this size.</summary>
    public void Begin(int width, int height, RColor background)
    {
        count = 0;
        shiftX = shiftY = 0;
        Width = width; Height = height; Background = background;
        TextureGeneration = 0;
    }

    ref Op Next(OpKind kind)
    {
        if (count == ops.Length) Array.Resize(ref ops, ops.Length * 2);
        ref var op = ref ops[count++];
        op = default;
        op.Kind = kind;
        return ref op;
    }

    /// <summary>Where the view starts in the window: positions and clips that follow are in view pixels.</summary>
    public void BeginShift(int x, int y)
    {
        ref var op = ref Next(OpKind.Shift);
        op.P0 = new Vector2(x, y);
        shiftX = x; shiftY = y;
    }

    public void EndShift()
    {
        Next(OpKind.EndShift);
        shiftX = shiftY = 0;
    }

    /// <summary>Clips what follows to a rectangle of view pixels (window pixels outside a shift).</summary>
    public void BeginScissor(int x, int y, int w, int h)
    {
        ref var op = ref Next(OpKind.Scissor);
        op.P0 = new Vector2(x + shiftX, y + shiftY);
        op.P1 = new Vector2(w, h);
    }

    public void EndScissor()
    {
        if (count > 0 && ops[count - 1].Kind == OpKind.EndScissor) return;
        Next(OpKind.EndScissor);
    }

    /// <summary>
    /// A quad given by its corners (top-left, top-right, bottom-right, bottom-left) and the texture window it shows.
    /// Corners may come in either winding: culling is off for 2D.
    /// </summary>
    public void Quad(uint texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, float u0, float v0, float u1, float v1, RColor c)
    {
        if (c.A == 0) return;
        Quad(texture, tl, tr, br, bl, new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1), c);
    }

    /// <summary>A quad with a texture coordinate for each corner.</summary>
    public void Quad(uint texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Vector2 uvBl, RColor c)
    {
        if (c.A == 0) return;
        ref var op = ref Next(OpKind.Quad);
        op.Texture = texture;
        op.Colour = (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
        op.P0 = tl; op.P1 = tr; op.P2 = br; op.P3 = bl;
        op.T0 = uvTl; op.T1 = uvTr; op.T2 = uvBr; op.T3 = uvBl;
    }

    /// <summary>An axis-aligned rectangle in one colour.</summary>
    public void Rect(float x, float y, float w, float h, RColor c) =>
        Quad(WhiteTexture, new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h), 0, 0, 1, 1, c);

    /// <summary>Triangles from a centre to consecutive rim points; each point carries its texture coordinate.</summary>
    public void Fan(uint texture, Vector2 centre, Vector2 centreUv, ReadOnlySpan<Vector2> rim, ReadOnlySpan<Vector2> rimUv, RColor c)
    {
        if (c.A == 0 || rim.Length < 2) return;
        // Each triangle is a quad with its last corner doubled, like everything else here.
        for (int i = 0; i < rim.Length - 1; i++)
            Quad(texture, centre, rim[i], rim[i + 1], rim[i + 1], centreUv, rimUv[i], rimUv[i + 1], rimUv[i + 1], c);
    }

    /// <summary>Stands for the graphics library's plain white texture, for solid colours.</summary>
    public const uint WhiteTexture = 0;

    /// <summary>Whether this frame shows exactly what <paramref name="other"/> showed.</summary>
    public bool SameAs(DrawList other)
    {
        if (other == null || other.count != count || other.Width != Width || other.Height != Height
            || !other.Background.Equals(Background) || other.TextureGeneration != TextureGeneration) return false;
        var mine = MemoryMarshal.AsBytes(ops.AsSpan(0, count));
        var theirs = MemoryMarshal.AsBytes(other.ops.AsSpan(0, other.count));
        return mine.SequenceEqual(theirs);
    }

    /// <summary>Draws the record: between the graphics library's begin and end of a frame.</summary>
    public void Submit()
    {
        RL.ClearBackground(Background);
        bool scissor = false, shifted = false;
        for (int i = 0; i < count; i++)
        {
            ref var op = ref ops[i];
            switch (op.Kind)
            {
                case OpKind.Quad:
                    i = SubmitRun(i) - 1;
                    break;
                case OpKind.Scissor:
                    RL.BeginScissorMode((int)op.P0.X, (int)op.P0.Y, (int)op.P1.X, (int)op.P1.Y);
                    scissor = true;
                    break;
                case OpKind.EndScissor:
                    if (scissor) RL.EndScissorMode();
                    scissor = false;
                    break;
                case OpKind.Shift:
                    RL.BeginMode2D(new Raylib_cs.Camera2D(op.P0, Vector2.Zero, 0f, 1f));
                    shifted = true;
                    break;
                case OpKind.EndShift:
                    if (shifted) RL.EndMode2D();
                    shifted = false;
                    break;
            }
        }
        if (scissor) RL.EndScissorMode();
        if (shifted) RL.EndMode2D();
    }

    /// <summary>Quads from <paramref name="start"/> that share a texture, in one go; returns where the run ended.</summary>
    int SubmitRun(int start)
    {
        const int MostPerRun = 1024;
        uint texture = ops[start].Texture;
        uint bound = texture == WhiteTexture ? Rlgl.GetTextureIdDefault() : texture;
        int end = start;
        while (end < count && end - start < MostPerRun && ops[end].Kind == OpKind.Quad && ops[end].Texture == texture) end++;
        Rlgl.CheckRenderBatchLimit(4 * (end - start));
        Rlgl.SetTexture(bound);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        for (int i = start; i < end; i++)
        {
            ref var op = ref ops[i];
            uint c = op.Colour;
            Rlgl.Color4ub((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
            // Counter-clockwise as the library expects: top-left, bottom-left, bottom-right, top-right.
            Rlgl.TexCoord2f(op.T0.X, op.T0.Y); Rlgl.Vertex2f(op.P0.X, op.P0.Y);
            Rlgl.TexCoord2f(op.T3.X, op.T3.Y); Rlgl.Vertex2f(op.P3.X, op.P3.Y);
            Rlgl.TexCoord2f(op.T2.X, op.T2.Y); Rlgl.Vertex2f(op.P2.X, op.P2.Y);
            Rlgl.TexCoord2f(op.T1.X, op.T1.Y); Rlgl.Vertex2f(op.P1.X, op.P1.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return end;
    }
}
