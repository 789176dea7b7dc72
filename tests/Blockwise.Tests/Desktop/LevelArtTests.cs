/*
 * Paints the level styles at one small size and compares the bytes. Mask and Differ look at the
 * outline alone, while ColourDiffer looks at all the channels, so a test can ask for a different
 * shape or just a different look. The last test is about sound: it looks up a recipe for each
 * sound id.
 */
using Blockwise.Desktop.Art;
using Blockwise.Desktop.Audio;
using Ormond.Level;

namespace Blockwise.Tests.Desktop;

/// <summary>
/// The level items as the desktop host paints them: every kind has a picture of its own, told apart by its
/// outline alone (for players who cannot tell the colours apart), and each layer looks different from the last.
/// </summary>
public class LevelArtTests
{
    const int Size = 64;

    static byte[] Paint(string style, Color? colour = null)
    {
        // A palette colour is no compile-time constant and cannot be the parameter's default, so
        // null stands for Slate.
        using var raster = SpriteArt.Paint(new ArtRequest { Shape = SpriteShape.Styled, Style = style, Color = Rgba.From(colour ?? Palette.Slate), Width = Size, Height = Size });
        return raster.ToRgba8();
    }

    /// <summary>Which pixels are covered (alpha over a half): the outline, whatever the colours.</summary>
    static bool[] Mask(byte[] rgba) => Enumerable.Range(0, Size * Size).Select(i => rgba[i * 4 + 3] > 127).ToArray();

    /// <summary>
    /// Share of the pixels that one mask covers and the other does not, from 0 to 1.
    /// </summary>
    static float Differ(bool[] a, bool[] b) => a.Zip(b).Count(p => p.First != p.Second) / (float)a.Length;

    /// <summary>
    /// Counts bytes, not pixels, and alpha is among them: a pixel changed in one channel weighs a
    /// quarter of one changed in all four. Steps of 40 or less are ignored.
    /// </summary>
    static float ColourDiffer(byte[] a, byte[] b) =>
        Enumerable.Range(0, a.Length).Count(i => Math.Abs(a[i] - b[i]) > 40) / (float)a.Length;

    [Fact]
    public void EveryLevelStyleHasAPictureOfItsOwn()
    {
        // An unknown style name still gives a picture. It serves as the yardstick, because a
        // listed style that the painter does not know would come out the same.
        var fallback = Paint("no-such-style");
        foreach (var style in SpriteStyles.Level)
        {
            var picture = Paint(style);
            Assert.True(picture.Where((_, i) => i % 4 == 3).Any(a => a > 0), $"{style} paints nothing");
            Assert.True(ColourDiffer(picture, fallback) > 0.05f, $"{style} is painted as the plain fallback");
        }
    }

    [Fact]
    public void TheItemKindsDifferInOutlineNotOnlyInColour()
    {
        var kinds = new[] { SpriteStyles.ItemGem, SpriteStyles.ItemFlower, SpriteStyles.ItemAcorn, SpriteStyles.ItemCrate, SpriteStyles.ItemSnail, SpriteStyles.ItemBox };
        // Each kind is painted once here, then its mask is used again for all its pairs.
        var masks = kinds.ToDictionary(k => k, k => Mask(Paint(k)));
        foreach (var a in kinds)
            foreach (var b in kinds.Where(b => string.CompareOrdinal(a, b) < 0))
                Assert.True(Differ(masks[a], masks[b]) > 0.08f, $"{a} and {b} have nearly the same outline");
    }

    [Theory]
    [InlineData(SpriteStyles.ItemCrate, SpriteStyles.ItemCrate2)]
    [InlineData(SpriteStyles.ItemCrate2, SpriteStyles.ItemCrate3)]
    [InlineData(SpriteStyles.ItemIce, SpriteStyles.ItemIce2)]
    public void EachLayerLooksDifferentFromTheOneUnderIt(string lower, string upper) =>
        Assert.True(ColourDiffer(Paint(lower, Palette.Wood), Paint(upper, Palette.Wood)) > 0.08f, $"{upper} looks like {lower}");

    [Fact]
    public void ThickIceHidesMoreOfWhatLiesUnderItThanThinIce()
    {
        // Mean of the alpha bytes, every fourth one from index 3. The thick ice must be over 1.3
        // times as opaque as the thin.
        static double Opacity(byte[] p) => p.Where((_, i) => i % 4 == 3).Average(a => a);
        Assert.True(Opacity(Paint(SpriteStyles.ItemIce2, Palette.Frost)) > Opacity(Paint(SpriteStyles.ItemIce, Palette.Frost)) * 1.3);
    }

    [Fact]
    public void EverySoundOfTheGameIsSynthesised()
    {
        // Only the presence of a recipe is checked; no clip is rendered here.
        foreach (var id in SoundIds.All)
            Assert.True(ClipRecipes.Clips.ContainsKey(id), $"no recipe for the sound '{id}'");
    }
}
