/// <summary>The fitting-hole search: which square templates plug a hole of the board exactly.</summary>
public sealed class PieceGenerateHelper
{
    public Dictionary<int, List<int>> results = new();
    public int matchRate = 2;
    public bool pieceBetter = true;

    /// <summary>The helper of the current scene (a plain object, one per scene).</summary>
    public static PieceGenerateHelper Instance => Blockwise.Engine.Scene.Current.Service<PieceGenerateHelper>();

    /// <summary>Runs the search over every square template and returns the accepted ids keyed by closed sides.</summary>
    public Dictionary<int, List<int>> FindPiecesForMerge(int matchRate, bool pieceBetter)
    {
        this.matchRate = matchRate;
        this.pieceBetter = pieceBetter;
        // A fresh map: the dealer consumes the previous one while it deals.
        results = new Dictionary<int, List<int>>();
        var templates = TemplatesManager.Instance?.piecesClassicTemplate;
        if (templates == null) return results;
        for (int id = 0; id < templates.Count; id++)
            CheckPieceWithId(id);
        return results;
    }

    /// <summary>Records template <paramref name="id"/> under its key when it plugs a hole of the current board exactly.</summary>
    public void CheckPieceWithId(int id)
    {
        var templates = TemplatesManager.Instance?.piecesClassicTemplate;
        if (templates == null || id < 0 || id >= templates.Count) return;
        var board = PlayingManager.Instance?.GetCurrentBoard;
        var gm = GameManager.Instance;
        if (board == null || gm == null) return;
        var found = Analyse(templates[id], board.blocks, gm.currentBoard);
        if (found == null) return;
        var (key, edges) = found.Value;
        if (!Accept(id, key, edges)) return;
        if (!results.TryGetValue(key, out var list))
            results[key] = list = new List<int>();
        list.Add(id);
    }

    bool Accept(int id, int key, int edges)
    {
        if (pieceBetter)
        {
            // The single block would plug every one-cell gap; offer it only for a hole closed all round.
            if (id == 0 && key != 4) return false;
            return edges >= 2 || key >= matchRate;
        }
        if (id == 0) return false;
        return key <= matchRate;
    }

    /// <summary>
    /// The closed and edge sides of the first anchor (row by row, left to right) where the shape fits
    /// exactly, or null when it fits exactly nowhere (or has no blocks).
    /// </summary>
    internal static (int key, int edges)? Analyse(Piece template, List<BlockBoard> blocks, int n)
    {
        if (template?.pieceShapes == null || blocks == null || n <= 0) return null;
        var shape = template.pieceShapes;
        int c0 = int.MaxValue, c1 = -1, r0 = int.MaxValue, r1 = -1;
        for (int c = 0; c < shape.Length; c++)
        {
            var rows = shape[c]?.shapes;
            if (rows == null) continue;
            for (int r = 0; r < rows.Length; r++)
            {
                if (rows[r] != 1) continue;
                c0 = Math.Min(c0, c); c1 = Math.Max(c1, c);
                r0 = Math.Min(r0, r); r1 = Math.Max(r1, r);
            }
        }
        if (c1 < 0) return null;
        int w = c1 - c0 + 1, h = r1 - r0 + 1;

        bool Has(int r, int c)
        {
            var rows = shape[c]?.shapes;
            return rows != null && r < rows.Length && rows[r] == 1;
        }

        // The hexagonal board's list is shorter than n x n; positions past its end count as occupied.
        bool Free(int row, int col)
        {
            int i = row * n + col;
            return i >= 0 && i < blocks.Count && blocks[i] != null && blocks[i].CanPlace;
        }

        for (int j = 0; j <= n - h; j++)
        {
            for (int k = 0; k <= n - w; k++)
            {
                if (!FitsExactly(j, k)) continue;
                return CountSides(j, k);
            }
        }
        return null;

        bool FitsExactly(int j, int k)
        {
            for (int r = r0; r <= r1; r++)
                for (int m = 0; m < w; m++)
                    if (Free(j + r - r0, k + m) != Has(r, c0 + m)) return false;
            return true;
        }

        (int, int) CountSides(int j, int k)
        {
            int key = 0, edges = 0;
            foreach (int row in new[] { j - 1, j + h })
            {
                bool closed = true, edge = true;
                for (int col = k; col < k + w; col++)
                {
                    bool outside = row < 0 || row >= n;
                    if (!outside) edge = false;
                    if (!outside && Free(row, col)) closed = false;
                }
                if (closed) key++;
                if (edge) edges++;
            }
            // Left: the box's own free first column keeps it open unless the board edge closes it.
            if (k == 0) { key++; edges++; }
            if (k + w == n) { key++; edges++; }
            else
            {
                bool closed = true;
                for (int row = j; row < j + h; row++)
                    if (Free(row, k + w)) closed = false;
                if (closed) key++;
            }
            return (key, edges);
        }
    }
}
