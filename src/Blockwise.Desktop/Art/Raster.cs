namespace Blockwise.Desktop.Art;

/// <summary>Straight-alpha colour with float channels, for painting on the CPU.</summary>
readonly struct Rgba
{
    public readonly float R, G, B, A;
    public Rgba(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static Rgba From(Color c) => new(c.r, c.g, c.b, c.a);
    public static Rgba Hex(string hex) => From(Color.FromHex(hex));
    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0, 1);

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
/// A picture in premultiplied float RGBA that shapes are composited onto, back to front.
/// Art coordinates put the origin at the centre with y down; one art unit is the shorter side.
/// </summary>
sealed class Raster
{
    public readonly int Width, Height;
    readonly float[] px;
    /// <summary>Pixels per art unit.</summary>
    public readonly float Unit;
    /// <summary>Half extents of the picture in art units.</summary>
    public readonly Vector2 Half;
    /// <summary>Width of the edge smoothing in art units (about one pixel).</summary>
    public readonly float Aa;

    public Raster(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        px = new float[Width * Height * 4];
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
        Parallel.For(0, Height, y =>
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
        });
    }

    public void Fill(Func<Vector2, float> field, Rgba color, float softness = 0f) => Fill(field, (_, _) => color, softness);

    /// <summary>Paints every pixel through a function giving colour and coverage (gradients, glows).</summary>
    public void Paint(Func<Vector2, Rgba> shade)
    {
        Parallel.For(0, Height, y =>
        {
            for (int x = 0; x < Width; x++)
            {
                var c = shade(ToArt(x, y));
                if (c.A > 0) Over(x, y, c, 1f);
            }
        });
    }

    void Over(int x, int y, Rgba c, float cover)
    {
        float a = Math.Clamp(c.A * cover, 0f, 1f);
        if (a <= 0) return;
        int i = (y * Width + x) * 4;
        float k = 1f - a;
        px[i] = c.R * a + px[i] * k;
        px[i + 1] = c.G * a + px[i + 1] * k;
        px[i + 2] = c.B * a + px[i + 2] * k;
        px[i + 3] = a + px[i + 3] * k;
    }

    /// <summary>
    /// Straight-alpha RGBA bytes. Transparent pixels take the colour of their nearest painted neighbour,
    /// so filtering and mipmaps do not pull dark fringes into the edges.
    /// </summary>
    public byte[] ToRgba8()
    {
        int n = Width * Height;
        var rgb = new float[n * 3];
        var known = new bool[n];
        for (int i = 0; i < n; i++)
        {
            float a = px[i * 4 + 3];
            if (a <= 1e-4f) continue;
            rgb[i * 3] = px[i * 4] / a; rgb[i * 3 + 1] = px[i * 4 + 1] / a; rgb[i * 3 + 2] = px[i * 4 + 2] / a;
            known[i] = true;
        }
        Bleed(rgb, known, 4);
        var bytes = new byte[n * 4];
        for (int i = 0; i < n; i++)
        {
            bytes[i * 4] = To8(rgb[i * 3]);
            bytes[i * 4 + 1] = To8(rgb[i * 3 + 1]);
            bytes[i * 4 + 2] = To8(rgb[i * 3 + 2]);
            bytes[i * 4 + 3] = To8(px[i * 4 + 3]);
        }
        return bytes;
    }

    void Bleed(float[] rgb, bool[] known, int passes)
    {
        var next = new bool[known.Length];
        for (int pass = 0; pass < passes; pass++)
        {
            Array.Copy(known, next, known.Length);
            int grown = 0;
            // Each pass reads only pixels known before it and writes only unknown ones, so rows run in parallel.
            Parallel.For(0, Height, y =>
            {
                for (int x = 0; x < Width; x++)
                {
                    int i = y * Width + x;
                    if (known[i]) continue;
                    float r = 0, g = 0, b = 0; int count = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= Width || ny >= Height) continue;
                            int j = ny * Width + nx;
                            if (!known[j]) continue;
                            r += rgb[j * 3]; g += rgb[j * 3 + 1]; b += rgb[j * 3 + 2]; count++;
                        }
                    if (count == 0) continue;
                    rgb[i * 3] = r / count; rgb[i * 3 + 1] = g / count; rgb[i * 3 + 2] = b / count;
                    next[i] = true;
                    Interlocked.Increment(ref grown);
                }
            });
            Array.Copy(next, known, known.Length);
            if (grown == 0) break;
        }
    }

    static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
