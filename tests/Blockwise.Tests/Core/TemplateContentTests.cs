/*
 * Checks the authored piece template sets, square and hexagonal, and the pieces built from them.
 * One group reads the files unrepaired through Raw and compares shapes by Key, which ignores
 * position and block order. A second group goes through PieceTemplateBuilder, first with the real
 * content and then with missing or damaged files in a temporary folder, to pin down what is
 * repaired and what is logged. The last group puts built pieces on a BoardRig and compares the
 * game's fit test and drag preview with answers worked out from the cell coordinates alone.
 */
namespace Blockwise.Tests.Core;

public class TemplateContentTests
{
    /// <summary>
    /// Steps between touching cells as (column, row): the four edge neighbours, so blocks that meet
    /// only at a corner do not count as joined.
    /// </summary>
    static readonly (int, int)[] SquareSteps = { (1, 0), (-1, 0), (0, 1), (0, -1) };
    /// <summary>
    /// Six neighbours in slanted hexagonal coordinates. Only one diagonal touches: (1, -1) and its
    /// opposite are neighbours, (1, 1) is not.
    /// </summary>
    static readonly (int, int)[] HexSteps = { (1, 0), (-1, 0), (0, 1), (0, -1), (1, -1), (-1, 1) };

    /// <summary>The authored set as it is in the content folder, read without any repair.</summary>
    static PieceTemplateSet Raw(bool hexa)
    {
        var scene = new Scene();
        var set = scene.Resources().Load<PieceTemplateSet>(hexa ? PieceTemplateBuilder.HEXA_PATH : PieceTemplateBuilder.CLASSIC_PATH);
        Assert.NotNull(set);
        return set;
    }

    /// <summary>
    /// Text that is equal for equal shapes wherever they lie and in whatever order their blocks are
    /// listed: the smallest column and row are moved to 0 and the cells sorted. Cells (2, 3) and
    /// (1, 3) have minimums 1 and 3 and give "(0, 0);(1, 0)". Turned shapes keep different keys.
    /// The list must not be empty, since Min throws.
    /// </summary>
    static string Key(IEnumerable<int[]> cells)
    {
        var list = cells.Select(b => (b[0], b[1])).ToList();
        int mc = list.Min(c => c.Item1), mr = list.Min(c => c.Item2);
        return string.Join(";", list.Select(c => (c.Item1 - mc, c.Item2 - mr)).OrderBy(c => c));
    }

    static string Key(params (int, int)[] cells) => Key(cells.Select(c => new[] { c.Item1, c.Item2 }));

    /// <summary>
    /// Flood fill from the first block along the given steps; the shape is in one piece when the
    /// fill reaches as many cells as there are distinct blocks. Needs at least one block.
    /// </summary>
    static bool Connected(int[][] blocks, (int, int)[] steps)
    {
        var all = blocks.Select(b => (b[0], b[1])).ToHashSet();
        var seen = new HashSet<(int, int)> { all.First() };
        var todo = new Queue<(int, int)>(seen);
        while (todo.Count > 0)
        {
            var (c, r) = todo.Dequeue();
            // Add is false for a cell already seen, so a cell is queued once at most and the loop
            // ends.
            foreach (var (dc, dr) in steps)
                if (all.Contains((c + dc, r + dr)) && seen.Add((c + dc, r + dr))) todo.Enqueue((c + dc, r + dr));
        }
        return seen.Count == all.Count;
    }

    /// <summary>
    /// A quarter turn about the origin. Rows may go negative, as (1, 0) becomes (0, -1); Key shifts
    /// them back, so results are only fit for comparing through it.
    /// </summary>
    static (int, int)[] Rotate((int c, int r)[] cells) => cells.Select(p => (p.r, -p.c)).ToArray();

    [Fact]
    public void BothSetsLoadWithoutAComplaint()
    {
        var log = new List<string>();
        // Warnings count too: a template whose matrix had to be rebuilt is still usable and only
        // warns, and the shipped files should need no such repair.
        var scene = new Scene(new SceneOptions { LogSink = (level, text) => { if (level >= LogLevel.Warning) log.Add(text); } });
        var square = PieceTemplateBuilder.LoadSet(scene, false);
        var hex = PieceTemplateBuilder.LoadSet(scene, true);
        Assert.Empty(log);
        // The single block and the 34 orientations wanted by TheSquareSetHasTheShapesOfTheGame
        // make 35: 8 lines, 2 squares, 4 turns each of five shapes, and 2 turns each of S and Z.
        Assert.True(square.Count >= 35, $"{square.Count} square templates");
        Assert.True(hex.Count >= square.Count, $"{hex.Count} hexagonal templates for {square.Count} square ones");
        Assert.Equal("square", Raw(false).lattice);
        Assert.Equal("hex", Raw(true).lattice);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void IdsAreTheirPositionsAndNoShapeComesTwice(bool hexa)
    {
        var set = Raw(hexa).templates;
        // A template's id is used as its index in the list, so an entry inserted or moved without
        // renumbering would make ids point at other shapes.
        Assert.Equal(Enumerable.Range(0, set.Count), set.Select(t => t.id));
        Assert.Equal(set.Count, set.Select(t => t.name).Distinct().Count());
        // Two entries with the same blocks shifted or reordered get the same key and are caught
        // here; turned versions are separate templates and pass.
        var keys = set.Select(t => Key(t.blocks)).ToList();
        var twice = keys.GroupBy(k => k).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(twice);
        Assert.All(set, t => Assert.True(Connected(t.blocks, hexa ? HexSteps : SquareSteps), $"{t.name} falls apart"));
        // Template 0 is the single block.
        Assert.Equal(new[] { new[] { 0, 0 } }, set[0].blocks);
    }

    [Fact]
    public void EverySquareShapeMatrixDescribesExactlyItsBlocks()
    {
        foreach (var t in Raw(false).templates)
        {
            // The matrix is five columns of five rows, indexed column first:
            // pieceShapes[c].shapes[r] is 1 where block (c, r) exists and 0 elsewhere.
            Assert.Equal(5, t.pieceShapes.Length);
            var cells = t.blocks.Select(b => (b[0], b[1])).ToHashSet();
            // The set drops repeated cells, so a block listed twice makes the counts differ.
            Assert.Equal(t.blocks.Length, cells.Count);
            for (int c = 0; c < 5; c++)
            {
                Assert.Equal(5, t.pieceShapes[c].shapes.Length);
                for (int r = 0; r < 5; r++)
                    Assert.True(t.pieceShapes[c].shapes[r] == (cells.Contains((c, r)) ? 1 : 0), $"{t.name}: column {c}, row {r}");
            }
            Assert.True(PieceTemplateBuilder.ShapeMatches(t), t.name);
        }
    }

    [Fact]
    public void TheSquareSetHasTheShapesOfTheGame()
    {
        var keys = Raw(false).templates.Select(t => Key(t.blocks)).ToHashSet();
        var wanted = new Dictionary<string, (int, int)[]>();
        for (int n = 2; n <= 5; n++)
        {
            wanted[$"line {n} across"] = Enumerable.Range(0, n).Select(i => (i, 0)).ToArray();
            wanted[$"line {n} up"] = Enumerable.Range(0, n).Select(i => (0, i)).ToArray();
        }
        wanted["square 2"] = new[] { (0, 0), (1, 0), (0, 1), (1, 1) };
        // Counts through the nine cells row by row: i = 5 gives column 2, row 1.
        wanted["square 3"] = Enumerable.Range(0, 9).Select(i => (i % 3, i / 3)).ToArray();
        // Turns is the number of different orientations. S and Z look the same after half a turn,
        // so two are enough; the others need four.
        var shapes = new Dictionary<string, ((int, int)[] cells, int turns)>
        {
            ["small corner"] = (new[] { (0, 0), (1, 0), (0, 1) }, 4),
            ["big corner"] = (new[] { (0, 0), (1, 0), (2, 0), (0, 1), (0, 2) }, 4),
            ["L"] = (new[] { (0, 0), (0, 1), (0, 2), (1, 0) }, 4),
            ["J"] = (new[] { (1, 0), (1, 1), (1, 2), (0, 0) }, 4),
            ["T"] = (new[] { (0, 1), (1, 1), (2, 1), (1, 0) }, 4),
            ["S"] = (new[] { (0, 0), (1, 0), (1, 1), (2, 1) }, 2),
            ["Z"] = (new[] { (1, 0), (2, 0), (0, 1), (1, 1) }, 2),
        };
        foreach (var (name, (cells, turns)) in shapes)
        {
            var c = cells;
            // The shape is turned after it is stored, so turn 0 is the shape as written above and
            // each later one starts from the one before.
            for (int i = 0; i < turns; i++, c = Rotate(c)) wanted[$"{name} turned {i}"] = c;
        }
        foreach (var (name, cells) in wanted)
            Assert.True(keys.Contains(Key(cells)), $"no {name}");
    }

    [Fact]
    public void TheHexagonalSetHasLinesInAllThreeDirectionsAndTheSmallShapes()
    {
        var keys = Raw(true).templates.Select(t => Key(t.blocks)).ToHashSet();
        // One direction for each axis is enough, because a line walked backwards has the same key.
        // Three cells along (1, -1) are (0, 0), (1, -1), (2, -2), which Key shifts to (0, 2), (1,
        // 1), (2, 0).
        foreach (var (dq, dr) in new[] { (1, 0), (0, 1), (1, -1) })
            for (int n = 2; n <= 5; n++)
                Assert.True(keys.Contains(Key(Enumerable.Range(0, n).Select(i => (i * dq, i * dr)).ToArray())), $"no line of {n} along ({dq}, {dr})");
        // These three cells touch one another, since (1, 0) and (0, 1) are a (-1, 1) step apart.
        Assert.True(keys.Contains(Key((0, 0), (1, 0), (0, 1))), "no triangle");
        Assert.True(keys.Contains(Key((1, 0), (0, 1), (1, 1))), "no upside-down triangle");
        Assert.True(keys.Contains(Key((0, 0), (1, 0), (0, 1), (1, 1))), "no rhombus");
    }

    [Fact]
    public void TemplatesAreInactivePiecesWithBlocksAndATouchBox()
    {
        var scene = new Scene();
        var root = new GameObject("Templates").transform;
        var block = new Sprite { name = "b" };
        var line = new Sprite { name = "l" };
        foreach (bool hexa in new[] { false, true })
        {
            // The loaded data serves as the expectation for the built pieces: both lists run in
            // the same order, so data[i] describes set[i].
            var data = PieceTemplateBuilder.LoadSet(scene, hexa);
            var set = PieceTemplateBuilder.BuildSet(scene, root, hexa, block, line);
            Assert.Equal(data.Count, set.Count);
            for (int i = 0; i < set.Count; i++)
            {
                var piece = set[i];
                Assert.False(piece.gameObject.activeSelf);
                Assert.Same(root, piece.transform.parent);
                Assert.Equal("Piece", piece.tag);
                Assert.Equal(i, piece.pieceID);
                Assert.Equal(hexa, piece.hexaBlock);
                Assert.Equal(data[i].blocks.Length, piece.blockObjs.Count);
                // The block lists run in parallel: index b means the same block in blockObjs,
                // blockPositions and blockCells, and placing code pairs them by index.
                Assert.Equal(piece.blockObjs.Count, piece.blockPositions.Count);
                Assert.Equal(piece.blockObjs.Count, piece.blockCells.Count);
                Assert.Equal(5, piece.pieceShapes.Length);
                Assert.All(piece.pieceShapes, s => Assert.Equal(5, s.shapes.Length));
                for (int b = 0; b < piece.blockObjs.Count; b++)
                {
                    var o = piece.blockObjs[b];
                    Assert.Same(piece.transform, o.transform.parent);
                    Assert.Equal(new Vector3(piece.blockPositions[b], 0), o.transform.localPosition);
                    Assert.Same(block, o.block.sprite);
                    Assert.Same(line, o.blockDestroyLine.sprite);
                    Assert.Equal(("Piece", 10, true), (o.block.sortingLayerName, o.block.sortingOrder, o.block.enabled));
                    // The line sprite sorts one above its block and starts disabled, so a fresh
                    // piece shows only its blocks.
                    Assert.Equal(("Piece", 11, false), (o.blockDestroyLine.sortingLayerName, o.blockDestroyLine.sortingOrder, o.blockDestroyLine.enabled));
                }
                var box = piece.collider2D;
                Assert.Same(piece.GetComponent<BoxCollider2D>(), box);
                float minX = piece.blockPositions.Min(p => p.X), maxX = piece.blockPositions.Max(p => p.X);
                float minY = piece.blockPositions.Min(p => p.Y), maxY = piece.blockPositions.Max(p => p.Y);
                // The touch box is centred on the middle of the outermost block centres, not on
                // their average, so an L shape's box is not pulled towards its heavier side.
                Assert.Equal((minX + maxX) / 2, box.offset.X, 4);
                Assert.Equal((minY + maxY) / 2, box.offset.Y, 4);
                Assert.True(box.size.X >= 3 && box.size.Y >= 3);
                // The box reaches at least one unit past the outer block centres on each side, and
                // is never under 3 wide or high. A single block spans 0, so this asks for 2 and
                // the minimum of 3 decides. The 1e-4 allows for float rounding.
                Assert.True(box.size.X >= maxX - minX + 2 - 1e-4 && box.size.Y >= maxY - minY + 2 - 1e-4);
                if (!hexa) Assert.True(PieceTemplateBuilder.ShapeMatches(new PieceTemplateData { blocks = data[i].blocks, pieceShapes = piece.pieceShapes }));
            }
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{\"lattice\": \"square\", \"templates\": [")]
    [InlineData("{\"lattice\": \"square\", \"templates\": []}")]
    [InlineData("[1, 2, 3]")]
    public void AMissingOrBrokenFileLeavesTheSingleBlockAndSaysSo(string content)
    {
        var dir = Directory.CreateTempSubdirectory("pieces");
        try
        {
            if (content != null)
            {
                Directory.CreateDirectory(Path.Combine(dir.FullName, "pieces"));
                File.WriteAllText(Path.Combine(dir.FullName, "pieces", "classic.json"), content);
            }
            var errors = new List<string>();
            var scene = new Scene(new SceneOptions { LogSink = (level, text) => { if (level == LogLevel.Error) errors.Add(text); } });
            scene.UseContent(dir.FullName);
            // No parent and no sprites are needed here; only the number of pieces, their blocks
            // and their ids are looked at.
            var set = PieceTemplateBuilder.BuildSet(scene, null, false, null, null);
            var only = Assert.Single(set);
            Assert.Single(only.blockObjs);
            Assert.Equal(0, only.pieceID);
            Assert.Contains(errors, e => e.Contains("piece templates 'pieces/classic'"));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void ABrokenTemplateIsReplacedByTheSingleBlockAndTheOthersKeepTheirIds()
    {
        var dir = Directory.CreateTempSubdirectory("pieces");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "pieces"));
            File.WriteAllText(Path.Combine(dir.FullName, "pieces", "classic.json"),
                "{\"lattice\":\"square\",\"templates\":[" +
                "{\"id\":0,\"name\":\"single\",\"blocks\":[[0,0]]}," +
                "{\"id\":1,\"name\":\"bad\",\"blocks\":[[0,0],[0]]}," +
                "{\"id\":2,\"name\":\"far\",\"blocks\":[[0,0],[7,0]]}," +
                "{\"id\":3,\"name\":\"pair\",\"blocks\":[[0,0],[1,0]],\"pieceShapes\":[]}]}");
            var log = new List<(LogLevel, string)>();
            var scene = new Scene(new SceneOptions { LogSink = (level, text) => log.Add((level, text)) });
            scene.UseContent(dir.FullName);
            var set = PieceTemplateBuilder.BuildSet(scene, null, false, null, null);
            // Template 1 has a block with one coordinate and template 2 a block in column 7,
            // beyond the five columns of the matrix; both shrink to one block. Template 3 keeps
            // its two blocks, as only its matrix is missing. Bad entries are replaced in place,
            // not removed, or template 3 would move to id 1.
            Assert.Equal(new[] { 1, 1, 1, 2 }, set.Select(p => p.blockObjs.Count));
            Assert.Equal(new[] { 0, 1, 2, 3 }, set.Select(p => p.pieceID));
            Assert.Contains(log, e => e.Item1 == LogLevel.Error && e.Item2.Contains("template 1"));
            Assert.Contains(log, e => e.Item1 == LogLevel.Error && e.Item2.Contains("template 2"));
            // A missing matrix is rebuilt from the blocks.
            Assert.Contains(log, e => e.Item1 == LogLevel.Warning && e.Item2.Contains("template 3"));
            Assert.Equal(1, set[3].pieceShapes[0].shapes[0]);
            Assert.Equal(1, set[3].pieceShapes[1].shapes[0]);
        }
        finally { dir.Delete(true); }
    }

    // ---- the fit test against the lattice ----

    public static IEnumerable<object[]> Boards() => new[]
    {
        new object[] { BoardType.Classic_8x8 },
        new object[] { BoardType.Classic_10x10 },
        new object[] { BoardType.Hexa },
    };

    /// <summary>An irregular pattern of taken cells (about a third of the board).</summary>
    static bool Taken(int x, int y) => (x * 7 + y * 3 + x * y) % 3 == 0;

    /// <summary>
    /// For every template and every cell, on an empty and then a partly filled board, the landing
    /// cells are worked out from coordinates and compared with what the game's position-based test
    /// finds.
    /// </summary>
    [Theory]
    [MemberData(nameof(Boards))]
    public void TheFitTestAnswersWhatTheLatticeSays(BoardType type)
    {
        bool hexa = type == BoardType.Hexa;
        var rig = new BoardRig(type);
        var set = PieceTemplateBuilder.BuildSet(rig.Scene, null, hexa, null, null);
        // On the hexagonal board the copy is put about 0.54 units off the cell's centre (0.25 +
        // 0.04 = 0.29, square root 0.54) and must still be answered for that cell.
        var shift = hexa ? new Vector3(0.5f, 0.2f, 0) : Vector3.Zero;
        int n = rig.N;
        // The empty board has to come first, because filled cells are not emptied again.
        foreach (bool pattern in new[] { false, true })
        {
            if (pattern)
                foreach (var cell in rig.Board.blocks)
                    if (Taken(cell.x, cell.y)) rig.Fill(cell.x, cell.y);
            foreach (var template in set)
            {
                var piece = Instantiator.Instantiate(template, null);
                piece.gameObject.SetActive(true);
                piece.Setup(true);
                var copy = Instantiator.Instantiate(template, null);
                copy.gameObject.SetActive(true);
                copy.Setup(false);
                piece.SetupPieceClone(copy);

                bool any = false;
                foreach (var cell in rig.Board.blocks)
                {
                    var expected = new List<BlockBoard>();
                    bool fits = true;
                    foreach (var step in piece.blockCells)
                    {
                        // Cells are addressed row first while block offsets are (column, row),
                        // hence the swap: offset (1, 0) from cell (3, 4) leads to (3, 5).
                        int x = cell.x + (int)step.Y, y = cell.y + (int)step.X;
                        var target = x >= 0 && y >= 0 && x < n && y < n ? rig.Cell(x, y) : null;
                        // An index inside the n by n range may still have no cell of the board, as
                        // at the corners around the hexagon, so membership is checked as well as
                        // range.
                        if (target == null || !rig.Board.blocks.Contains(target) || !target.CanPlace) { fits = false; break; }
                        expected.Add(target);
                    }
                    any |= fits;

                    copy.transform.position = cell.transform.position + shift;
                    bool answer = copy.CanPlacePieceOnBoard();
                    Assert.True(fits == answer, $"{template.name} at ({cell.x}, {cell.y}) {(pattern ? "on the pattern" : "on the empty board")}: lattice {fits}, fit test {answer}");
                    // Order matters: the cell at index i is the one under block i. When the shape
                    // does not fit, the expected list stops at the first failure and is not
                    // compared.
                    if (fits) Assert.Equal(expected, copy.blocksOnBoard);
                }
                // The piece answers for the whole board at once: it may be selected exactly when
                // some cell in the loop above fitted.
                piece.CheckPieceCanPlaceBoard();
                Assert.True(any == piece.CanSeleted, $"{template.name}: lattice {any}, fit test {piece.CanSeleted}");
                GameObject.Destroy(piece.gameObject);
                GameObject.Destroy(copy.gameObject);
            }
            rig.Host.RunFrames(1);
        }
        // The pattern leaves room for the small pieces only.
        Assert.Contains(rig.Board.blocks, c => c.CanPlace);
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void ADraggedPieceAlignedWithItsCellsPreviewsExactlyThem(BoardType type)
    {
        bool hexa = type == BoardType.Hexa;
        var rig = new BoardRig(type);
        var set = PieceTemplateBuilder.BuildSet(rig.Scene, null, hexa, null, null);
        // The scale of a piece under the finger. It is not tied to the cell spacing, so even a
        // well aligned piece can have blocks slightly off their cells; worst collects the largest
        // such distance over the set.
        float scale = rig.Board.blockScale * (hexa ? Piece.DRAG_FACTOR_HEXA : Piece.DRAG_FACTOR);
        int mid = rig.N / 2;
        float worst = 0;
        foreach (var template in set)
        {
            var piece = Instantiator.Instantiate(template, null);
            piece.gameObject.SetActive(true);
            piece.Setup(true);
            piece.transform.localScale = new Vector3(scale, scale, 1);
            piece.dragingScale = scale;
            var cells = piece.blockCells.Select(c => rig.Cell(mid + (int)c.Y, mid + (int)c.X)).ToList();
            piece.transform.position = PieceRig.AlignedOrigin(piece, cells);
            for (int i = 0; i < cells.Count; i++)
                worst = Math.Max(worst, Vector3.Distance(piece.blockObjs[i].transform.position, cells[i].transform.position));
            piece.isUpdate = true;
            // The preview is worked out during a frame while isUpdate is set, so a frame has to
            // pass before its results are read.
            rig.Host.RunFrames(1);
            Assert.True(piece.CanPlacePiece, template.name);
            Assert.Equal(cells, piece.blocksOnBoard);
            // Far from the board the next frame has to let go of the previewed cells; any left
            // claimed would fail the check below and get in the way of the next template.
            piece.transform.position = new Vector3(50, 50, 0);
            rig.Host.RunFrames(1);
            piece.isUpdate = false;
            Assert.All(rig.Board.blocks, c => Assert.True(c.CanPlace));
            GameObject.Destroy(piece.gameObject);
        }
        // Well inside the 0.45 claim radius, so a player need not aim to the hair.
        Assert.True(worst < 0.3f, $"a block lies {worst:0.000} from its cell");
    }
}
