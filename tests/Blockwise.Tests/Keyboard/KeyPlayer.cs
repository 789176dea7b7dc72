namespace Blockwise.Tests.Keyboard;

/// <summary>
/// Plays by keys only, as a player at a keyboard would: it picks a tray piece with its number key, walks it
/// over the board with the arrow keys (shift for the hexagonal board's second diagonal) and places it with
/// Enter. It chooses the first piece and place that fit, scanning the board from the bottom row up.
/// </summary>
sealed class KeyPlayer
{
    readonly HeadlessHost host;
    public int placements, keysPressed;

    public KeyPlayer(HeadlessHost host) => this.host = host;

    static KeyboardPlay Keys => Scene.Current.FindObjectOfType<KeyboardPlay>();
    static PlayingManager Play => PlayingManager.Instance;

    public void Press(KeyCode key, bool shift = false)
    {
        keysPressed++;
        if (shift) host.PressShifted(key);
        else host.PressKey(key);
    }

    /// <summary>Every (slot, anchor) where a tray piece fits on the free cells, bottom row first.</summary>
    public static IEnumerable<(int slot, (int x, int y) anchor)> Fits()
    {
        var board = Play.currentBoard;
        var tray = PieceManager.Instance.piecesInGame;
        for (int x = -4; x < board.height + 4; x++)
            for (int y = -4; y < board.width + 4; y++)
                for (int slot = 0; slot < 3; slot++)
                {
                    var piece = tray[slot];
                    if (piece == null || !piece.gameObject.activeInHierarchy) continue;
                    if (Cells(piece, (x, y))?.All(c => c.CanPlace) == true) yield return (slot, (x, y));
                }
    }

    /// <summary>The board cells the piece's blocks cover at an anchor, or null when one is off the board.</summary>
    public static List<BlockBoard> Cells(Piece piece, (int x, int y) anchor)
    {
        var board = Play.currentBoard;
        var cells = new List<BlockBoard>();
        foreach (var step in piece.blockCells)
        {
            int x = anchor.x + (int)step.Y, y = anchor.y + (int)step.X;
            if (x < 0 || y < 0 || x >= board.height || y >= board.width) return null;
            var cell = board.allBlocksInBoard[x * board.width + y];
            if (!cell.gameObject.activeSelf) return null;
            cells.Add(cell);
        }
        return cells;
    }

    static IEnumerable<(KeyCode key, bool shift, (int dx, int dy) step)> Moves(bool hexa) => hexa
        ? KeyboardPlay.HexaMoves.Select(m => (m.key, m.shift, m.step))
        : new[] { (KeyCode.Up, false, (1, 0)), (KeyCode.Down, false, (-1, 0)), (KeyCode.Left, false, (0, -1)), (KeyCode.Right, false, (0, 1)) };

    /// <summary>The keys that walk a piece from one anchor to another, each step keeping it on the board (breadth first).</summary>
    public static List<(KeyCode key, bool shift)> Path(Piece piece, (int x, int y) from, (int x, int y) to, bool hexa)
    {
        var previous = new Dictionary<(int, int), ((int, int) at, KeyCode key, bool shift)> { [from] = (from, KeyCode.None, false) };
        var queue = new Queue<(int x, int y)>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            if (at == to) break;
            foreach (var (key, shift, step) in Moves(hexa))
            {
                var next = (at.x + step.dx, at.y + step.dy);
                if (previous.ContainsKey(next) || Cells(piece, next) == null) continue;
                previous[next] = (at, key, shift);
                queue.Enqueue(next);
            }
        }
        if (!previous.ContainsKey(to)) throw new InvalidOperationException($"no way from {from} to {to}");
        var path = new List<(KeyCode, bool)>();
        for (var p = to; p != from; p = previous[p].at) path.Add((previous[p].key, previous[p].shift));
        path.Reverse();
        return path;
    }

    /// <summary>Takes the piece of a slot, walks it to the anchor and presses Enter; true when it was placed.</summary>
    public bool PlaceAt(int slot, (int x, int y) anchor, KeyCode placeKey = KeyCode.Return)
    {
        var keys = Keys;
        Press(KeyCode.Alpha1 + slot);
        var piece = keys.Held;
        Assert.NotNull(piece);
        bool hexa = Play.currentBoard.IsHexa;
        foreach (var (key, shift) in Path(piece, keys.Anchor, anchor, hexa)) Press(key, shift);
        Assert.Equal(anchor, keys.Anchor);
        // The piece grows to the board's scale in 0.1 s; its own preview then finds its cells.
        host.RunFor(0.15f);
        Press(placeKey);
        host.RunFor(0.2f);
        bool placed = !piece.gameObject.activeSelf;
        if (placed) placements++;
        return placed;
    }

    /// <summary>Places the first fitting piece; false when nothing fits.</summary>
    public bool PlaceFirstFit()
    {
        foreach (var (slot, anchor) in Fits()) return PlaceAt(slot, anchor);
        return false;
    }
}
