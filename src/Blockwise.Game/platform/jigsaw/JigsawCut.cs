using System.Runtime.CompilerServices;

namespace Jigsaw
{
    /// <summary>
    /// The shape of one inner edge: a round-headed tab that sticks out of one of its two pieces into the
    /// other (which has the matching blank). In the edge's own frame <c>u</c> runs across the edge, positive
    /// into the piece that has the blank, and <c>v</c> along it from its middle; all lengths in cells.
    /// </summary>
    public readonly record struct JigsawEdge(bool tabOnFirst, float offset, float neck, float head, float reach, float lean)
    {
        /// <summary>The rounding where the neck leaves the edge.</summary>
        public const float FILLET = 0.05f;
        /// <summary>Where the tab stops, across and along the edge (with the fillets): nothing of it lies outside.</summary>
        public float MaxAcross => reach + head;
        public float MaxAlong => MathF.Max(neck + FILLET, head + MathF.Abs(lean));

        /// <summary>Signed distance to the tab, negative inside; exact near its outline, a lower bound away from it.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Tab(float u, float v)
        {
            float along = v - offset;
            float neckBox = Box(u - reach * 0.5f + 0.01f, along, reach * 0.5f + 0.01f, neck);
            float headCircle = MathF.Sqrt((u - reach) * (u - reach) + (along - lean) * (along - lean)) - head;
            float d = SmoothMin(neckBox, headCircle, 0.035f);
            // The fillets fill the corners between the edge and the neck, on the blank piece's side only.
            float side = MathF.Abs(along) - neck;
            float fillet = MathF.Max(Box(u - FILLET * 0.5f, side - FILLET * 0.5f, FILLET * 0.5f, FILLET * 0.5f),
                FILLET - MathF.Sqrt((u - FILLET) * (u - FILLET) + (side - FILLET) * (side - FILLET)));
            return MathF.Min(d, fillet);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static float Box(float x, float y, float hx, float hy)
        {
            float qx = MathF.Abs(x) - hx, qy = MathF.Abs(y) - hy;
            float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
            return outside + MathF.Min(MathF.Max(qx, qy), 0f);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static float SmoothMin(float a, float b, float k)
        {
            float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
            return b + (a - b) * h - k * h * (1f - h);
        }
    }

    /// <summary>
    /// How a picture is cut: a grid of pieces whose inner edges each carry a tab one way or the other, with
    /// shapes drawn from the puzzle's seed, so every puzzle (and every restart of the same seed) cuts the same.
    /// Piece i sits at column i mod columns, row i / columns; positions are in cells, y down.
    /// </summary>
    public sealed class JigsawCut
    {
        /// <summary>How far a piece's outline can reach beyond its cell, in cells: the room its picture needs on each side.</summary>
        public const float MARGIN = 0.4f;

        public readonly int columns, rows, seed;
        /// <summary>Edges between a piece and the one to its right: [row, column] for columns 0 .. columns − 2.</summary>
        readonly JigsawEdge[,] vertical;
        /// <summary>Edges between a piece and the one below it: [row, column] for rows 0 .. rows − 2.</summary>
        readonly JigsawEdge[,] horizontal;

        public int Count => columns * rows;

        JigsawCut(int columns, int rows, int seed)
        {
            this.columns = columns;
            this.rows = rows;
            this.seed = seed;
            vertical = new JigsawEdge[rows, Math.Max(columns - 1, 0)];
            horizontal = new JigsawEdge[Math.Max(rows - 1, 0), columns];
        }

        public static JigsawCut Generate(int columns, int rows, int seed)
        {
            if (columns < 1 || rows < 1) throw new ArgumentOutOfRangeException(nameof(columns), $"a cut needs at least one column and row, not {columns} x {rows}");
            var cut = new JigsawCut(columns, rows, seed);
            var random = new SplitMix((ulong)(uint)seed * 0x9E3779B97F4A7C15UL + (ulong)(columns * 131 + rows));
            for (int r = 0; r < rows; r++)
                for (int c = 0; c + 1 < columns; c++) cut.vertical[r, c] = Edge(random);
            for (int r = 0; r + 1 < rows; r++)
                for (int c = 0; c < columns; c++) cut.horizontal[r, c] = Edge(random);
            return cut;
        }

        static JigsawEdge Edge(SplitMix random) => new(
            tabOnFirst: random.Next() < 0.5f,
            offset: random.Range(-0.04f, 0.04f),
            neck: random.Range(0.085f, 0.105f),
            head: random.Range(0.145f, 0.17f),
            reach: random.Range(0.19f, 0.21f),
            lean: random.Range(-0.015f, 0.015f));

        public int Column(int piece) => piece % columns;
        public int Row(int piece) => piece / columns;

        /// <summary>Where a piece belongs: the centre of its cell, in cells from the picture's top-left corner.</summary>
        public Vector2 Home(int piece) => new(Column(piece) + 0.5f, Row(piece) + 0.5f);

        /// <summary>The edge on one side of a piece (0 right, 1 bottom, 2 left, 3 top), or null on the picture's border.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public JigsawEdge? Side(int piece, int side)
        {
            int c = Column(piece), r = Row(piece);
            return side switch
            {
                0 when c + 1 < columns => vertical[r, c],
                1 when r + 1 < rows => horizontal[r, c],
                2 when c > 0 => vertical[r, c - 1],
                3 when r > 0 => horizontal[r - 1, c],
                _ => null,
            };
        }

        /// <summary>
        /// Signed distance from a point to a piece's outline, in cells, negative inside; the point is measured from
        /// the centre of the piece's cell (x right, y down). Exact near the outline.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Distance(int piece, Vector2 p)
        {
            float qx = MathF.Abs(p.X) - 0.5f, qy = MathF.Abs(p.Y) - 0.5f;
            float d = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f);
            for (int side = 0; side < 4; side++)
            {
                if (Side(piece, side) is not { } edge) continue;
                // Outward across this side, and along it in the direction both neighbours share.
                float outward = side switch { 0 => p.X - 0.5f, 1 => p.Y - 0.5f, 2 => -p.X - 0.5f, _ => -p.Y - 0.5f };
                float along = side is 0 or 2 ? p.Y : p.X;
                // Far from the tab's box the tab changes nothing near this piece's outline.
                if (MathF.Abs(outward) > edge.MaxAcross + 0.12f || MathF.Abs(along - edge.offset) > edge.MaxAlong + 0.12f) continue;
                bool first = side is 0 or 1;
                bool mine = edge.tabOnFirst == first;
                // The tab is measured from the piece that has the blank: across is positive into it.
                if (mine) d = MathF.Min(d, edge.Tab(outward, along));
                else d = MathF.Max(d, -edge.Tab(-outward, along));
            }
            return d;
        }

        /// <summary>A small fast generator with a fixed algorithm, so a seed cuts the same on every runtime.</summary>
        sealed class SplitMix
        {
            ulong state;
            public SplitMix(ulong seed) => state = seed;

            public float Next()
            {
                ulong z = state += 0x9E3779B97F4A7C15UL;
                z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
                z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
                z ^= z >> 31;
                return (z >> 40) / (float)(1UL << 24);
            }

            public float Range(float min, float max) => min + (max - min) * Next();
        }
    }
}
