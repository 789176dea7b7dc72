namespace Jigsaw
{
    /// <summary>
    /// One puzzle being solved: where every piece lies, which are placed, and the clock. Positions are piece
    /// centres in cells from the picture's top-left corner (x right, y down), so they do not depend on the
    /// size the puzzle is shown at. A piece dropped near enough its home snaps there and stays.
    /// </summary>
    public sealed class JigsawPuzzle
    {
        /// <summary>How near its home (in cells, centre to centre) a dropped piece must be to snap into place.</summary>
        public const float SNAP_DISTANCE = 0.3f;

        public readonly JigsawConfig config;
        public readonly JigsawCut cut;
        /// <summary>How many times this puzzle was started afresh; each start scatters the pieces differently.</summary>
        public readonly int attempt;
        readonly Vector2[] positions;
        readonly bool[] placed;

        /// <summary>Seconds of play so far (paused time and time away do not count).</summary>
        public float elapsed;

        public int Count => positions.Length;
        public int PlacedCount { get; private set; }
        public bool IsFinished => PlacedCount == Count;

        JigsawPuzzle(JigsawConfig config, int attempt)
        {
            this.config = config ?? throw new ArgumentNullException(nameof(config));
            this.attempt = attempt;
            cut = JigsawCut.Generate(config.columns, config.rows, config.seed);
            positions = new Vector2[cut.Count];
            placed = new bool[cut.Count];
        }

        /// <summary>A fresh start: every piece loose, scattered over the tray (a rectangle in cells, y down).</summary>
        public static JigsawPuzzle Scattered(JigsawConfig config, int attempt, Rect tray)
        {
            var puzzle = new JigsawPuzzle(config, attempt);
            var spots = Scatter(puzzle.Count, tray, config.seed * 7919 + attempt);
            for (int i = 0; i < puzzle.Count; i++) puzzle.positions[i] = spots[i];
            return puzzle;
        }

        public Vector2 Position(int piece) => positions[piece];
        public bool IsPlaced(int piece) => placed[piece];
        public Vector2 Home(int piece) => cut.Home(piece);

        /// <summary>
        /// Drops a loose piece at a point: near its home it snaps in and is placed for good (true); anywhere else
        /// it stays where it was dropped. A placed piece does not move again.
        /// </summary>
        public bool Drop(int piece, Vector2 at)
        {
            if (placed[piece]) return false;
            if (!float.IsFinite(at.X) || !float.IsFinite(at.Y)) return false;
            if (Vector2.Distance(at, Home(piece)) <= SNAP_DISTANCE)
            {
                placed[piece] = true;
                positions[piece] = Home(piece);
                PlacedCount++;
                return true;
            }
            positions[piece] = at;
            return false;
        }

        /// <summary>Moves a loose piece without dropping it (the rest of the area changed shape, say).</summary>
        public void Move(int piece, Vector2 at)
        {
            if (!placed[piece] && float.IsFinite(at.X) && float.IsFinite(at.Y)) positions[piece] = at;
        }

        /// <summary>The clock runs until the last piece is placed.</summary>
        public void Tick(float seconds)
        {
            if (!IsFinished && seconds > 0f && float.IsFinite(seconds)) elapsed += seconds;
        }

        /// <summary>The score of the finished puzzle (0 while it is not).</summary>
        public float Score => IsFinished ? JigsawScore.Of(Count, config.parSeconds, elapsed) : 0f;

        // ---- scattering ----

        /// <summary>
        /// Spots for <paramref name="count"/> pieces over a rectangle: a grid with slots as large and square as the
        /// rectangle allows, filled in a shuffled order and nudged off its lines, so the tray looks strewn and no
        /// two pieces lie on top of each other.
        /// </summary>
        public static Vector2[] Scatter(int count, Rect area, int seed)
        {
            var spots = new Vector2[count];
            if (count == 0) return spots;
            int bestColumns = 1;
            float bestSlot = 0f;
            for (int r = 1; r <= count; r++)
            {
                int c = (count + r - 1) / r;
                float slot = MathF.Min(area.width / c, area.height / r);
                if (slot > bestSlot) (bestSlot, bestColumns) = (slot, c);
            }
            int columns = bestColumns, rows = (count + columns - 1) / columns;
            float w = area.width / columns, h = area.height / rows;
            var random = new Random(seed);
            var order = Enumerable.Range(0, columns * rows).OrderBy(_ => random.Next()).ToArray();
            for (int i = 0; i < count; i++)
            {
                int slot = order[i];
                float x = area.x + (slot % columns + 0.5f + (float)(random.NextDouble() - 0.5) * 0.24f) * w;
                float y = area.y + (slot / columns + 0.5f + (float)(random.NextDouble() - 0.5) * 0.24f) * h;
                spots[i] = new Vector2(x, y);
            }
            return spots;
        }

        // ---- the saved form ----

        public JigsawProgress ToRecord()
        {
            var record = new JigsawProgress
            {
                number = config.number,
                columns = config.columns,
                rows = config.rows,
                seed = config.seed,
                attempt = attempt,
                elapsed = elapsed,
            };
            for (int i = 0; i < Count; i++)
                record.pieces.Add(new JigsawPieceState { x = positions[i].X, y = positions[i].Y, placed = placed[i] });
            return record;
        }

        /// <summary>A puzzle as it was saved; null with the reason when the record does not fit this configuration.</summary>
        public static JigsawPuzzle FromRecord(JigsawConfig config, JigsawProgress record, out string problem)
        {
            problem = Problem(config, record);
            if (problem != null) return null;
            var puzzle = new JigsawPuzzle(config, record.attempt) { elapsed = record.elapsed };
            for (int i = 0; i < puzzle.Count; i++)
            {
                var state = record.pieces[i];
                puzzle.positions[i] = new Vector2(state.x, state.y);
                if (!state.placed) continue;
                puzzle.placed[i] = true;
                puzzle.positions[i] = puzzle.Home(i);
                puzzle.PlacedCount++;
            }
            if (puzzle.IsFinished)
            {
                problem = "every piece is placed, yet the puzzle was never finished";
                return null;
            }
            return puzzle;
        }

        static string Problem(JigsawConfig config, JigsawProgress record)
        {
            if (record == null) return "no record";
            if (record.number != config.number || record.columns != config.columns || record.rows != config.rows || record.seed != config.seed)
                return $"it was cut for puzzle {record.number} ({record.columns} x {record.rows}, seed {record.seed})";
            if (record.pieces == null || record.pieces.Count != config.columns * config.rows)
                return $"it holds {record.pieces?.Count ?? 0} pieces, not {config.columns * config.rows}";
            if (!float.IsFinite(record.elapsed) || record.elapsed < 0f) return $"its clock reads {record.elapsed}";
            if (record.attempt < 0) return $"attempt {record.attempt}";
            foreach (var p in record.pieces)
                if (p == null || !float.IsFinite(p.x) || !float.IsFinite(p.y)) return "a piece has no position";
            return null;
        }
    }

    /// <summary>The score of a finished puzzle: higher for a quicker solve, always above 0, and the stars it earns.</summary>
    public static class JigsawScore
    {
        /// <summary>Points per piece for a solve in exactly the par time; an instant solve would earn twice as many.</summary>
        public const float PAR_POINTS = 100f;

        public static float Of(int pieces, float parSeconds, float seconds)
        {
            float par = parSeconds > 0f ? parSeconds : 1f;
            float t = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
            return MathF.Max(1f, MathF.Round(2f * PAR_POINTS * pieces * par / (par + t)));
        }

        /// <summary>Three stars within the par time, two within twice the par time, one for any finish; none unfinished.</summary>
        public static int Stars(float score, int pieces)
        {
            if (!(score > 0f) || pieces <= 0) return 0;
            if (score >= PAR_POINTS * pieces) return 3;
            if (score >= 2f * PAR_POINTS * pieces / 3f - 0.5f) return 2;
            return 1;
        }
    }

    /// <summary>A puzzle in progress as it is kept in the store: every piece's spot and whether it is placed, and the clock.</summary>
    public sealed class JigsawProgress
    {
        public int number;
        public int columns;
        public int rows;
        public int seed;
        public int attempt;
        public float elapsed;
        public List<JigsawPieceState> pieces = new();
    }

    public sealed class JigsawPieceState
    {
        public float x;
        public float y;
        public bool placed;
    }
}
