using Blockwise.Rules;
using Blockwise.Engine;

/// <summary>An authored set of piece templates (content/pieces/*.json).</summary>
public class PieceTemplateSet
{
    /// <summary>"square" (blocks are [column, row]) or "hex" (blocks are axial [q, r]).</summary>
    public string lattice = "";
    public List<PieceTemplateData> templates = new();
}

/// <summary>One authored template: its blocks on the lattice and, for square pieces, the 5 x 5 shape matrix.</summary>
public class PieceTemplateData
{
    public int id;
    public string name = "";
    /// <summary>Square: [column, row], row up. Hexagonal: axial [q, r], r up the board.</summary>
    public int[][] blocks = Array.Empty<int[]>();
    /// <summary>pieceShapes[column].shapes[row] = 1 where a block is (square set).</summary>
    public PieceShape[] pieceShapes = Array.Empty<PieceShape>();
}

/// <summary>
/// Turns the authored template sets into inactive template objects for the dealer to copy.
///
/// Piece space: the piece's origin is anchored on a cell. Square blocks sit on whole cells around
/// it, so the hidden copy put on a cell centre covers its lattice cells exactly. Hexagonal blocks
/// sit on the lattice shifted by -(0.5, 0.2), the offset the fit test adds on that board, and are
/// spread by <see cref="HEX_SPREAD"/> about their centre: at the 0.82 drag scale the blocks then
/// stay well within 0.45 of the cells they are aligned with, and at scale 1 within 0.2 of their
/// lattice cells, far from any neighbour within 0.7.
/// </summary>
public static class PieceTemplateBuilder
{
    public const string CLASSIC_PATH = "pieces/classic";
    public const string HEXA_PATH = "pieces/hexa";
    public const string PIECE_TAG = "Piece";
    public const string SORTING_LAYER = "Piece";
    public const int ORDER_BLOCK = 10;
    public const int ORDER_DESTROY_LINE = 11;
    public const int SHAPE_SIZE = 5;
    public const float HEX_SPREAD = 1.06f;
    /// <summary>Smallest side of a piece's touch box, in cells.</summary>
    public const float MIN_TOUCH_CELLS = 3f;

    public static List<Piece> BuildSet(Scene scene, Transform parent, bool hexa, Sprite blockSprite, Sprite destroyLineSprite)
    {
        var templates = LoadSet(scene, hexa);
        blockSprite ??= new Sprite { name = "pieceblock", shape = SpriteShape.Styled, style = hexa ? SpriteStyles.HexBlock : SpriteStyles.Block, color = Palette.SkyBlue, size = hexa ? BoardBuilder.HexCellSize * 0.96f : new Vector2(0.96f, 0.96f) };
        destroyLineSprite ??= blockSprite;
        var pieces = new List<Piece>(templates.Count);
        for (int i = 0; i < templates.Count; i++)
            pieces.Add(BuildTemplate(parent, hexa, i, templates[i], blockSprite, destroyLineSprite));
        return pieces;
    }

    /// <summary>
    /// The templates of a set, checked. A broken template is replaced by the single block (keeping
    /// every later id where it is); a missing or unreadable file gives the single block alone.
    /// Every problem is logged.
    /// </summary>
    public static List<PieceTemplateData> LoadSet(Scene scene, bool hexa)
    {
        string path = hexa ? HEXA_PATH : CLASSIC_PATH;
        var log = scene?.Log;
        var set = (scene?.Resources() ?? new ResourceLoader(null, log)).Load<PieceTemplateSet>(path);
        var result = new List<PieceTemplateData>();
        if (set == null || set.templates == null || set.templates.Count == 0)
        {
            log?.Error($"piece templates '{path}' are missing or unreadable; only the single block can be dealt");
            result.Add(SingleBlock());
            return result;
        }
        string expected = hexa ? "hex" : "square";
        if (!string.IsNullOrEmpty(set.lattice) && set.lattice != expected)
            log?.Error($"piece templates '{path}' are for a {set.lattice} lattice, expected {expected}");

        for (int i = 0; i < set.templates.Count; i++)
        {
            var t = set.templates[i];
            string problem = Check(t, hexa);
            if (problem != null)
            {
                log?.Error($"piece template {i} of '{path}' is broken ({problem}); the single block stands in for it");
                var single = SingleBlock();
                single.id = i;
                result.Add(single);
                continue;
            }
            if (t.id != i)
                log?.Warning($"piece template '{t.name}' of '{path}' has id {t.id} at position {i}; its id is its position");
            if (!hexa && !ShapeMatches(t))
            {
                log?.Warning($"piece template {i} of '{path}': the shape matrix does not match the blocks; it is rebuilt from them");
                t.pieceShapes = ShapeOf(t.blocks);
            }
            result.Add(t);
        }
        return result;
    }

    static PieceTemplateData SingleBlock() => new()
    {
        id = 0,
        name = "single",
        blocks = new[] { new[] { 0, 0 } },
        pieceShapes = ShapeOf(new[] { new[] { 0, 0 } }),
    };

    /// <summary>Why a template cannot be used, or null.</summary>
    static string Check(PieceTemplateData t, bool hexa)
    {
        if (t == null) return "no record";
        if (t.blocks == null || t.blocks.Length == 0) return "no blocks";
        var seen = new HashSet<(int, int)>();
        foreach (var b in t.blocks)
        {
            if (b == null || b.Length != 2) return "a block is not a pair of coordinates";
            if (!seen.Add((b[0], b[1]))) return $"block [{b[0]}, {b[1]}] twice";
            if (!hexa && (b[0] < 0 || b[1] < 0 || b[0] >= SHAPE_SIZE || b[1] >= SHAPE_SIZE))
                return $"block [{b[0]}, {b[1]}] outside the 5 x 5 shape";
        }
        return null;
    }

    /// <summary>
    /// The 5 x 5 matrix of a set of (column, row) cells as authored, or, with <paramref name="normalise"/>,
    /// shifted so the lowest column and row are 0. Empty when the cells do not fit.
    /// </summary>
    public static PieceShape[] ShapeOf(int[][] blocks, bool normalise = false)
    {
        var shape = new PieceShape[SHAPE_SIZE];
        for (int c = 0; c < SHAPE_SIZE; c++) shape[c] = new PieceShape();
        if (blocks == null || blocks.Length == 0) return shape;
        int minC = normalise ? blocks.Min(b => b[0]) : 0;
        int minR = normalise ? blocks.Min(b => b[1]) : 0;
        foreach (var b in blocks)
        {
            int c = b[0] - minC, r = b[1] - minR;
            if (c < 0 || r < 0 || c >= SHAPE_SIZE || r >= SHAPE_SIZE)
            {
                for (int k = 0; k < SHAPE_SIZE; k++) shape[k] = new PieceShape();
                return shape;
            }
            shape[c].shapes[r] = 1;
        }
        return shape;
    }

    /// <summary>True when the template's matrix has a 1 exactly where it has a block.</summary>
    public static bool ShapeMatches(PieceTemplateData t)
    {
        var m = t.pieceShapes;
        if (m == null || m.Length != SHAPE_SIZE) return false;
        foreach (var column in m)
            if (column?.shapes == null || column.shapes.Length != SHAPE_SIZE) return false;
        var cells = new HashSet<(int, int)>(t.blocks.Select(b => (b[0], b[1])));
        for (int c = 0; c < SHAPE_SIZE; c++)
            for (int r = 0; r < SHAPE_SIZE; r++)
                if ((m[c].shapes[r] == 1) != cells.Contains((c, r)) || (m[c].shapes[r] != 0 && m[c].shapes[r] != 1)) return false;
        return true;
    }

    /// <summary>Each block as a (column, row) step from the cell the piece is anchored on.</summary>
    public static List<(int column, int row)> AnchoredCells(int[][] blocks, bool hexa) =>
        PieceTemplate.Anchored(blocks.Select(b => (b[0], b[1])).ToList(), hexa);

    /// <summary>Where a lattice step lies in piece space before the hexagonal spread and shift.</summary>
    public static Vector2 LatticePoint(int column, int row, bool hexa) =>
        hexa ? new Vector2(column + row / 2f, row * BoardBuilder.HEX_ROW_PITCH) : new Vector2(column, row);

    /// <summary>Block centres in piece space for the anchored cells (see the class notes).</summary>
    public static List<Vector2> PiecePositions(List<(int column, int row)> cells, bool hexa)
    {
        var points = cells.Select(c => LatticePoint(c.column, c.row, hexa)).ToList();
        if (!hexa) return points;
        var centre = Vector2.Zero;
        foreach (var p in points) centre += p;
        centre /= points.Count;
        var shift = new Vector2(Piece.HexaFitOffset.X, Piece.HexaFitOffset.Y);
        return points.Select(p => centre + (p - centre) * HEX_SPREAD - shift).ToList();
    }

    static Piece BuildTemplate(Transform parent, bool hexa, int id, PieceTemplateData data, Sprite blockSprite, Sprite destroyLineSprite)
    {
        var cells = AnchoredCells(data.blocks, hexa);
        var positions = PiecePositions(cells, hexa);

        var go = new GameObject($"Piece_{id:00}_{(string.IsNullOrEmpty(data.name) ? "piece" : data.name)}", parent) { tag = PIECE_TAG };
        go.SetActive(false);
        var piece = go.AddComponent<Piece>();
        piece.pieceID = id;
        piece.hexaBlock = hexa;
        piece.pieceShapes = hexa ? ShapeOf(data.blocks, true) : CopyShape(data.pieceShapes);
        piece.blockPositions = positions;
        piece.blockCells = cells.Select(c => new Vector2(c.column, c.row)).ToList();

        for (int i = 0; i < positions.Count; i++)
        {
            var blockGo = new GameObject($"Block_{i}", go.transform);
            blockGo.transform.localPosition = new Vector3(positions[i], 0f);
            var block = blockGo.AddComponent<BlockObj>();
            block.block = Picture(blockGo.transform, "Sprite", blockSprite, ORDER_BLOCK, true);
            block.blockDestroyLine = Picture(blockGo.transform, "DestroyLine", destroyLineSprite, ORDER_DESTROY_LINE, false);
            block.sortingOrder = ORDER_BLOCK;
            piece.blockObjs.Add(block);
        }

        float minX = positions.Min(p => p.X), maxX = positions.Max(p => p.X);
        float minY = positions.Min(p => p.Y), maxY = positions.Max(p => p.Y);
        var box = go.AddComponent<BoxCollider2D>();
        box.offset = new Vector2((minX + maxX) / 2f, (minY + maxY) / 2f);
        // The blocks' box plus a cell of margin, never under 3 x 3 cells, so small pieces are easy to grab.
        box.size = new Vector2(Math.Max(MIN_TOUCH_CELLS, maxX - minX + 2f), Math.Max(MIN_TOUCH_CELLS, maxY - minY + 2f));
        piece.collider2D = box;
        return piece;
    }

    static PieceShape[] CopyShape(PieceShape[] shape)
    {
        var copy = new PieceShape[SHAPE_SIZE];
        for (int c = 0; c < SHAPE_SIZE; c++)
        {
            copy[c] = new PieceShape();
            if (shape != null && c < shape.Length && shape[c]?.shapes != null)
                Array.Copy(shape[c].shapes, copy[c].shapes, Math.Min(SHAPE_SIZE, shape[c].shapes.Length));
        }
        return copy;
    }

    static SpriteRenderer Picture(Transform parent, string name, Sprite sprite, int order, bool shown) =>
        WorldBuild.Picture(parent, name, sprite, SORTING_LAYER, order, shown);
}
