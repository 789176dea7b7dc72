/*
 * Writes a binary PPM image of the distance field around part of piece 0 in a generated 3 by 3
 * cut, to be looked at by eye.
 */
using Jigsaw;
namespace Blockwise.Tests.Desktop;
public class TmpSdf
{
    [Fact]
    public void Print()
    {
        var cut = JigsawCut.Generate(3, 3, 1103);
        int N = 400;
        using var f = File.Create("/tmp/pics/sdf.ppm");
        f.Write(System.Text.Encoding.ASCII.GetBytes($"P6\n{N} {N}\n255\n"));
        for (int y = 0; y < N; y++) for (int x = 0; x < N; x++)
        {
            // piece 0 around its right edge mouth: x in [0.3,0.6], y in [-0.25, 0.05]
            var p = new Vector2(0.3f + 0.3f * x / N, -0.25f + 0.3f * y / N);
            float d = cut.Distance(0, p) * 150f;
            // Blue marks the zero line: after scaling by 150, under 0.7 means within about 0.005
            // of it.
            byte r = (byte)(d < 0 ? 200 : 40), g = (byte)Math.Clamp(128 + 40 * MathF.Sin(d * 2f), 0, 255), b = (byte)(MathF.Abs(d) < 0.7f ? 255 : 0);
            f.WriteByte(r); f.WriteByte(g); f.WriteByte(b);
        }
    }
}
