namespace Blockwise.Tests.Core;

/// <summary>Placing a tray piece the way a player does: pressed in the tray, dragged over the board, let go.</summary>
static class FingerPlay
{
    /// <summary>
    /// Drags the piece of a tray slot so that its first block lands on the cell at row, column (its other
    /// blocks follow its shape), waits <paramref name="settle"/> seconds after letting go; true when it was placed.
    /// </summary>
    public static bool Place(HeadlessHost host, int slot, int row, int column, float settle)
    {
        var piece = PieceManager.Instance.piecesInGame[slot];
        Assert.True(piece != null && piece.gameObject.activeSelf, $"no piece in slot {slot}");
        var cam = host.Scene.mainCamera;
        var board = PlayingManager.Instance.GetCurrentBoard;
        var start = cam.WorldToScreenPoint(new Vector3(piece.collider2D.WorldCenter, 0));
        host.PointerDown(start);
        var first = piece.blockCells[0];
        var cells = piece.blockCells.Select(c => c - first)
            .Select(step => board.allBlocksInBoard[(row + (int)step.Y) * board.width + column + (int)step.X]).ToList();
        var target = Over(cam, piece, cells);
        for (int i = 1; i <= 10; i++) host.PointerMove(Vector2.Lerp(start, target, i / 10f));
        host.RunFrames(1);
        host.PointerUp(target);
        host.RunFor(settle);
        return !piece.gameObject.activeSelf;
    }

    /// <summary>Where the finger holds the piece (at its drag scale) for its blocks to lie over the cells, least squares.</summary>
    public static Vector2 Over(Camera cam, Piece piece, IReadOnlyList<BlockBoard> cells)
    {
        var origin = Vector3.Zero;
        for (int i = 0; i < cells.Count; i++)
            origin += cells[i].transform.position - piece.blockObjs[i].transform.localPosition * piece.dragingScale;
        return cam.WorldToScreenPoint(origin / cells.Count - new Vector3(0, Piece.LIFT, 0));
    }
}
