/*
 * Tests the jigsaw's rules on plain objects, with no scene or app. JigsawCut makes the outlines
 * from a size and a seed, JigsawPuzzle holds positions, placed pieces and the clock, and
 * JigsawScore turns a time into a score and a score into stars. Lengths are in cells, with y
 * growing downwards and a piece's home at the centre of its cell. Cut and scatter are repeatable
 * for the same seed, and the saved form relies on that to fit its puzzle again.
 */
using Jigsaw;

namespace Blockwise.Tests.Activity;

/// <summary>The jigsaw's plain rules: the cut, the scatter, snapping, the clock and the score, and the saved form.</summary>
public class JigsawRulesTests
{
    /// <summary>
    /// Two calls with the same arguments describe the same puzzle, so a record made with one can be
    /// read back with the other.
    /// </summary>
    static JigsawConfig Config(int columns = 3, int rows = 3, int seed = 11) =>
        new() { number = 1, picture = JigsawPictures.Meadow, columns = columns, rows = rows, seed = seed, parSeconds = 60 };

    /// <summary>
    /// Reaches from y 3.3 to 5.3, just below a picture of three rows.
    /// </summary>
    static readonly Rect Tray = new(0f, 3.3f, 3f, 2f);

    /// <summary>
    /// Samples 40 points per cell in both directions and counts the pieces around each one. Two
    /// pieces at a point would mean an overlap, none inside the picture a gap.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 1103)]
    [InlineData(5, 6, 6619)]
    [InlineData(6, 6, 10007)]
    public void NeighbouringPiecesFitExactlyAndNoPieceReachesPastItsMargin(int columns, int rows, int seed)
    {
        var cut = JigsawCut.Generate(columns, rows, seed);
        const int steps = 40;
        // Over the whole picture (and a rim around it), every point lies in exactly one piece, except right on an outline.
        for (int iy = 0; iy <= steps * rows; iy++)
            for (int ix = 0; ix <= steps * columns; ix++)
            {
                // The odd fractions keep the samples off the straight lines between cells. In a 3
                // x 3 the last index, 120, gives x = 120.37 / 40 = 3.009, just outside the
                // picture, where no piece may lie.
                var p = new Vector2((ix + 0.37f) / steps, (iy + 0.61f) / steps);
                int inside = 0;
                bool onEdge = false;
                for (int piece = 0; piece < cut.Count; piece++)
                {
                    var local = p - cut.Home(piece);
                    // The larger of the two offsets, so the limits below are squares around the
                    // cell like the cell itself.
                    float far = MathF.Max(MathF.Abs(local.X), MathF.Abs(local.Y));
                    // Pieces farther off than this are skipped to save work. The band between the
                    // two limits is where an outline breaking its margin would show up.
                    if (far > 0.7f + JigsawCut.MARGIN) continue;
                    if (far > 0.5f + JigsawCut.MARGIN)
                    {
                        Assert.True(cut.Distance(piece, local) > 0f, $"piece {piece} reaches past its margin at {local}");
                        continue;
                    }
                    float d = cut.Distance(piece, local);
                    // The distance is negative inside a piece. Within a thousandth of the outline,
                    // rounding may count a point for both neighbours or for neither, so such
                    // points are not judged.
                    if (MathF.Abs(d) < 1e-3f) onEdge = true;
                    if (d < 0f) inside++;
                }
                bool inPicture = p.X < columns && p.Y < rows;
                if (!onEdge) Assert.True(inside == (inPicture ? 1 : 0), $"{inside} pieces cover {p}");
            }
    }

    /// <summary>
    /// Sides are numbered right, bottom, left, top. A side on the picture's border has no edge
    /// object, and an inner one must have it.
    /// </summary>
    [Fact]
    public void EveryInnerEdgeHasATabOneWayAndTheSeedDecidesTheShapes()
    {
        var cut = JigsawCut.Generate(4, 4, 3301);
        for (int piece = 0; piece < cut.Count; piece++)
            for (int side = 0; side < 4; side++)
            {
                // In a 4 x 4 the last column and row have index 3, hence the comparisons with 3
                // and 0.
                bool border = side switch { 0 => cut.Column(piece) == 3, 1 => cut.Row(piece) == 3, 2 => cut.Column(piece) == 0, _ => cut.Row(piece) == 0 };
                Assert.Equal(border, cut.Side(piece, side) == null);
            }
        // Halfway across each inner edge, one piece sticks out past its cell and the other is cut in.
        var same = JigsawCut.Generate(4, 4, 3301);
        var other = JigsawCut.Generate(4, 4, 3302);
        Assert.Equal(cut.Side(5, 0), same.Side(5, 0));
        // One differing bottom edge is enough. The bottom row has none, and the patterns pass over
        // it.
        Assert.Contains(Enumerable.Range(0, 16), p => cut.Side(p, 1) is { } e && other.Side(p, 1) is { } f && e != f);
        // Counting right sides only takes each of the 12 upright inner edges once (4 rows of 3). A
        // result of 1 to 11 means the tabs do not all point the same way.
        int tabs = Enumerable.Range(0, 16).Count(p => cut.Side(p, 0) is { } e && e.tabOnFirst);
        Assert.InRange(tabs, 1, 11);
    }

    /// <summary>
    /// The last argument decides the layout: the same value must repeat it exactly, another must
    /// change it.
    /// </summary>
    [Fact]
    public void ThePiecesAreStrewnOverTheTrayEachInASpotOfItsOwnAndTheSameWayForTheSameAttempt()
    {
        var area = new Rect(-1f, 4f, 8f, 3f);
        var spots = JigsawPuzzle.Scatter(36, area, 42);
        Assert.All(spots, s => Assert.True(area.Contains(s), $"{s} is off the tray"));
        // Takes each pair of spots once and keeps the smallest distance.
        float closest = spots.SelectMany((a, i) => spots.Skip(i + 1).Select(b => Vector2.Distance(a, b))).Min();
        Assert.True(closest > 0.35f, $"two pieces lie {closest} apart");
        Assert.Equal(spots, JigsawPuzzle.Scatter(36, area, 42));
        Assert.NotEqual(spots, JigsawPuzzle.Scatter(36, area, 43));
    }

    /// <summary>
    /// A successful drop returns true and moves the piece exactly home; after that neither Drop nor
    /// Move shifts it.
    /// </summary>
    [Fact]
    public void APieceDroppedNearItsPlaceSnapsInForGoodAndOneDroppedElsewhereStaysWhereItFell()
    {
        var puzzle = JigsawPuzzle.Scattered(Config(), 0, Tray);
        var home = puzzle.Home(4);
        // About 0.63 of a cell from home, too far to snap. The next drop is about 0.28 away and
        // snaps, so the reach lies between the two.
        Assert.False(puzzle.Drop(4, home + new Vector2(0.6f, 0.2f)));
        Assert.Equal(home + new Vector2(0.6f, 0.2f), puzzle.Position(4));
        Assert.False(puzzle.IsPlaced(4));

        Assert.True(puzzle.Drop(4, home + new Vector2(0.2f, -0.2f)));
        Assert.Equal(home, puzzle.Position(4));
        Assert.True(puzzle.IsPlaced(4));
        Assert.False(puzzle.Drop(4, new Vector2(0.5f, 0.5f)));
        puzzle.Move(4, new Vector2(9f, 9f));
        Assert.Equal(home, puzzle.Position(4));
        Assert.Equal(1, puzzle.PlacedCount);
        // A piece is never placed in another's cell.
        Assert.False(puzzle.Drop(0, puzzle.Home(1)));
    }

    /// <summary>
    /// The score stays 0 until the last piece is in, and ticks after that are ignored, so a
    /// finished puzzle's time cannot grow.
    /// </summary>
    [Fact]
    public void TheClockRunsUntilTheLastPieceAndTheScoreRewardsSpeed()
    {
        var puzzle = JigsawPuzzle.Scattered(Config(), 0, Tray);
        puzzle.Tick(12.5f);
        Assert.Equal(0f, puzzle.Score);
        for (int i = 0; i < puzzle.Count; i++) puzzle.Drop(i, puzzle.Home(i));
        Assert.True(puzzle.IsFinished);
        puzzle.Tick(100f);
        Assert.Equal(12.5f, puzzle.elapsed);
        Assert.True(puzzle.Score > 0f);

        // From an instant solve to ten hours. The score must keep falling without reaching 0,
        // because 0 earns no stars.
        var scores = new[] { 0f, 10f, 60f, 120f, 600f, 36000f }.Select(t => JigsawScore.Of(9, 60f, t)).ToArray();
        for (int i = 1; i < scores.Length; i++) Assert.True(scores[i] < scores[i - 1], $"a slower solve scored {scores[i]} against {scores[i - 1]}");
        Assert.All(scores, s => Assert.True(s > 0f));
    }

    /// <summary>
    /// Stars gets only the score and the piece count, not the time. The score must therefore still
    /// tell 60 s (three stars) from 61 s (two), and 120 s from 121 s.
    /// </summary>
    [Theory]
    // seconds for a 3 x 3 with a par of 60 s: stars
    [InlineData(20f, 3)]
    [InlineData(60f, 3)]
    [InlineData(61f, 2)]
    [InlineData(120f, 2)]
    [InlineData(121f, 1)]
    [InlineData(5000f, 1)]
    public void ThreeStarsWithinParTwoWithinTwiceParOneForAnyFinish(float seconds, int stars) =>
        Assert.Equal(stars, JigsawScore.Stars(JigsawScore.Of(9, 60f, seconds), 9));

    [Fact]
    public void NoScoreNoStars() => Assert.Equal(0, JigsawScore.Stars(0f, 9));

    /// <summary>
    /// Goes through the JSON text as well as the record, so a value lost or rounded in writing
    /// would show.
    /// </summary>
    [Fact]
    public void APuzzleInProgressComesBackFromItsRecordAsItWasLeft()
    {
        // Attempt 2 rather than 0, so that an attempt missing from the record would be noticed.
        var puzzle = JigsawPuzzle.Scattered(Config(4, 4, 3301), 2, Tray);
        puzzle.Drop(3, puzzle.Home(3));
        puzzle.Drop(7, new Vector2(1.25f, 5.5f));
        puzzle.Tick(41.5f);
        var text = JsonRecordSerializer.Serialize(puzzle.ToRecord());
        Assert.True(JsonRecordSerializer.TryDeserialize<JigsawProgress>(text, out var record, out _));

        var back = JigsawPuzzle.FromRecord(Config(4, 4, 3301), record, out var problem);
        Assert.Null(problem);
        Assert.Equal((2, 41.5f, 1), (back.attempt, back.elapsed, back.PlacedCount));
        Assert.True(back.IsPlaced(3));
        Assert.Equal(new Vector2(1.25f, 5.5f), back.Position(7));
        // Compares all 16 positions, which also covers the pieces nobody touched since the
        // scatter.
        Assert.Equal(Enumerable.Range(0, 16).Select(puzzle.Position), Enumerable.Range(0, 16).Select(back.Position));
    }

    /// <summary>
    /// Each entry spoils one thing in a record that is otherwise good, so the refusal can only come
    /// from that. A record with every piece placed is refused too, since a finished puzzle is not
    /// one in progress.
    /// </summary>
    public static TheoryData<string, Action<JigsawProgress>> Unusable => new()
    {
        { "another cut", r => r.seed++ },
        { "another puzzle", r => r.number = 2 },
        { "a piece missing", r => r.pieces.RemoveAt(0) },
        { "no clock", r => r.elapsed = float.NaN },
        { "a clock before zero", r => r.elapsed = -3f },
        { "every piece placed", r => r.pieces.ForEach(p => p.placed = true) },
        { "a piece nowhere", r => r.pieces[2].x = float.PositiveInfinity },
    };

    /// <summary>
    /// A refusal is a null puzzle together with a reason that is not empty; nothing is thrown.
    /// </summary>
    [Theory, MemberData(nameof(Unusable))]
    public void ARecordThatDoesNotFitItsPuzzleIsRefusedWithItsReason(string what, Action<JigsawProgress> spoil)
    {
        var record = JigsawPuzzle.Scattered(Config(), 0, Tray).ToRecord();
        spoil(record);
        Assert.Null(JigsawPuzzle.FromRecord(Config(), record, out var problem));
        Assert.False(string.IsNullOrEmpty(problem), what);
    }
}
