using static Blockwise.Tests.Core.SceneRig;

namespace Blockwise.Tests.Core;

/// <summary>The blocks fall (the magnet, the time bar's burst): only the placed blocks fall, and what is saved is what is shown.</summary>
public class BlocksFallTests
{
    public enum Trigger { Magnet, TimeBarBurst }

    // Two blocks in row 3 and one in row 5; after the fall they lie in row 0. Nothing is full, nothing clears.
    static readonly int[] Before = Cells(8, new[] { (3, 1), (3, 2), (5, 4) }).ToArray();
    static readonly HashSet<int> After = Cells(8, new[] { (0, 1), (0, 2), (0, 4) }).ToHashSet();

    static DataGameMode Slot(Trigger trigger) => trigger == Trigger.Magnet ? DataGameMode.CLASSIC_8X8 : DataGameMode.TIME_8X8;

    static SceneRig Game(Trigger trigger, KeyValueStore store)
    {
        var rig = new SceneRig(s =>
        {
            if (s.HasKey(StoreKeys.DATA_IN_GAME)) return;
            var setting = SavedRecords.DefaultSetting();
            setting.tutorialClassic = setting.tutorialHexa = false;
            setting.fillTimer = 0.95f;
            s.SetString(StoreKeys.GAME_SETTING, SavedRecords.SaveSetting(setting));
            s.SetInt(MagneticButton.MAGNETIC_COUNT_KEY, 1);
            SeedSlot(s, Slot(trigger), slot =>
            {
                slot.blocksModeIndex = new List<int>(Before);
                slot.piecesId = new[] { SINGLE, SINGLE, SINGLE, -1 };
            });
        }, store: store);
        rig.Game.PlayEndless(trigger == Trigger.Magnet ? GameMode.CLASSIC : GameMode.TIME, BoardType.Classic_8x8);
        rig.Host.RunFor(0.3f);
        return rig;
    }

    /// <summary>Presses on a tray piece and slides the finger until the piece would land on the cell; the finger stays down.</summary>
    static Vector2 HoldOver(SceneRig rig, Piece piece, BlockBoard cell)
    {
        var cam = Camera.main;
        var start = cam.WorldToScreenPoint(new Vector3(piece.collider2D.WorldCenter, 0));
        rig.Host.PointerDown(start);
        rig.Host.RunFor(0.15f);
        var target = cam.WorldToScreenPoint(cell.transform.position - new Vector3(0, 2f, 0));
        for (int i = 1; i <= 4; i++) rig.Host.PointerMove(Vector2.Lerp(start, target, i / 4f));
        return target;
    }

    [Theory]
    [InlineData(Trigger.Magnet)]
    [InlineData(Trigger.TimeBarBurst)]
    public void WhileBlocksFallNoPieceIsInHandAndTheBoardSavedAfterwardsIsTheBoardOnScreen(Trigger trigger)
    {
        var store = KeyValueStore.InMemory();
        var rig = Game(trigger, store);
        Assert.Equal(Before.ToHashSet(), rig.ShownCells());
        var piece = rig.TrayPiece(0);
        var over = rig.CellAt(6, 6);
        Vector2 finger;
        if (trigger == Trigger.Magnet)
        {
            // Within the magnet's wait before the blocks move, the player reaches for a piece.
            rig.Host.TapUI(rig.Scene.FindObjectOfType<MagneticButton>(true));
            finger = HoldOver(rig, piece, over);
            Assert.True(rig.Board.IsFalling);
        }
        else
        {
            // A piece is in hand over the board, its landing cell showing, when the bar bursts.
            finger = HoldOver(rig, piece, over);
            Assert.Same(piece, rig.Playing.selectedPiece);
            Assert.Contains(over.blockIndex, rig.ShownCells());
            rig.Scene.Index<TimeMode>().Single().UpdateProcessFill(0.1f);
            rig.Host.RunFrames(1);
        }

        Assert.Null(rig.Playing.selectedPiece);
        Assert.DoesNotContain(over.blockIndex, rig.ShownCells());
        // The finger stays on the board while the blocks fall, and slides on.
        for (int i = 0; i < 60; i++) rig.Host.PointerMove(finger + new Vector2(i % 2, 0));
        Assert.False(rig.Board.IsFalling);
        Assert.Null(rig.Playing.selectedPiece);
        Assert.Equal(After, rig.ShownCells());
        Assert.Equal(After, rig.GridCells());
        rig.Host.PointerUp(finger);
        rig.Host.RunFor(0.5f);

        // The release placed nothing; the piece is back in its slot; the saved board is the board on screen.
        Assert.Equal(After, rig.ShownCells());
        Assert.True(piece.gameObject.activeSelf);
        Assert.Same(piece, rig.TrayPiece(0));
        Assert.Equal(After, rig.StoredSlot(Slot(trigger)).blocksModeIndex.ToHashSet());
        Assert.Empty(rig.Errors);

        // And the game opened again shows the same board.
        var again = Game(trigger, store);
        Assert.Equal(After, again.ShownCells());
        Assert.Empty(again.Errors);
    }
}
