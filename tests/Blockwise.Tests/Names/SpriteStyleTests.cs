using Blockwise.Desktop.Art;
using Blockwise.Tests.Screens;

namespace Blockwise.Tests.Names;

/// <summary>
/// The sprite styles' list against both of its sides: the host paints every declared style, and the scenes
/// ask for no style that is not declared. A style missing on one side would be drawn as a plain rectangle.
/// </summary>
public class SpriteStyleTests
{
    [Fact]
    public void TheHostHasAPainterForEveryPaintedStyleAndForNothingElse()
    {
        Assert.Equal(SpriteStyles.Painted.Order(), SpriteArt.Painters.Keys.Order());
        Assert.DoesNotContain(SpriteStyles.Word, SpriteArt.Painters.Keys);
    }

    public static IEnumerable<object[]> Painted() => SpriteStyles.Painted.Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Painted))]
    public void EachPaintedStyleDrawsAPictureOfItsOwnNotTheFallback(string style)
    {
        var request = new ArtRequest { Shape = SpriteShape.Styled, Style = style, Color = Rgba.From(Palette.Orange), Width = 48, Height = 48 };
        byte[] Pixels(ArtRequest r) { using var raster = SpriteArt.Paint(r); return raster.ToRgba8(); }

        var unknown = request.Clone();
        unknown.Style = "no-such-style";
        var picture = Pixels(request);
        var fallback = Pixels(unknown);
        Assert.Contains(picture.Where((_, i) => i % 4 == 3), a => a > 0);
        Assert.NotEqual(fallback, picture);
    }

    [Fact]
    public void EveryStyledSpriteOfTheGameAndTheShowcaseIsDeclared()
    {
        var used = new HashSet<string>();
        using (var app = new AppRig().RunToHome())
        {
            app.PlayFromHome();
            app.Host.RunFor(1f);
            Collect(app.Scene, used);
        }
        var showcase = new HeadlessHost(null, scene => GameBootstrap.Build(scene, new GameStartOptions { showcase = true }));
        showcase.RunFrames(2);
        Collect(showcase.Scene, used);
        Scene.Current = null;

        Assert.Empty(used.Except(SpriteStyles.All));
        // The walk reached the board, the pieces, the icons and the line-clear words.
        Assert.Superset(new HashSet<string> { SpriteStyles.Cell, SpriteStyles.Block, SpriteStyles.Crown, SpriteStyles.Word }, used);
    }

    static void Collect(Scene scene, HashSet<string> styles)
    {
        var sprites = scene.FindObjectsOfType<SpriteRenderer>(true).Select(r => r.sprite)
            .Concat(scene.FindObjectsOfType<Image>(true).Select(i => i.sprite))
            .Concat(scene.FindObjectsOfType<ParticleSystem>(true).Select(p => p.sprite))
            .Concat(scene.FindObjectsOfType<SpriteManager>(true).SelectMany(m => m.blocksContainer2D.Concat(m.blocksContainer3D).Concat(m.textEffects)));
        foreach (var s in sprites)
            if (s is { shape: SpriteShape.Styled }) styles.Add(s.style);
    }
}
