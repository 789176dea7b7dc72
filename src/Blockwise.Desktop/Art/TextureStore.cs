using Texture2D = Raylib_cs.Texture2D;
using PixelFormat = Raylib_cs.PixelFormat;
using TextureFilter = Raylib_cs.TextureFilter;
using TextureWrap = Raylib_cs.TextureWrap;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Blockwise.Desktop.Art;

/// <summary>
/// Where painted pictures become textures, and are dropped again. Every upload and drop moves
/// <see cref="Generation"/> on, so a frame that names the same texture numbers as the last one can still tell
/// that what is behind a number may have changed.
/// </summary>
interface ITextureStore
{
    /// <summary>Straight-alpha RGBA bytes as a smoothly filtered texture, with its smaller levels when asked.</summary>
    Texture2D Upload(ReadOnlySpan<byte> rgba, int width, int height, bool mipmaps);
    void Unload(Texture2D texture);
    long Generation { get; }
}

/// <summary>Textures in the graphics library (needs the window).</summary>
sealed class GlTextureStore : ITextureStore
{
    public long Generation { get; private set; }

    public unsafe Texture2D Upload(ReadOnlySpan<byte> pixels, int w, int h, bool mipmaps)
    {
        if (pixels.Length < w * h * 4) throw new ArgumentException($"{pixels.Length} bytes are no {w} x {h} picture");
        Generation++;
        fixed (byte* rgba = pixels) return Load(rgba, w, h, mipmaps);
    }

    static unsafe Texture2D Load(byte* rgba, int w, int h, bool mipmaps)
    {
        var tex = new Texture2D { Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (mipmaps)
        {
            using var chain = MipChain.From(rgba, w, h, 4);
            tex.Id = Rlgl.LoadTexture(chain.Data, w, h, tex.Format, chain.Levels);
            tex.Mipmaps = chain.Levels;
        }
        else tex.Id = Rlgl.LoadTexture(rgba, w, h, tex.Format, 1);
        RL.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Unload(Texture2D texture)
    {
        Generation++;
        RL.UnloadTexture(texture);
    }
}
