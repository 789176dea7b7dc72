using System.Runtime.CompilerServices;

namespace Blockwise.Desktop.Art;

/// <summary>Straight-alpha colour with float channels, for painting on the CPU.</summary>
readonly struct Rgba
{
    public readonly float R, G, B, A;
    public Rgba(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static Rgba From(Color c) => new(c.r, c.g, c.b, c.a);
    public static readonly Rgba White = new(1, 1, 1, 1);

    public Rgba WithAlpha(float a) => new(R, G, B, a);
    /// <summary>Towards white by t.</summary>
    public Rgba Lighten(float t) => new(R + (1 - R) * t, G + (1 - G) * t, B + (1 - B) * t, A);
    /// <summary>Towards a deeper, slightly more saturated shade by t (plain black looks muddy on bright hues).</summary>
    public Rgba Darken(float t)
    {
        var deep = new Rgba(R * R * 0.85f, G * G * 0.85f, B * B * 0.85f, A);
        return Lerp(this, deep, Math.Clamp(t * 1.4f, 0, 1)).Scale(1 - t * 0.35f);
    }
    public Rgba Scale(float f) => new(R * f, G * f, B * f, A);
    public float Luma => 0.299f * R + 0.587f * G + 0.114f * B;
    public Rgba Desaturate(float t) { float l = Luma; return Lerp(this, new Rgba(l, l, l, A), t); }

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>
/// A picture in premultiplied RGBA that shapes are composited onto, back to front.
/// Art coordinates put the origin at the centre with y down; one art unit is the shorter side.
/// Channels are kept as 16-bit fractions: smooth enough for many layers of soft edges, at half the memory
/// of floats (a large panel is painted at several megapixels). The pixels live outside the managed heap and
/// are handed back as soon as the raster is disposed, so painting leaves no large garbage behind.
/// </summary>
sealed unsafe class Raster : NativeBlock
{
    const float One = 65535f, InvOne = 1f / 65535f;

    public readonly int Width, Height;
    ushort* px => (ushort*)Block;
    /// <summary>Pixels per art unit.</summary>
    public readonly float Unit;
    /// <summary>Half extents of the picture in art units.</summary>
    public readonly Vector2 Half;
    /// <summary>Width of the edge smoothing in art units (about one pixel).</summary>
    public readonly float Aa;

    public Raster(int width, int height) : base((nuint)Math.Max(1, width) * (nuint)Math.Max(1, height) * 4 * sizeof(ushort), zeroed: true)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Unit = Math.Min(Width, Height);
        Half = new Vector2(Width / Unit * 0.5f, Height / Unit * 0.5f);
        Aa = 1f / Unit;
    }

    /// <summary>Art-space position of a pixel centre.</summary>
    public Vector2 ToArt(int x, int y) => new((x + 0.5f - Width * 0.5f) / Unit, (y + 0.5f - Height * 0.5f) / Unit);

    /// <summary>
    /// Fills the inside of a signed distance field (negative inside, art units) with a colour chosen per pixel.
    /// <paramref name="softness"/> widens the edge for shadows and glows.
    /// </summary>
    public void Fill(Func<Vector2, float> field, Func<Vector2, float, Rgba> shade, float softness = 0f)
    {
        float edge = Aa + softness;
        // Rows are independent, and the fields and shaders are pure, so rows paint in parallel.
        Parallel.For(0, Height, y => FillRow(y, field, shade, softness, edge));
    }

    // The per-pixel loops are compiled optimised at once: the first frames paint with them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void FillRow(int y, Func<Vector2, float> field, Func<Vector2, float, Rgba> shade, float softness, float edge)
    {
        for (int x = 0; x < Width; x++)
        {
            var p = ToArt(x, y);
            float d = field(p);
            if (d > edge) continue;
            float cover = softness > 0
                ? SmoothStep(edge, -edge, d)
                : Math.Clamp(0.5f - d / Aa, 0f, 1f);
            if (cover <= 0f) continue;
            Over(x, y, shade(p, d), cover);
        }
    }

    public void Fill(Func<Vector2, float> field, Rgba color, float softness = 0f) => Fill(field, (_, _) => color, softness);

    /// <summary>Paints every pixel through a function giving colour and coverage (gradients, glows).</summary>
    public void Paint(Func<Vector2, Rgba> shade)
    {
        Parallel.For(0, Height, y => PaintRow(y, shade));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void PaintRow(int y, Func<Vector2, Rgba> shade)
    {
        for (int x = 0; x < Width; x++)
        {
            var c = shade(ToArt(x, y));
            if (c.A > 0) Over(x, y, c, 1f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Over(int x, int y, Rgba c, float cover)
    {
        float a = Math.Clamp(c.A * cover, 0f, 1f);
        if (a <= 0) return;
        var p = px + (y * Width + x) * 4;
        float k = 1f - a;
        p[0] = To16(Math.Clamp(c.R, 0f, 1f) * a + p[0] * InvOne * k);
        p[1] = To16(Math.Clamp(c.G, 0f, 1f) * a + p[1] * InvOne * k);
        p[2] = To16(Math.Clamp(c.B, 0f, 1f) * a + p[2] * InvOne * k);
        p[3] = To16(a + p[3] * InvOne * k);
    }

    static ushort To16(float v) => (ushort)Math.Clamp((int)(v * One + 0.5f), 0, 65535);

    /// <summary>
    /// Straight-alpha RGBA bytes. Transparent pixels take the colour of their nearest painted neighbour,
    /// so filtering and mipmaps do not pull dark fringes into the edges. The raster is spent afterwards:
    /// its colours are turned to straight alpha in place.
    /// </summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        fixed (byte* p = bytes) WriteRgba8(p);
        return bytes;
    }

    /// <summary>The same bytes as <see cref="ToRgba8"/>, in a buffer outside the managed heap.</summary>
    public PixelBuffer ToPixels()
    {
        var buffer = new PixelBuffer(Width, Height);
        WriteRgba8(buffer.Data);
        return buffer;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void WriteRgba8(byte* bytes)
    {
        var px = this.px;
        int n = Width * Height;
        // 0: transparent, colour unknown; 1: colour known.
        var state = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)n);
        try
        {
            Parallel.For(0, Height, y => StraightenRow(y, state));
            Bleed(state, n, 4);
            for (int i = 0; i < n; i++)
            {
                bool known = state[i] != 0;
                bytes[i * 4] = known ? To8(px[i * 4]) : (byte)0;
                bytes[i * 4 + 1] = known ? To8(px[i * 4 + 1]) : (byte)0;
                bytes[i * 4 + 2] = known ? To8(px[i * 4 + 2]) : (byte)0;
                bytes[i * 4 + 3] = To8(px[i * 4 + 3]);
            }
        }
        finally { System.Runtime.InteropServices.NativeMemory.Free(state); }
    }

    /// <summary>Premultiplied to straight colour in place; marks the pixels whose colour is known.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void StraightenRow(int y, byte* state)
    {
        var px = this.px;
        for (int i = y * Width, end = i + Width; i < end; i++)
        {
            int a = px[i * 4 + 3];
            if (a <= 6) continue; // about 1e-4
            float k = One / a;
            px[i * 4] = To16(px[i * 4] * InvOne * k);
            px[i * 4 + 1] = To16(px[i * 4 + 1] * InvOne * k);
            px[i * 4 + 2] = To16(px[i * 4 + 2] * InvOne * k);
            state[i] = 1;
        }
    }

    /// <summary>Grows the known colours into their transparent neighbours, one pixel ring per pass.</summary>
    void Bleed(byte* state, int n, int passes)
    {
        for (int pass = 0; pass < passes; pass++)
        {
            int grown = 0;
            // A pass reads only pixels known before it (state 1) and writes only unknown ones, marking them 2,
            // so rows run in parallel; the new ones count as known from the next pass on.
            Parallel.For(0, Height, y =>
            {
                int row = BleedRow(y, state);
                if (row > 0) Interlocked.Add(ref grown, row);
            });
            if (grown == 0) break;
            for (int i = 0; i < n; i++) if (state[i] == 2) state[i] = 1;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    int BleedRow(int y, byte* state)
    {
        var px = this.px;
        int grown = 0;
        for (int x = 0; x < Width; x++)
        {
            int i = y * Width + x;
            if (state[i] != 0) continue;
            int r = 0, g = 0, b = 0, count = 0;
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= Width || ny >= Height) continue;
                    int j = ny * Width + nx;
                    if (state[j] != 1) continue;
                    r += px[j * 4]; g += px[j * 4 + 1]; b += px[j * 4 + 2]; count++;
                }
            if (count == 0) continue;
            px[i * 4] = (ushort)(r / count); px[i * 4 + 1] = (ushort)(g / count); px[i * 4 + 2] = (ushort)(b / count);
            state[i] = 2;
            grown++;
        }
        return grown;
    }

    static byte To8(ushort v) => (byte)((v * 255 + 32767) / 65535);

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}

/// <summary>Straight-alpha RGBA bytes outside the managed heap, freed when disposed.</summary>
sealed unsafe class PixelBuffer : NativeBlock
{
    public readonly int Width, Height;
    public byte* Data => (byte*)Block;
    public Span<byte> Bytes => new(Data, Width * Height * 4);

    public PixelBuffer(int width, int height) : base((nuint)width * (nuint)height * 4, zeroed: false)
    {
        Width = width;
        Height = height;
    }
}

/// <summary>Memory outside the managed heap, freed when disposed (or, if forgotten, when collected).</summary>
abstract unsafe class NativeBlock : IDisposable
{
    void* block;

    protected NativeBlock(nuint bytes, bool zeroed)
    {
        block = zeroed ? System.Runtime.InteropServices.NativeMemory.AllocZeroed(bytes) : System.Runtime.InteropServices.NativeMemory.Alloc(bytes);
    }

    protected void* Block => block != null ? block : throw new ObjectDisposedException(GetType().Name);

    ~NativeBlock() => Free();

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    void Free()
    {
        if (block == null) return;
        System.Runtime.InteropServices.NativeMemory.Free(block);
        block = null;
    }
}
