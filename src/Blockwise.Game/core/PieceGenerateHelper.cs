using Blockwise.Rules;

/// <summary>
/// The fitting-hole search the dealer asks before an assisted deal: which square templates plug a hole of the
/// current board exactly, keyed by closed sides. The search itself is the rules' <see cref="HoleSearch"/>; this
/// keeps the last answer and reads the board as the search does (the cells of the board's list, free or not).
/// </summary>
public sealed class PieceGenerateHelper
{
    public Dictionary<int, List<int>> results = new();
    public int matchRate = Dealing.MATCH_RATE;
    public bool pieceBetter = true;

    HoleSearch search;
    List<Piece> searchMadeFrom;
    int searchCount;

    /// <summary>The helper of the current scene (a plain object, one per scene).</summary>
    public static PieceGenerateHelper Instance => Blockwise.Engine.Scene.Current.Service<PieceGenerateHelper>();

    /// <summary>Runs the search over every square template and returns the accepted ids keyed by closed sides.</summary>
    public Dictionary<int, List<int>> FindPiecesForMerge(int matchRate, bool pieceBetter)
    {
        this.matchRate = matchRate;
        this.pieceBetter = pieceBetter;
        var holes = Search();
        var board = PlayingManager.Instance?.GetCurrentBoard;
        var gm = GameManager.Instance;
        // A fresh map: the dealer consumes the previous one while it deals.
        results = holes == null || board == null || gm == null
            ? new Dictionary<int, List<int>>()
            : holes.Find(gm.currentBoard, FreeView(board.blocks, gm.currentBoard), matchRate, pieceBetter);
        return results;
    }

    /// <summary>Records template <paramref name="id"/> under its key when it plugs a hole of the current board exactly.</summary>
    public void CheckPieceWithId(int id)
    {
        var holes = Search();
        var board = PlayingManager.Instance?.GetCurrentBoard;
        var gm = GameManager.Instance;
        if (holes == null || board == null || gm == null || id < 0 || id >= searchCount) return;
        var found = holes.Analyse(gm.currentBoard, FreeView(board.blocks, gm.currentBoard), id);
        if (found == null) return;
        var (key, edges) = found.Value;
        if (!HoleSearch.Accept(id, key, edges, matchRate, pieceBetter)) return;
        if (!results.TryGetValue(key, out var list))
            results[key] = list = new List<int>();
        list.Add(id);
    }

    /// <summary>
    /// The closed and edge sides of the first anchor (row by row, left to right) where the template's shape
    /// fits exactly, or null when it fits exactly nowhere (or has no blocks).
    /// </summary>
    internal static (int key, int edges)? Analyse(Piece template, List<BlockBoard> blocks, int n)
    {
        if (template == null || blocks == null || n <= 0) return null;
        var shape = ShapeBlocks(template);
        if (shape.Count == 0) return null;
        return new HoleSearch(new TemplateSet(false, new[] { shape })).Analyse(n, FreeView(blocks, n), 0);
    }

    HoleSearch Search()
    {
        var templates = TemplatesManager.Instance?.piecesClassicTemplate;
        if (templates == null || templates.Count == 0) return null;
        if (search == null || searchMadeFrom != templates || searchCount != templates.Count)
        {
            searchMadeFrom = templates;
            searchCount = templates.Count;
            // A template without blocks in its matrix is searched as the single block, which keeps every later id in place.
            search = new HoleSearch(new TemplateSet(false, templates.Select(t =>
            {
                var blocks = ShapeBlocks(t);
                return blocks.Count > 0 ? blocks : (IReadOnlyList<(int, int)>)new[] { (0, 0) };
            })));
        }
        return search;
    }

    /// <summary>The blocks of a template's 5 x 5 shape matrix as (column, row), the form the search reads.</summary>
    static IReadOnlyList<(int column, int row)> ShapeBlocks(Piece template)
    {
        var blocks = new List<(int, int)>();
        var shape = template?.pieceShapes;
        if (shape == null) return blocks;
        for (int c = 0; c < shape.Length; c++)
        {
            var rows = shape[c]?.shapes;
            if (rows == null) continue;
            for (int r = 0; r < rows.Length; r++)
                if (rows[r] == 1) blocks.Add((c, r));
        }
        return blocks;
    }

    /// <summary>The board's list of cells read as an n x n square: position k free when cell k is; past the list's end, taken.</summary>
    static CellSet FreeView(List<BlockBoard> blocks, int n)
    {
        var free = CellSet.Empty;
        int count = Math.Min(blocks.Count, Math.Min(n * n, CellSet.CAPACITY));
        for (int k = 0; k < count; k++)
            if (blocks[k] != null && blocks[k].CanPlace) free = free.With(k);
        return free;
    }
}
