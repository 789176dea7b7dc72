using Blockwise.Desktop.Art;

namespace Blockwise.Tests.Desktop;

/// <summary>
/// Wide panels, pills and the tray shelf are painted narrow and drawn with their middle column stretched.
/// Stretched back to the full width, the narrow picture must give the full picture.
/// </summary>
public class PictureBandTests
{
    [Theory]
    [InlineData("panel", 508, 724, 0.06f, 1f)]   // a popup's panel, taller than wide
    [InlineData("panel", 724, 724, 0.04f, 1f)]   // the square board
    [InlineData("panel", 512, 87, 0.3f, 1.2f)]   // a row, its round ends measured on the height
    [InlineData("panel", 362, 247, 0.12f, 0.8f)]
    [InlineData("button", 512, 131, 0.5f, 1f)]
    [InlineData("button", 181, 64, 0.5f, 1.4f)]
    [InlineData("tray", 724, 222, 0.1f, 1f)]
    public void StretchedNarrowPictureMatchesTheWholeOne(string style, int w, int h, float corner, float pixelScale)
    {
        var whole = new ArtRequest
        {
            Shape = SpriteShape.Styled, Style = style, Color = Rgba.From(Palette.Rim), CornerRadius = corner,
            Width = w, Height = h, PixelScale = pixelScale,
        };
        var narrow = Bands.Narrow(whole);
        Assert.True(narrow.Width < w * 0.7f, $"{style} {w}x{h} was not narrowed ({narrow.Width} px)");
        Assert.Equal(h, narrow.Height);

        using var wholeRaster = SpriteArt.Paint(whole);
        using var narrowRaster = SpriteArt.Paint(narrow);
        var full = wholeRaster.ToRgba8();
        var part = narrowRaster.ToRgba8();
        int end = (int)MathF.Round(narrow.BandU * narrow.Width);
        Assert.Equal(narrow.BandU * narrow.Width, narrow.BandK * h, 3);
        int worst = 0, wx = 0, wy = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Where the drawing takes each column from: the ends as they are, the middle from the middle.
                int sx = x < end ? x : x >= w - end ? x - (w - narrow.Width) : narrow.Width / 2;
                int d = PremultipliedDifference(full, (y * w + x) * 4, part, (y * narrow.Width + sx) * 4);
                if (d > worst) { worst = d; wx = x; wy = y; }
            }
        Assert.True(worst <= 3, $"{style} {w}x{h}: off by {worst}/255 at ({wx}, {wy})");
    }

    [Theory]
    [InlineData(512, 0.12f)]
    [InlineData(300, 0.2f)]
    [InlineData(181, 0.08f)]
    public void SmallNineSlicedMaskMatchesTheWholeOne(int side, float corner)
    {
        var whole = new ArtRequest { Shape = SpriteShape.RoundedRect, CornerRadius = corner, Width = side, Height = side };
        var small = Bands.Corners(whole, corner);
        Assert.True(small.Width < side * 0.7f, $"{side} px mask was not made smaller ({small.Width} px)");
        Assert.Equal(small.Width, small.Height);

        using var wholeRaster = SpriteArt.Paint(whole);
        using var smallRaster = SpriteArt.Paint(small);
        var full = wholeRaster.ToRgba8();
        var part = smallRaster.ToRgba8();
        int s = small.Width, end = (int)(small.CornerU * s);
        int Source(int v) => v < end ? v : v >= side - end ? v - (side - s) : s / 2;
        int worst = 0;
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
                worst = Math.Max(worst, PremultipliedDifference(full, (y * side + x) * 4, part, (Source(y) * s + Source(x)) * 4));
        Assert.True(worst <= 3, $"{side} px mask: off by {worst}/255");
        // Drawn, the corner spans the same share of the shorter side as before.
        Assert.Equal(corner * side, small.CornerU * s, 3);
    }

    [Fact]
    public void SquareButtonsAndOtherStylesArePaintedWhole()
    {
        foreach (var (style, w, h) in new[] { ("button", 181, 181), ("hexboard", 724, 663), ("glow", 512, 256), ("tray", 200, 222) })
        {
            var req = new ArtRequest { Shape = SpriteShape.Styled, Style = style, Width = w, Height = h };
            var same = Bands.Narrow(req);
            Assert.Equal(w, same.Width);
            Assert.Equal(0f, same.BandU);
        }
    }

    static int PremultipliedDifference(byte[] a, int i, byte[] b, int j)
    {
        int worst = Math.Abs(a[i + 3] - b[j + 3]);
        for (int k = 0; k < 3; k++)
            worst = Math.Max(worst, Math.Abs(a[i + k] * a[i + 3] - b[j + k] * b[j + 3]) / 255);
        return worst;
    }
}
