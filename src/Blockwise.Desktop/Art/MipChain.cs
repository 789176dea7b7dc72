using System.Runtime.CompilerServices;

namespace Blockwise.Desktop.Art;

/// <summary>
/// A picture with all its smaller levels, halved by averaging down to one pixel, laid out one after another as
/// the texture upload expects. Made on the CPU: the graphics driver's own mipmap generation compiles a
/// shader the first time it runs, which a software renderer pays for with a long first frame.
/// </summary>
sealed unsafe class MipChain : NativeBlock
{
    public readonly int Levels;
    public byte* Data => (byte*)Block;

    MipChain(nuint bytes, int levels) : base(bytes, zeroed: false) { Levels = levels; }

    /// <summary>The chain of a picture of <paramref name="channels"/> bytes a pixel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static MipChain From(byte* pixels, int width, int height, int channels)
    {
        int levels = 1;
        nuint total = (nuint)width * (nuint)height * (nuint)channels;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2); h = Math.Max(1, h / 2);
            total += (nuint)w * (nuint)h * (nuint)channels;
        }
        var chain = new MipChain(total, levels);
        byte* dst = chain.Data;
        Buffer.MemoryCopy(pixels, dst, (long)total, (long)width * height * channels);
        byte* src = dst;
        int sw = width, sh = height;
        dst += sw * sh * channels;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(y * 2, sh - 1), y1 = Math.Min(y * 2 + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(x * 2, sw - 1), x1 = Math.Min(x * 2 + 1, sw - 1);
                    byte* a = src + (y0 * sw + x0) * channels, b = src + (y0 * sw + x1) * channels;
                    byte* c = src + (y1 * sw + x0) * channels, d = src + (y1 * sw + x1) * channels;
                    byte* o = dst + (y * dw + x) * channels;
                    for (int k = 0; k < channels; k++) o[k] = (byte)((a[k] + b[k] + c[k] + d[k] + 2) >> 2);
                }
            }
            src = dst;
            dst += dw * dh * channels;
            sw = dw; sh = dh;
        }
        return chain;
    }
}
