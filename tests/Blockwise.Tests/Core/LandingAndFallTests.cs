using Blockwise.Tests.Levels;
using static Blockwise.Tests.Levels.LevelItemTests;

namespace Blockwise.Tests.Core;

/// <summary>
/// Two faults the rules now rule out, shown through the pointer as a player meets them: a piece lands only when
/// every block takes a cell of its own, and the magnet lets blocks fall past the cells level items hold.
/// </summary>
public class LandingAndFallTests
{
    [Fact]
    public void AHexagonalLineHeldWithTwoBlocksOverOneCellIsNotPlacedOnFourCells()
    {
        var rig = new PieceRig();
        rig.Start(GameMode.HEXA, BoardType.Hexa, "line5_cross2");
        var piece = rig.Tray(0);
        int score = rig.Game.currentScore;
        var cam = Camera.main;
        var start = cam.WorldToScreenPoint(new Vector3(piece.collider2D.WorldCenter, 0));
        rig.Host.PointerDown(start);
        rig.Host.RunFor(0.2f);
        Assert.Same(piece, rig.Play.selectedPiece);

        // While dragged the blocks lie closer together than the cells: the first two either side of one cell
        // centre both reach it, and the other three reach a cell each.
        var local = piece.blockObjs.Select(b => b.transform.localPosition * piece.dragingScale).ToArray();
        var origin = rig.Cell(4, 4).transform.position - (local[0] + local[1]) / 2;
        var target = cam.WorldToScreenPoint(origin - new Vector3(0, Piece.LIFT, 0));
        for (int i = 1; i <= 5; i++) rig.Host.PointerMove(Vector2.Lerp(start, target, i / 5f));
        rig.Host.RunFrames(2);
        Assert.Equal(5, piece.blocksOnBoard.Count);
        Assert.Equal(4, piece.blocksOnBoard.Distinct().Count());
        Assert.False(piece.CanPlacePiece);
        Assert.All(rig.Board.blocks, c => Assert.False(c.IsBlockShown));

        rig.Host.PointerUp(target);
        rig.Host.RunFor(0.3f);
        // Back in the tray: nothing placed, nothing scored, nothing saved twice (or at all).
        Assert.True(piece.gameObject.activeSelf);
        Assert.Equal(score, rig.Game.currentScore);
        Assert.Empty(rig.Slot.blocksModeIndex);
        Assert.All(rig.Board.blocks, c => Assert.False(c.IsBlockShown));
        Assert.All(rig.Board.blocks, c => Assert.Null(rig.Play.gridInGame[c.x, c.y]));
    }

    [Fact]
    public void TheMagnetLetsBlocksFallPastAnItemAndNoBlockAppearsFromIt()
    {
        // Column 2 holds a block in row 4 and a gem in row 2; the rest of the board is empty.
        var board = Enumerable.Repeat("........", 8).ToArray();
        board[7 - 4] = "..#.....";
        board[7 - 2] = "..g.....";
        using var rig = new LevelRig(store => store.SetInt(MagneticButton.MAGNETIC_COUNT_KEY, 1))
            .WithLevels((1, Level(board, null, "target Gem 1"))).PlayLevel(1);
        var gemCell = rig.Cell(2, 2);
        var gem = gemCell.BlockItem;
        Assert.NotNull(gem);
        var magnet = rig.Scene.FindObjectOfType<MagneticButton>();
        Assert.NotNull(magnet);

        rig.Host.TapUI(magnet);
        rig.Host.RunFor(1.5f);
        Assert.False(rig.Board.IsFalling);

        // The block fell past the gem to row 0; the gem stays on its cell, which stays taken.
        var shown = Enumerable.Range(0, 8).Where(x => rig.Cell(x, 2).IsBlockShown).ToArray();
        Assert.Equal(new[] { 0 }, shown);
        Assert.Same(gem, gemCell.BlockItem);
        Assert.Same(gemCell, rig.Play.gridInGame[2, 2]);
        Assert.Same(rig.Cell(0, 2), rig.Play.gridInGame[0, 2]);
        for (int x = 1; x < 8; x++)
            if (x != 2) Assert.Null(rig.Play.gridInGame[x, 2]);
        // The saved board is the board as it is: the fallen block and the gem's cell, nothing where the block was.
        Assert.Equal(new[] { rig.Cell(0, 2).blockIndex, gemCell.blockIndex }, rig.Slot.blocksModeIndex.OrderBy(i => i));
        Assert.Empty(rig.Errors);
    }
}
