using Blockwise.Rules;

namespace Blockwise.Tests.Rules;

/// <summary>
/// Boards drawn as text, top row first as the player sees them: one line per row, and on the hexagonal
/// board only the cells in play, spaces ignored (so a hexagon can be drawn as one). Legend: '.' free,
/// '#' block, 'g' 'f' 'a' gem, flower, acorn, '1' '2' '3' a crate of that many layers, 's' snail, 'B' a
/// 2x2 box drawn as four B. An ice picture of the same form puts '1' or '2' layers of ice over a cell.
/// </summary>
static class BoardPicture
{
    public static BoardShape Shape(string name) => name switch
    {
        "8" => BoardShape.Square8,
        "9" => BoardShape.Square9,
        "hex" => BoardShape.Hexagon,
        _ => throw new ArgumentException(name),
    };

    static TemplateSet square, hexagonal;
    static List<PieceTemplateData> squareData, hexagonalData;

    public static TemplateSet Templates(bool hexa)
    {
        if (hexa) return hexagonal ??= TemplateSet.FromAuthored(true, Data(true).Select(t => t.blocks));
        return square ??= TemplateSet.FromAuthored(false, Data(false).Select(t => t.blocks));
    }

    static List<PieceTemplateData> Data(bool hexa) => hexa
        ? hexagonalData ??= PieceTemplateBuilder.LoadSet(null, true)
        : squareData ??= PieceTemplateBuilder.LoadSet(null, false);

    /// <summary>The id of a content template by name.</summary>
    public static int Id(bool hexa, string name)
    {
        int id = Data(hexa).FindIndex(t => t.name == name);
        if (id < 0) throw new ArgumentException($"no {(hexa ? "hexagonal" : "square")} template '{name}'");
        return id;
    }

    public static Placements Piece(BoardShape shape, string name) => Templates(shape.IsHexagonal).On(shape, Id(shape.IsHexagonal, name));

    /// <summary>The characters of the picture by cell index (cells out of play are absent).</summary>
    public static Dictionary<int, char> Read(BoardShape shape, string picture)
    {
        var rows = picture.Split('\n').Select(r => r.Replace(" ", "").Replace("\r", "")).Where(r => r.Length > 0).ToArray();
        Assert.True(rows.Length == shape.Side, $"{rows.Length} rows drawn for the {shape} board");
        var cells = new Dictionary<int, char>();
        for (int line = 0; line < rows.Length; line++)
        {
            int x = shape.Side - 1 - line;
            var inRow = shape.ActiveCells.Where(i => shape.RowOf(i) == x).ToArray();
            Assert.True(rows[line].Length == inRow.Length, $"row {x} has {inRow.Length} cells, drawn {rows[line].Length}");
            for (int k = 0; k < inRow.Length; k++) cells[inRow[k]] = rows[line][k];
        }
        return cells;
    }

    /// <summary>The cells drawn with one of <paramref name="marks"/>.</summary>
    public static CellSet Marked(BoardShape shape, string picture, string marks = "#") =>
        CellSet.Of(Read(shape, picture).Where(c => marks.Contains(c.Value)).Select(c => c.Key));

    public static BoardState Board(BoardShape shape, string picture, string ice = null)
    {
        var board = new BoardState(shape);
        var cells = Read(shape, picture);
        foreach (var (i, c) in cells.OrderBy(c => c.Key))
        {
            switch (c)
            {
                case '.': break;
                case '#': board.SetBlock(i, true); break;
                case 'g': board.Put(new LevelItem("Gem"), i); break;
                case 'f': board.Put(new LevelItem("Flower"), i); break;
                case 'a': board.Put(new LevelItem("Acorn"), i); break;
                case '1' or '2' or '3': board.Put(new LevelItem("Crate", layers: c - '0'), i); break;
                case 's': board.Put(new LevelItem("Snail", steps: 2), i); break;
                case 'B':
                    // The box is anchored on its top-left cell and reaches right and down.
                    if (board.ItemAt(i) == null) board.Put(new LevelItem("Box", steps: 4, width: 2, height: 2), i + shape.Side);
                    break;
                default: throw new ArgumentException($"'{c}' is not in the legend");
            }
        }
        if (ice != null)
            foreach (var (i, c) in Read(shape, ice))
                if (c != '.') board.Put(new LevelItem("Ice", layers: c - '0', overlay: true), i);
        return board;
    }

    /// <summary>The board drawn back (ice as its layer count in the ice picture).</summary>
    public static string Draw(BoardState board)
    {
        var shape = board.Shape;
        var lines = new List<string>();
        for (int x = shape.Side - 1; x >= 0; x--)
        {
            var row = shape.ActiveCells.Where(i => shape.RowOf(i) == x).Select(i => Char(board, i));
            string line = string.Join(shape.IsHexagonal ? " " : "", row);
            if (shape.IsHexagonal) line = new string(' ', Math.Abs(x - BoardShape.HEX_CENTRE)) + line;
            lines.Add(line);
        }
        return string.Join("\n", lines);
    }

    /// <summary>The layers of ice on every cell in play, as an ice picture reads ('.' for none).</summary>
    public static Dictionary<int, char> Ice(BoardState board) =>
        board.Shape.ActiveCells.ToDictionary(i => i, i => board.OverlayAt(i) is { } ice ? (char)('0' + ice.Layers) : '.');

    static char Char(BoardState board, int i)
    {
        var item = board.ItemAt(i);
        if (item == null) return board.Blocks.Contains(i) ? '#' : '.';
        return item.Name switch
        {
            "Gem" => 'g',
            "Flower" => 'f',
            "Acorn" => 'a',
            "Crate" => (char)('0' + item.Layers),
            "Snail" => 's',
            "Box" => 'B',
            _ => '?',
        };
    }

    /// <summary>Normalises a picture to the form <see cref="Draw"/> gives, for comparing.</summary>
    public static string Normal(BoardShape shape, string picture) => Draw(Board(shape, picture));
}
