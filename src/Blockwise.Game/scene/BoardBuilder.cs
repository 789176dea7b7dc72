using Blockwise.Rules;
using Blockwise.Engine;

/// <summary>The pictures a board is drawn with.</summary>
public sealed class BoardLook
{
    public Sprite emptyCell;
    public Sprite block;
    public Sprite highlight;

    public static readonly Color HighlightColor = Palette.Highlight.WithAlpha(0.6f);

    /// <summary>
    /// The look of a board type: the placed-block picture from the sprite set when there is one
    /// (entry 0 square, entry 2 hexagonal), cell and highlight pictures made here.
    /// </summary>
    public static BoardLook For(BoardType type)
    {
        bool hexa = type == BoardType.Hexa;
        var set = SpriteManager.Instance?.blocksContainer2D;
        int entry = hexa ? 2 : 0;
        var placed = set != null && entry < set.Count ? set[entry] : null;
        return new BoardLook
        {
            emptyCell = hexa
                ? new Sprite { name = SpriteStyles.HexCell, shape = SpriteShape.Styled, style = SpriteStyles.HexCell, color = Palette.CellColor, size = BoardBuilder.HexCellSize * 0.96f }
                : new Sprite { name = SpriteStyles.Cell, shape = SpriteShape.Styled, style = SpriteStyles.Cell, color = Palette.CellColor, size = new Vector2(0.96f, 0.96f) },
            block = placed ?? (hexa
                ? new Sprite { name = SpriteStyles.HexBlock, shape = SpriteShape.Styled, style = SpriteStyles.HexBlock, color = Palette.SkyBlue, size = BoardBuilder.HexCellSize * 0.96f }
                : new Sprite { name = SpriteStyles.Block, shape = SpriteShape.Styled, style = SpriteStyles.Block, color = Palette.SkyBlue, size = new Vector2(0.96f, 0.96f) }),
            highlight = hexa
                ? new Sprite { name = "highlight", shape = SpriteShape.Hexagon, color = HighlightColor, size = BoardBuilder.HexCellSize * 0.96f }
                : new Sprite { name = "highlight", shape = SpriteShape.RoundedRect, color = HighlightColor, size = new Vector2(0.96f, 0.96f), cornerRadius = 0.18f },
        };
    }
}

/// <summary>
/// Makes the board objects: a <see cref="BoardContainer"/> with its cells as children. Cells sit one
/// world unit apart (square) or as pointy-top hexagons one unit wide; row 0 is at the bottom.
/// </summary>
public static class BoardBuilder
{
    /// <summary>Rows of the hexagonal board lie this far apart (pointy-top hexagons one unit wide).</summary>
    public const float HEX_ROW_PITCH = BoardShape.HEX_ROW_PITCH;
    /// <summary>Positions per side of the array the hexagon sits in, and its centre.</summary>
    public const int HEX_SIDE = BoardShape.HEX_SIDE;
    public const int HEX_CENTRE = BoardShape.HEX_CENTRE;
    public static readonly Vector2 HexCellSize = new(1f, 1.1547f);

    public const string CELL_TAG = "Block";
    public const string SORTING_LAYER = "Board";
    public const int ORDER_EMPTY = 4;
    public const int ORDER_BLOCK = 5;
    public const int ORDER_HIGHLIGHT = 6;

    public static int WidthOf(BoardType type) => type switch
    {
        BoardType.Classic_8x8 => GameManager.BOARD_8X8,
        BoardType.Classic_10x10 => GameManager.BOARD_10X10,
        _ => GameManager.BOARD_HEXA,
    };

    /// <summary>Inside the hexagon: axial distance from the centre at most 4 (column q = y, row r = x).</summary>
    public static bool InHexagon(int x, int y) => BoardShape.InHexagon(x, y);

    /// <summary>Board-local centre of cell (row x, column y).</summary>
    public static Vector3 CellPosition(BoardType type, int x, int y) => new(BoardShape.CellCentre(type, x, y), 0f);

    public static BoardContainer Build(Transform parent, BoardType type, Vector3 position, BoardLook look = null)
    {
        look ??= BoardLook.For(type);
        int n = WidthOf(type);
        bool hexa = type == BoardType.Hexa;

        var go = new GameObject(type switch
        {
            BoardType.Classic_8x8 => "Board8x8",
            BoardType.Classic_10x10 => "Board9x9",
            _ => "BoardHexa",
        }, parent);
        go.transform.position = position;
        var board = go.AddComponent<BoardContainer>();
        board.boardType = type;
        board.width = n;
        board.height = n;

        for (int x = 0; x < n; x++)
        {
            for (int y = 0; y < n; y++)
            {
                var cell = MakeCell(go.transform, type, x, y, n, look);
                board.allBlocksInBoard.Add(cell);
                if (!hexa || InHexagon(x, y)) board.blocks.Add(cell);
                else cell.gameObject.SetActive(false);
            }
        }
        if (hexa) LinkSlantedLines(board);

        var marker = new GameObject("Marker", go.transform);
        var template = new GameObject("TemplateBlock", go.transform);
        template.SetActive(false);
        board.marker = marker.transform;
        board.templateBlock = template.transform;
        // Known from the start, so a piece picked up before the first measurement scales right.
        board.blockScale = template.transform.localScale.X * go.transform.localScale.X;
        return board;
    }

    static BlockBoard MakeCell(Transform parent, BoardType type, int x, int y, int n, BoardLook look)
    {
        var go = new GameObject($"Cell_{x}_{y}", parent) { tag = CELL_TAG };
        go.transform.localPosition = CellPosition(type, x, y);
        var cell = go.AddComponent<BlockBoard>();
        cell.x = x;
        cell.y = y;
        cell.blockIndex = x * n + y;
        go.AddComponent<BoxCollider2D>().size = Vector2.One;

        cell.blockEmpty = Picture(go.transform, "Empty", look.emptyCell, ORDER_EMPTY, true);
        cell.block = Picture(go.transform, "Block", look.block, ORDER_BLOCK, false);
        cell.blockHightLight = Picture(go.transform, "HighLight", look.highlight, ORDER_HIGHLIGHT, false);
        return cell;
    }

    static SpriteRenderer Picture(Transform parent, string name, Sprite sprite, int order, bool shown) =>
        WorldBuild.Picture(parent, name, sprite, SORTING_LAYER, order, shown);

    /// <summary>
    /// The two slanted lines through every cell of the hexagon: cross 1 keeps the column (q), cross 2
    /// keeps q + r; with the grid row they are the three line directions. Cells in row order.
    /// </summary>
    static void LinkSlantedLines(BoardContainer board)
    {
        foreach (var cell in board.blocks)
        {
            cell.blocksBoardCross1.Clear();
            cell.blocksBoardCross2.Clear();
            foreach (var other in board.blocks)
            {
                if (other.y == cell.y) cell.blocksBoardCross1.Add(other);
                if (other.x + other.y == cell.x + cell.y) cell.blocksBoardCross2.Add(other);
            }
        }
    }
}
