using Blockwise.Desktop.Art;
using Texture2D = Raylib_cs.Texture2D;

namespace Blockwise.Desktop.Rendering;

/// <summary>
/// The calm vertical gradient behind everything, from the camera's colour at the top to a lighter indigo
/// at the bottom, with a faint vignette. Painted on the CPU at window size with a little dither, because
/// a dark gradient stretched over a tall window bands visibly in eight bits.
/// </summary>
sealed class Backdrop : IDisposable
{
    // The lift from the top colour to the bottom one, taken from the navy-to-indigo pair of the look.
    static readonly Vector3 Lift = new(Palette.Indigo.r / Palette.Background.r, Palette.Indigo.g / Palette.Background.g, Palette.Indigo.b / Palette.Background.b);

    readonly ITextureStore textures;
    Texture2D texture;
    bool loaded;
    int width, height;
    Color top;
    readonly List<Texture2D> retired = new();

    public Backdrop(ITextureStore textures) { this.textures = textures; }

    /// <summary>Records the backdrop over a window of this size, painting it first when the size or colour changed.</summary>
    public void Draw(DrawList list, int w, int h, Color topColour)
    {
        foreach (var t in retired) textures.Unload(t);
        retired.Clear();
        if (!loaded || w != width || h != height || topColour != top)
        {
            if (loaded) retired.Add(texture);
            texture = Paint(w, h, topColour);
            loaded = true; width = w; height = h; top = topColour;
        }
        list.Quad(texture.Id, new(0, 0), new(w, 0), new(w, h), new(0, h), 0, 0, 1, 1, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)255));
    }

    unsafe Texture2D Paint(int w, int h, Color topColour)
    {
        var a = new Vector3(topColour.r, topColour.g, topColour.b);
        var b = Vector3.Min(a * Lift + new Vector3(0.01f), Vector3.One);
        // Outside the managed heap, and gone as soon as it is a texture.
        using var pixels = new PixelBuffer(w, h);
        nint start = (nint)pixels.Data;
        float aspect = (float)w / h;
        // Rows on every core (the start waits for this picture); each row's noise has a seed of its own.
        Parallel.For(0, h, y =>
        {
            uint seed = 0x9E3779B9u ^ (uint)(y + 1) * 0x85EBCA6Bu;
            var bytes = (byte*)start;
            float v = (y + 0.5f) / h;
            var row = Vector3.Lerp(a, b, v * v * (3 - 2 * v) * 0.85f + v * 0.15f);
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w;
                var d = new Vector2((u - 0.5f) * MathF.Min(aspect, 1f) * 2f, (v - 0.5f) * 2f);
                float vignette = 1f - 0.22f * SmoothStep(0.55f, 1.5f, d.Length());
                var c = row * vignette;
                seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
                float noise = ((seed & 0xFFFF) / 65535f - 0.5f) / 255f * 1.5f;
                int i = (y * w + x) * 4;
                bytes[i] = To8(c.X + noise); bytes[i + 1] = To8(c.Y + noise); bytes[i + 2] = To8(c.Z + noise); bytes[i + 3] = 255;
            }
        });
        return textures.Upload(pixels.Bytes, w, h, mipmaps: false);
    }

    static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    static byte To8(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        foreach (var t in retired) textures.Unload(t);
        retired.Clear();
        if (loaded) textures.Unload(texture);
        loaded = false;
    }
}
