using Blockwise.Tests.Core;

namespace Blockwise.Tests.Presentation;

/// <summary>"Shapes on blocks": a symbol of its own on each block colour, on the board, the tray and the bursts; off until chosen, and kept.</summary>
public class ShapesOnBlocksTests
{
    static SceneRig Classic8(KeyValueStore store)
    {
        var rig = new SceneRig(store: store, seedStore: s =>
        {
            if (s.HasKey(StoreKeys.DATA_IN_GAME)) return;
            // Two full rows but for one cell each, so a single clears a row; and blocks of every colour.
            SceneRig.SeedSlot(s, DataGameMode.CLASSIC_8X8, slot =>
            {
                slot.blocksModeIndex = Enumerable.Range(0, 8).Where(c => c != 3).Concat(Enumerable.Range(16, 40)).ToList();
                slot.piecesId = new[] { SceneRig.SINGLE, SceneRig.SQUARE, SceneRig.LINE3, -1 };
            });
        });
        rig.Game.classicBoard = 0;
        rig.Game.OnPlayClassicMode();
        rig.Game.PlayGame();
        rig.Host.RunFor(0.3f);
        return rig;
    }

    static IEnumerable<Sprite> BoardPictures(SceneRig rig) => rig.Board.blocks.Where(c => c.IsBlockShown).Select(c => c.block.sprite);
    static IEnumerable<Sprite> TrayPictures(SceneRig rig) =>
        Enumerable.Range(0, 3).Select(rig.TrayPiece).Where(p => p != null).SelectMany(p => p.blockObjs.Select(b => b.block.sprite));

    static int ColourIndex(Sprite s) => Array.IndexOf(Palette.PieceColors, s.color);

    [Fact]
    public void TheSwitchPutsOneSymbolPerColourOnEveryBlockAndTheChoiceOutlivesARestart()
    {
        var store = KeyValueStore.InMemory();
        var rig = Classic8(store);
        Assert.False(rig.Sprites.ShapesOnBlocks);
        Assert.All(BoardPictures(rig).Concat(TrayPictures(rig)), s => Assert.Equal(0, s.emblem));

        // The switch of the settings, pressed as a player does.
        var settings = Scene.Current.FindObjectOfType<SettingPopup>(true);
        settings.Show();
        rig.Host.RunFor(0.4f);
        var row = Scene.Current.FindObjectOfType<ShapesOnBlocksSwitch>();
        Assert.NotNull(row);
        rig.Host.TapUI(row.button);
        rig.Host.RunFor(0.1f);
        Assert.Equal(1, store.GetInt(StoreKeys.SHAPES_ON_BLOCKS));

        var shown = BoardPictures(rig).Concat(TrayPictures(rig)).ToList();
        Assert.All(shown, s => Assert.Equal(ColourIndex(s) + 1, s.emblem));
        // Seven colours on the board, seven different symbols, one for each.
        var byColour = shown.GroupBy(ColourIndex).ToDictionary(g => g.Key, g => g.Select(s => s.emblem).Distinct().Single());
        Assert.Equal(Palette.PieceColors.Length, byColour.Count);
        Assert.Equal(byColour.Count, byColour.Values.Distinct().Count());

        // The bursts of a clear carry the symbol of the blocks that burst.
        settings.Hide(true);
        rig.Host.RunFor(0.4f);
        rig.Place(0, (0, 3));
        rig.Host.RunFor(0.05f);
        var bursts = Scene.Current.FindObjectsOfType<EffectObj>().Where(e => e.particleSystems.Any(p => p.isPlaying)).ToList();
        Assert.NotEmpty(bursts);
        Assert.All(bursts, b => Assert.Contains(b.particleSystems, p => p.sprite.emblem > 0));

        var again = Classic8(store);
        Assert.True(again.Sprites.ShapesOnBlocks);
        Assert.All(BoardPictures(again).Concat(TrayPictures(again)), s => Assert.Equal(ColourIndex(s) + 1, s.emblem));

        // Off again: plain pictures everywhere.
        again.Sprites.ShapesOnBlocks = false;
        again.Host.RunFrames(1);
        Assert.All(BoardPictures(again).Concat(TrayPictures(again)), s => Assert.Equal(0, s.emblem));
        Assert.Equal(0, store.GetInt(StoreKeys.SHAPES_ON_BLOCKS));
    }
}
