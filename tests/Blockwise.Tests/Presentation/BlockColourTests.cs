/*
 * Follows the colour of a block from the tray to the board, through restoring, game over, falling
 * and clearing, and then checks the burst effects and the score text. Most tests start from
 * Classic8, which seeds a saved 8x8 board and tray so that the cells in play are known beforehand.
 * Colours are usually captured before an action and compared after it, because clearing and game
 * over change what a cell shows. Cells are numbered row times 8 plus column on this board. Waits
 * are chosen to land before, during or after an effect, so changing a delay in the game can break
 * them.
 */
using Blockwise.Tests.Core;

namespace Blockwise.Tests.Presentation;

/// <summary>Piece colours, the colours blocks keep on the board, and the bursts and score text of a clear.</summary>
public class BlockColourTests
{
    static readonly int ELL = SceneRig.ELL, SINGLE = SceneRig.SINGLE, SQUARE = SceneRig.SQUARE, LINE3 = SceneRig.LINE3;

    /// <summary>
    /// Starts a classic game from a saved slot holding the given blocks and tray. The slot is
    /// written in the callback passed to the rig, so the board is restored from it rather than
    /// dealt at random. The callers give three pieces and -1 in the fourth place.
    /// </summary>
    static SceneRig Classic8(IEnumerable<(int row, int col)> occupied, int[] tray)
    {
        var cells = SceneRig.Cells(8, occupied);
        var rig = new SceneRig(store => SceneRig.SeedSlot(store, DataGameMode.CLASSIC_8X8, s =>
        {
            s.blocksModeIndex = new List<int>(cells);
            s.piecesId = tray;
        }));
        rig.Game.classicBoard = 0;
        rig.Game.OnPlayClassicMode();
        rig.Game.PlayGame();
        rig.Host.RunFor(0.3f);
        return rig;
    }

    /// <summary>
    /// Reads the colour of the sprite, not the tint of the renderer that draws it. The half
    /// transparency of a preview sits in that tint, so a previewed cell and a placed one compare
    /// equal here.
    /// </summary>
    static Color BlockColour(BlockBoard cell) => cell.block.sprite.color;
    /// <summary>
    /// The first block speaks for the whole piece, which relies on its blocks sharing one colour,
    /// as the first test checks.
    /// </summary>
    static Color PieceColour(Piece piece) => piece.blockObjs[0].block.sprite.color;
    static BlockPainter Painter => Scene.Current.FindObjectOfType<BlockPainter>();

    /// <summary>
    /// The cells of one row of eight without the listed columns: Row(3, 6) gives columns 0 to 5 and
    /// 7, a row one block short of full.
    /// </summary>
    static IEnumerable<(int, int)> Row(int row, params int[] except) =>
        Enumerable.Range(0, 8).Where(c => !except.Contains(c)).Select(c => (row, c));

    [Fact]
    public void TheBlocksOfAPieceShareAColourAndTheTrayShowsThreeDifferentOnes()
    {
        var rig = Classic8(Array.Empty<(int, int)>(), new[] { ELL, SQUARE, LINE3, -1 });
        var tray = Enumerable.Range(0, 3).Select(rig.TrayPiece).ToList();
        foreach (var piece in tray)
        {
            var colours = piece.blockObjs.Select(b => b.block.sprite.color).Distinct().ToList();
            Assert.Single(colours);
            Assert.Contains(colours[0], Palette.PieceColors);
        }
        Assert.Equal(3, tray.Select(PieceColour).Distinct().Count());
    }

    [Fact]
    public void TheLandingCellsShowThePieceColourAtHalfAndThePlacedBlocksKeepIt()
    {
        var rig = Classic8(Array.Empty<(int, int)>(), new[] { SQUARE, SINGLE, SINGLE, -1 });
        var piece = rig.TrayPiece(0);
        var colour = PieceColour(piece);
        var cells = new[] { (2, 2), (2, 3), (3, 2), (3, 3) }.Select(c => rig.CellAt(c.Item1, c.Item2)).ToList();

        // Hold the piece over the cells, as the finger does before letting go.
        var cam = Camera.main;
        rig.Host.PointerDown(cam.WorldToScreenPoint(new Vector3(piece.collider2D.WorldCenter, 0)));
        rig.Host.RunFor(0.2f);
        var origin = Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            var target = rig.CellAt(2 + (int)piece.blockCells[i].Y, 2 + (int)piece.blockCells[i].X);
            // The cell position minus the block's offset, scaled to its size while dragged, is
            // where the piece must stand for that block to land there. The four results are summed
            // here and averaged below.
            origin += target.transform.position - piece.blockObjs[i].transform.localPosition * piece.dragingScale;
        }
        // A held piece floats above the finger, so the pointer aims two units below the spot meant
        // for the piece.
        var at = cam.WorldToScreenPoint(origin / 4 - new Vector3(0, 2f, 0));
        rig.Host.PointerMove(at);
        rig.Host.RunFrames(2);
        var shadows = piece.GetComponent<PieceShadow>().shadows;
        Assert.Equal(4, shadows.Count);
        Assert.All(shadows, s => Assert.True(s.enabled, "a held piece casts its shadow"));
        Assert.All(Enumerable.Range(1, 2).Select(rig.TrayPiece), p => Assert.All(p.GetComponent<PieceShadow>().shadows, s => Assert.False(s.enabled)));
        Assert.All(cells, c =>
        {
            Assert.True(c.IsBlockShown);
            Assert.Equal(colour, BlockColour(c));
            Assert.Equal(0.5f, c.block.color.a);
        });

        rig.Host.PointerUp(at);
        rig.Host.RunFor(0.5f);
        // Comparing whole sets also shows that no cell outside the four was filled.
        Assert.Equal(cells.Select(c => c.blockIndex).ToHashSet(), rig.ShownCells());
        Assert.All(cells, c =>
        {
            Assert.Equal(colour, BlockColour(c));
            Assert.Equal(1f, c.block.color.a);
        });
    }

    [Fact]
    public void RestoredBlocksTakeTheSameColourFromTheirCellEveryTime()
    {
        var occupied = new[] { (0, 0), (0, 1), (3, 5), (7, 7), (4, 2) };
        // Each call builds a new rig, so equal results mean the colours come from the cells
        // themselves and not from a random draw at the start.
        Color[] Colours()
        {
            var rig = Classic8(occupied, new[] { SINGLE, SINGLE, SINGLE, -1 });
            return occupied.Select(c => BlockColour(rig.CellAt(c.Item1, c.Item2))).ToArray();
        }
        var first = Colours();
        Assert.Equal(first, Colours());
        Assert.All(first, c => Assert.Contains(c, Palette.PieceColors));
        // The painter is asked with the cell's number, for example 3 * 8 + 5 = 29 for row 3,
        // column 5.
        Assert.Equal(occupied.Select(c => Palette.PieceColors[BlockPainter.RestoredColor(c.Item1 * 8 + c.Item2)]), first);
        // A painter giving one colour to every cell would pass the checks above, so variety is
        // asked for separately.
        Assert.True(first.Distinct().Count() > 1, "a restored board is not all one colour");
    }

    [Fact]
    public void TheGameOverPictureGreysTheBlocksAndASecondChanceBringsTheirColoursBack()
    {
        var rig = Classic8(new[] { (0, 0), (1, 4), (5, 5) }, new[] { SINGLE, SINGLE, SINGLE, -1 });
        var cells = new[] { rig.CellAt(0, 0), rig.CellAt(1, 4), rig.CellAt(5, 5) };
        // Taken before the game-over picture swaps the sprites, since the colours can't be read
        // from the cells afterwards.
        var before = cells.Select(BlockColour).ToArray();

        rig.Board.GameOver();
        rig.Host.RunFor(0.2f);
        Assert.All(cells, c => Assert.Same(rig.Sprites.GetBlockShow2D(1), c.block.sprite));

        rig.Playing.SecondChanceRefreshPieces();
        rig.Host.RunFrames(1);
        Assert.Equal(before, cells.Select(BlockColour).ToArray());
    }

    [Fact]
    public void FallenBlocksKeepTheirColours()
    {
        // Column 2 holds blocks at rows 1, 4 and 6; they fall to rows 0, 1 and 2 in that order.
        var rig = Classic8(new[] { (1, 2), (4, 2), (6, 2) }, new[] { SINGLE, SINGLE, SINGLE, -1 });
        var colours = new[] { 1, 4, 6 }.Select(r => BlockColour(rig.CellAt(r, 2))).ToArray();

        rig.Playing.MagneticBlockFall();
        // Short enough to fall within the pause before the blocks start to drop; the longer wait
        // below covers the fall itself.
        rig.Host.RunFor(0.2f);
        // Waiting to fall, the blocks are unchanged.
        Assert.Equal(colours, new[] { 1, 4, 6 }.Select(r => BlockColour(rig.CellAt(r, 2))).ToArray());
        rig.Host.RunFor(1.5f);

        // Rows 0, 1 and 2 of column 2 are cells 2, 10 and 18.
        Assert.Equal(new HashSet<int> { 2, 10, 18 }, rig.ShownCells());
        // Compared in order, so the block from row 4 must show its colour at row 1; the right
        // colours in the wrong order would fail.
        Assert.Equal(colours, new[] { 0, 1, 2 }.Select(r => BlockColour(rig.CellAt(r, 2))).ToArray());
    }

    [Fact]
    public void AClearBurstsOncePerClearedCellInThatCellsColour()
    {
        // Row 3 full but for one cell, which the single block fills.
        var rig = Classic8(Row(3, 6), new[] { SINGLE, SINGLE, SINGLE, -1 });
        var row = Enumerable.Range(0, 8).Select(c => rig.CellAt(3, c)).ToList();
        var piece = rig.TrayPiece(0);
        var pieceColour = PieceColour(piece);
        rig.Place(0, (3, 6));
        rig.Host.RunFrames(1);
        // Captured one frame after the placement, when the new block is on the board but the row
        // is not yet emptied. A later reading would find the cells cleared.
        var expected = row.ToDictionary(c => c.blockIndex, BlockColour);
        Assert.Equal(pieceColour, expected[3 * 8 + 6]);
        // With a row of a single colour, bursts that ignored their own cell would go unnoticed.
        Assert.True(expected.Values.Distinct().Count() > 1);
        rig.Host.RunFor(0.05f);

        Assert.Empty(rig.ShownCells());
        var bursts = EffectManager.Instance.destroyBlocks.Where(e => e.gameObject.activeSelf).ToList();
        Assert.Equal(8, bursts.Count);
        foreach (var burst in bursts)
        {
            // Bursts are matched to cells by place and not by list order. Single fails if a burst
            // sits on no cell of the row or could belong to two.
            var cell = row.Single(c => Vector2.Distance(Flat(c.transform.position), Flat(burst.transform.position)) < 1e-3f);
            Assert.Equal(-2f, burst.transform.position.Z);
            Assert.All(burst.particleSystems, ps => Assert.Equal(expected[cell.blockIndex], ps.startColors[0]));
            Assert.True(burst.particleSystems[0].particleCount is >= 6 and <= 10);
        }
        Assert.Empty(EffectManager.Instance.destroyBlocksHexa);
    }

    /// <summary>
    /// Drops the depth, because bursts are drawn at Z -2 and would otherwise never match the
    /// position of their cell.
    /// </summary>
    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void TwoCellsClearedAtOnceTakeTwoBurstsAndTheNextClearReusesTheFirst()
    {
        var rig = Classic8(new[] { (0, 0), (0, 1), (5, 5) }, new[] { SINGLE, SINGLE, SINGLE, -1 });
        // Clears the cells directly, without a placement or a full row, so the number of bursts is
        // exactly the number of cells passed.
        rig.Playing.DestroyBlock(new List<BlockBoard> { rig.CellAt(0, 0), rig.CellAt(0, 1) }, false, false);
        rig.Host.RunFor(0.05f);
        var pool = EffectManager.Instance.destroyBlocks;
        Assert.Equal(2, pool.Count);
        Assert.All(pool, e => Assert.True(e.gameObject.activeSelf));
        var first = pool[0];

        // Long enough for both bursts to end and be switched off, which makes them free for the
        // next clear.
        rig.Host.RunFor(1f);
        Assert.All(pool, e => Assert.False(e.gameObject.activeSelf));

        rig.Playing.DestroyBlock(new List<BlockBoard> { rig.CellAt(5, 5) }, false, false);
        rig.Host.RunFor(0.05f);
        // The pool has not grown: the single burst took the first free entry and left the second
        // one idle.
        Assert.Equal(2, pool.Count);
        Assert.True(first.gameObject.activeSelf);
        Assert.False(pool[1].gameObject.activeSelf);
        Assert.Equal(Flat(rig.CellAt(5, 5).transform.position), Flat(first.transform.position));
    }

    [Fact]
    public void OnTheHexagonalBoardOnlyTheCellsInsideTheHexagonBurstAndInTheHexagonalKind()
    {
        // Cells 4 to 8, the five places of the top grid row that lie inside the hexagon.
        var row0 = Enumerable.Range(4, 5).ToList();
        var rig = new SceneRig(store => SceneRig.SeedSlot(store, DataGameMode.HEXA, s => s.blocksModeIndex = new List<int>(row0)));
        rig.Game.PlayEndless(GameMode.HEXA, BoardType.Hexa);
        rig.Host.RunFor(0.3f);
        var expected = row0.Select(i => BlockColour(rig.BoardHexa.allBlocksInBoard[i])).ToList();
        // All nine places of that grid row are passed on, including the four outside the hexagon,
        // which must be skipped without a burst.
        var listed = Enumerable.Range(0, 9).Select(y => rig.Playing.gridInGame[0, y]).ToList();

        rig.Playing.DestroyBlock(listed, false, false);
        rig.Host.RunFor(0.05f);

        var bursts = EffectManager.Instance.destroyBlocksHexa;
        Assert.Equal(5, bursts.Count);
        Assert.Empty(EffectManager.Instance.destroyBlocks);
        // Here the order counts: the bursts follow the order in which the cells were listed.
        Assert.Equal(expected, bursts.Select(b => b.particleSystems[0].startColors[0]));
    }

    [Fact]
    public void TheScoreTextShowsPlusTheNumberUnderItsWordAndStaysInsideTheView()
    {
        // Row 0 lacks only column 0, so the single block completes it at the left edge, where the
        // text is most likely to leave the view.
        var rig = Classic8(Row(0, 0), new[] { SINGLE, SINGLE, SINGLE, -1 });
        rig.Place(0, (0, 0));
        rig.Host.RunFor(0.1f);
        var body = EffectManager.Instance.scoresTextEffect.Single();
        var effect = body.GetComponent<ScoreTextEffect>();
        Assert.Equal("8", effect.number.text);
        Assert.Equal("+", effect.plus.text);
        Assert.True(effect.plus.enabled);
        Assert.True(effect.plus.transform.localPosition.X < 0f, "the plus stands before the number");
        Assert.Equal("Good", effect.word.sprite.name);
        Assert.True(effect.word.transform.localPosition.Y > 0f, "the word stands above the number");

        // Launched from the board's left edge, the word is pushed in so that none of it leaves the view.
        var cam = Camera.main;
        // Half the width of the word at scale 1, with the text measured at 0.8 of the sprite's
        // height. It is multiplied by the current scale in each frame below.
        float wordHalf = Scene.Current.TextMeasurer.Measure("Good", effect.word.sprite.size.Y * 0.8f, FontStyle.Bold).X / 2f;
        for (int i = 0; i < 30; i++)
        {
            rig.Host.RunFrames(1);
            float x = body.transform.position.X, scale = body.transform.lossyScale.X;
            Assert.True(x - wordHalf * scale >= -cam.HalfExtents.X - 1e-3f, $"frame {i}: left edge of the word at {x - wordHalf * scale}");
        }

        rig.Host.RunFor(1.3f);
        Assert.False(body.gameObject.activeSelf);
    }

    /// <summary>
    /// The starting points lie near the left side, the right side and the top, and the sideways
    /// push of the first two drives the text further outwards.
    /// </summary>
    [Theory]
    [InlineData(-4.5f, 6.5f, -2f)]
    [InlineData(4.5f, 6.5f, 2f)]
    [InlineData(0f, 8.5f, 0f)]
    public void AScoreTextLaunchedNearAnEdgeNeverLeavesTheSidesOrTheTopOfTheView(float x, float y, float sideways)
    {
        using var game = new GameFixture();
        var body = EffectManager.Instance.RegisterScoreTextEffect();
        var effect = body.GetComponent<ScoreTextEffect>();
        body.transform.position = new Vector3(x, y, 0);
        effect.number.text = "32";
        SpriteManager.Instance.ShowTextEffect(effect.word, 4, effect.word.transform.position);
        body.AddForce(new Vector2(sideways, 22.5f), ForceMode2D.Impulse);
        var cam = Camera.main;
        var measure = game.Scene.TextMeasurer;
        float wordHalf = measure.Measure("Unbelievable", effect.word.sprite.size.Y * 0.8f, FontStyle.Bold).X / 2f;
        // The top of the word above the body's centre at scale 1: its offset plus half its height.
        float wordTop = effect.word.transform.localPosition.Y + effect.word.sprite.size.Y / 2f;
        float lowest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            game.Host.RunFrames(1);
            var p = body.transform.position;
            // Read again in each frame, so the edges stay right if the text changes size on its
            // way.
            float k = body.transform.lossyScale.X;
            Assert.InRange(p.X - wordHalf * k, -cam.HalfExtents.X - 1e-3f, cam.HalfExtents.X);
            Assert.InRange(p.X + wordHalf * k, -cam.HalfExtents.X, cam.HalfExtents.X + 1e-3f);
            Assert.True(p.Y + wordTop * k <= cam.transform.position.Y + cam.HalfExtents.Y + 1e-3f, $"frame {i}: the word's top at {p.Y + wordTop * k}");
            lowest = MathF.Min(lowest, p.Y);
        }
        // Text pinned to the top edge would satisfy every check in the loop, so it must also be
        // seen to drop more than three units below its start.
        Assert.True(lowest < y - 3f, "the text falls away under gravity");
    }
}
