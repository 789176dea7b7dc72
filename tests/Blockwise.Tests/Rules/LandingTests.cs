using Blockwise.Rules;
using Blockwise.Tests.Core;

namespace Blockwise.Tests.Rules;

/// <summary>
/// Where a held piece lands, by lattice arithmetic: the same claims as measuring the distance to every free
/// cell, at the drag's 0.45 and the fit test's 0.7.
/// </summary>
public class LandingTests
{
    public static TheoryData<string, string, float, float, float, string> Singles => new()
    {
        // Board, occupied cells ("x,y" pairs), radius, offset of a single block from the centre of cell (3, 3),
        // the cells it claims ("x,y" pairs, '-' for none).
        { "8", "", Landing.PREVIEW_RADIUS, 0.44f, 0f, "3,3" },
        { "8", "", Landing.PREVIEW_RADIUS, 0.46f, 0f, "-" },
        { "8", "", Landing.PREVIEW_RADIUS, 0.3f, -0.3f, "3,3" },
        { "8", "", Landing.PREVIEW_RADIUS, 0.33f, 0.33f, "-" },
        // Halfway between two free cells the fit test's radius reaches both: two claims for one block.
        { "8", "", Landing.FIT_RADIUS, 0.5f, 0f, "3,3 3,4" },
        { "8", "3,4", Landing.FIT_RADIUS, 0.5f, 0f, "3,3" },
        { "8", "3,3", Landing.PREVIEW_RADIUS, 0f, 0f, "-" },
        // A hexagon's neighbours lie one unit away in six directions: up and right is the next row's cell.
        { "hex", "", Landing.PREVIEW_RADIUS, 0.5f, 0.866f, "4,3" },
        { "hex", "", Landing.PREVIEW_RADIUS, 0.25f, 0.433f, "-" },
        { "hex", "", Landing.FIT_RADIUS, 0.25f, 0.433f, "3,3 4,3" },
        // At a corner of three hexagons all three lie within 0.7.
        { "hex", "", Landing.FIT_RADIUS, 0.5f, 0.2887f, "3,3 3,4 4,3" },
    };

    [Theory]
    [MemberData(nameof(Singles))]
    public void ABlockClaimsTheFreeCellsWithinTheRadiusOfItsCentre(string board, string occupied, float radius, float dx, float dy, string claims)
    {
        var shape = BoardPicture.Shape(board);
        var taken = CellSet.Of(Pairs(shape, occupied));
        var at = shape.CellCentre(shape.Index(3, 3)) + new Vector2(dx, dy);
        var claimed = new List<int>();
        bool lands = Landing.Claim(shape, taken | shape.Inactive, new[] { at }, radius, claimed);
        Assert.Equal(Pairs(shape, claims), claimed);
        Assert.Equal(claimed.Count == 1, lands);
    }

    static List<int> Pairs(BoardShape shape, string pairs) => pairs is "" or "-"
        ? new List<int>()
        : pairs.Split(' ').Select(p => p.Split(',').Select(int.Parse).ToArray()).Select(p => shape.Index(p[0], p[1])).ToList();

    [Fact]
    public void TheAnchorOfALandingPieceIsTheCellItsTemplateIsAnchoredOn()
    {
        var shape = BoardShape.Square8;
        var piece = BoardPicture.Piece(shape, "L_0");
        int anchor = shape.Index(4, 2);
        var blocks = piece.Template.Cells.Select(c => shape.CellCentre(anchor + c.row * shape.Side + c.column) + new Vector2(0.2f, -0.1f)).ToArray();
        var claimed = new List<int>();
        Assert.Equal(anchor, Landing.Anchor(piece, shape.Inactive, blocks, Landing.PREVIEW_RADIUS, claimed));
        Assert.Equal(piece.Masks[anchor].ToList(), claimed.OrderBy(i => i));
        // Blocks out of their template's order claim the same cells, but no anchor puts block i on cell i.
        Array.Reverse(blocks);
        Assert.Equal(-1, Landing.Anchor(piece, shape.Inactive, blocks, Landing.PREVIEW_RADIUS, claimed));
        Assert.Throws<ArgumentOutOfRangeException>(() => Landing.Claim(shape, shape.Inactive, blocks, 1f, claimed));
    }

    /// <summary>
    /// The scene's own claims against the core's: the held piece at its drag scale previewing at random points
    /// near every alignment, and the hidden copy at random points, on random boards.
    /// </summary>
    [Theory]
    [InlineData(BoardType.Classic_8x8, GameMode.CLASSIC)]
    [InlineData(BoardType.Classic_10x10, GameMode.CLASSIC)]
    [InlineData(BoardType.Hexa, GameMode.HEXA)]
    public void TheHeldPieceAndTheHiddenCopyClaimWhatTheLatticeArithmeticClaims(BoardType type, GameMode mode)
    {
        var shape = BoardShape.Of(type);
        var templates = BoardPicture.Templates(shape.IsHexagonal);
        var rig = new PieceRig(5);
        var random = new Random(5);
        var names = shape.IsHexagonal ? new[] { "single", "line5_cross2", "flower" } : new[] { "single", "line5_h", "corner_big_2" };
        rig.Start(mode, type, names);
        var board = rig.Board;
        var occupied = shape.Inactive;
        foreach (int i in shape.ActiveCells)
        {
            if (random.NextDouble() >= 0.3) continue;
            var cell = board.VisibleBlock(i, true);
            rig.Play.gridInGame[cell.x, cell.y] = cell;
            occupied = occupied.With(i);
        }
        var claimed = new List<int>();
        int landed = 0;

        for (int s = 0; s < names.Length; s++)
        {
            var piece = rig.Tray(s);
            var placements = templates.On(shape, piece.pieceID);
            // Picked up with the finger, so it has the drag scale; then moved by hand.
            var cam = Camera.main;
            rig.Host.PointerDown(cam.WorldToScreenPoint(new Vector3(piece.collider2D.WorldCenter, 0)));
            rig.Host.RunFor(0.2f);
            Assert.True(piece.isUpdate);
            for (int k = 0; k < 300; k++)
            {
                int anchor = shape.ActiveCells[random.Next(shape.ActiveCells.Count)];
                var cells = placements.Template.Cells.Select(c => anchor + c.row * shape.Side + c.column)
                    .Select(i => i >= 0 && i < shape.Positions ? board.allBlocksInBoard[i] : board.allBlocksInBoard[anchor]).ToList();
                piece.transform.position = PieceRig.AlignedOrigin(piece, cells) + Jitter(random, 0.5f);
                piece.Update();
                bool lands = Landing.Claim(shape, occupied, Local(board, piece), Landing.PREVIEW_RADIUS, claimed);
                Assert.Equal(piece.blocksOnBoard.Select(c => c.blockIndex), claimed);
                // Where two blocks claim one cell the scene lands the piece on too few cells; the core does not.
                if (Clean(shape, occupied, Local(board, piece), Landing.PREVIEW_RADIUS)) Assert.Equal(piece.CanPlacePiece, lands);
                else Assert.False(lands);
                if (!lands) continue;
                landed++;
                int at = Landing.Anchor(placements, occupied, Local(board, piece), Landing.PREVIEW_RADIUS, claimed);
                Assert.True(at >= 0, $"piece {piece.pieceID}: claims {string.Join(",", claimed)} are not its template's");
                Assert.True(placements.Fits(occupied, at));
            }
            // Away from the board before letting go, so the last preview is not placed.
            piece.transform.position = new Vector3(-20, -20, 0);
            piece.Update();
            rig.Host.PointerUp(cam.WorldToScreenPoint(new Vector3(-20, -20, 0)));
            rig.Host.RunFor(0.2f);

            var copy = rig.CopyOf(piece);
            var shift = shape.IsHexagonal ? Piece.HexaFitOffset : Vector3.Zero;
            for (int k = 0; k < 300; k++)
            {
                int anchor = shape.ActiveCells[random.Next(shape.ActiveCells.Count)];
                copy.transform.position = board.allBlocksInBoard[anchor].transform.position + shift + Jitter(random, 0.6f);
                bool fits = copy.CanPlacePieceOnBoard();
                bool lands = Landing.Claim(shape, occupied, Local(board, copy), Landing.FIT_RADIUS, claimed);
                Assert.Equal(copy.blocksOnBoard.Select(c => c.blockIndex), claimed);
                if (Clean(shape, occupied, Local(board, copy), Landing.FIT_RADIUS)) Assert.Equal(fits, lands);
                else Assert.False(lands);
            }
        }
        // Random points near alignments land often enough to mean something.
        Assert.True(landed > 100, $"{landed} landings");
    }

    /// <summary>Every block claims at most one cell and no cell is claimed twice: where counting the claims is sound.</summary>
    static bool Clean(BoardShape shape, CellSet occupied, Vector2[] blocks, float radius)
    {
        var all = new List<int>();
        var one = new List<int>();
        foreach (var b in blocks)
        {
            Landing.Claim(shape, occupied, new[] { b }, radius, one);
            if (one.Count > 1) return false;
            all.AddRange(one);
        }
        return all.Distinct().Count() == all.Count;
    }

    [Fact]
    public void AHexagonalLineHeldWithTwoBlocksOverOneCellDoesNotLand()
    {
        // While dragged, the blocks of a hexagonal piece lie 0.82 x 1.06 of a cell apart: with the first two
        // blocks either side of a cell centre, both lie within 0.45 of it and the other three reach one cell each.
        var shape = BoardShape.Hexagon;
        var piece = BoardPicture.Piece(shape, "line5_cross2");
        var data = PieceTemplateBuilder.LoadSet(null, true)[piece.Template.Id];
        var local = PieceTemplateBuilder.PiecePositions(PieceTemplateBuilder.AnchoredCells(data.blocks, true), true)
            .Select(p => p * Piece.DRAG_FACTOR_HEXA).ToArray();
        var cell = shape.CellCentre(shape.Index(4, 4));
        var origin = cell - (local[0] + local[1]) / 2;
        var blocks = local.Select(p => origin + p).ToArray();
        var claimed = new List<int>();

        Assert.False(Landing.Claim(shape, shape.Inactive, blocks, Landing.PREVIEW_RADIUS, claimed));
        Assert.Equal(5, claimed.Count);
        Assert.Equal(4, claimed.Distinct().Count());
        Assert.Equal(-1, Landing.Anchor(piece, shape.Inactive, blocks, Landing.PREVIEW_RADIUS, claimed));
    }

    static Vector3 Jitter(Random random, float size) =>
        new((float)(random.NextDouble() * 2 - 1) * size, (float)(random.NextDouble() * 2 - 1) * size, 0);

    static Vector2[] Local(BoardContainer board, Piece piece) => piece.blockObjs
        .Select(b => board.transform.InverseTransformPoint(b.transform.position))
        .Select(p => new Vector2(p.X, p.Y)).ToArray();
}
