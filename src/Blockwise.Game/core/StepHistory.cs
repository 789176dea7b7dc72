using Blockwise.Engine;

/// <summary>
/// The step history of the slot in play (the undo booster's steps, four at most): what a placement, a booster
/// step and a fall record, and how the newest step is undone. A placement's step holds the tray from before it;
/// a booster or fall step holds the board only.
/// </summary>
public sealed class StepHistory
{
    readonly PlayingManager play;

    public StepHistory(PlayingManager play) => this.play = play;

    static GameManager Game => GameManager.Instance;
    static DataMode Slot => Game?.GetCurrentDataMode();

    /// <summary>
    /// A placement's step: the cells it took, and when it completes lines the saved board from before it (the
    /// board undo brings back); the tray as it was, the placed piece included.
    /// </summary>
    public DataPlacePiece Placement(IReadOnlyList<BlockBoard> cells, List<int> boardBefore, bool lines, Piece[] tray)
    {
        var record = new DataPlacePiece();
        foreach (var cell in cells) record.blocksHideIndex.Add(cell.blockIndex);
        WriteTray(tray, record.pieces, record.pieceItems);
        if (lines)
        {
            record.blocksShowIndex = boardBefore;
            record.DestroyLine = true;
        }
        return record;
    }

    /// <summary>Each slot's piece id and a copy of its items, or -1 and an empty list.</summary>
    public static void WriteTray(Piece[] tray, int[] ids, PieceItemList[] items)
    {
        for (int s = 0; s < SavedTray.SIZE && s < ids.Length; s++)
        {
            var piece = tray != null && s < tray.Length ? tray[s] : null;
            var list = new PieceItemList();
            if (piece != null)
            {
                ids[s] = piece.pieceID;
                list.Clone(piece.PieceItems);
            }
            else ids[s] = SavedTray.EMPTY;
            if (s < items.Length) items[s] = list;
        }
    }

    /// <summary>The tray as it lies now into the slot (and, after a move to the hold slot, into its newest step).</summary>
    public static void SaveTray(DataMode slot, Piece[] tray, bool intoNewestStep)
    {
        slot.piecesId = SavedTray.PadIds(slot.piecesId);
        slot.pieceItems = SavedTray.PadItems(slot.pieceItems);
        WriteTray(tray, slot.piecesId, slot.pieceItems);
        if (!intoNewestStep || slot.dataPlacePieces == null || slot.dataPlacePieces.Count == 0) return;
        var newest = slot.dataPlacePieces[^1];
        newest.pieces = SavedTray.PadIds(newest.pieces);
        newest.pieceItems = SavedTray.PadItems(newest.pieceItems);
        WriteTray(tray, newest.pieces, newest.pieceItems);
    }

    /// <summary>A booster step: the blocks it destroyed since the last step leave the saved board.</summary>
    public void BoosterStep()
    {
        var slot = Slot;
        if (slot == null) { play.blocksDestroy.Clear(); return; }
        var record = new DataPlacePiece();
        foreach (var cell in play.blocksDestroy)
        {
            if (cell == null) continue;
            if (slot.blocksModeIndex.Remove(cell.blockIndex))
                record.blocksShowIndex.Add(cell.blockIndex);
        }
        slot.AddDataPlacePiece(record);
        Game?.SaveDataMode();
        play.blocksDestroy.Clear();
    }

    /// <summary>A fall's step: the board as the grid holds it now, which becomes the saved board.</summary>
    public void FallStep(List<BlockBoard> cleared, int width)
    {
        var slot = Slot;
        if (slot == null) return;
        var grid = play.gridInGame;
        var record = new DataPlacePiece();
        for (int r = 0; r < width; r++)
            for (int c = 0; c < width; c++)
            {
                var entry = grid[r, c];
                // Positions outside the hexagon are not cells of the game.
                if (entry != null && !entry.gameObject.activeSelf) continue;
                int index = r * width + c;
                if (entry == null) record.blocksHideIndex.Add(index);
                else record.blocksShowIndex.Add(index);
            }
        foreach (var cell in cleared)
        {
            if (cell == null || !slot.blocksModeIndex.Contains(cell.blockIndex)) continue;
            slot.blocksModeIndex.Remove(cell.blockIndex);
            if (!record.blocksShowIndex.Contains(cell.blockIndex)) record.blocksShowIndex.Add(cell.blockIndex);
        }
        slot.blocksModeIndex = new List<int>(record.blocksShowIndex);
        slot.AddDataPlacePiece(record);
        Game?.SaveDataMode();
    }

    public bool CanUndo()
    {
        var setting = Game?.GetGameSetting();
        var slot = Slot;
        return setting != null && !setting.tutorialClassic && slot?.dataPlacePieces != null && slot.dataPlacePieces.Count > 0;
    }

    /// <summary>Undoes the newest step: its board comes back, and a placement's tray is dealt again; the score stays.</summary>
    public void Undo()
    {
        var slot = Slot;
        if (slot?.dataPlacePieces == null || slot.dataPlacePieces.Count == 0 || play.currentBoard == null) return;
        var record = slot.dataPlacePieces[^1];

        if (IsBoardOnlyStep(record))
        {
            // A booster or fall step holds no tray: put its board back and keep the tray in play.
            foreach (int index in record.blocksHideIndex) HideCell(slot, index);
            foreach (int index in record.blocksShowIndex) ShowCell(slot, index);
        }
        else
        {
            if (record.DestroyLine)
            {
                slot.blocksModeIndex.Clear();
                foreach (int index in record.blocksHideIndex) HideCell(slot, index);
                foreach (int index in record.blocksShowIndex) ShowCell(slot, index);
            }
            else
            {
                foreach (int index in record.blocksHideIndex) HideCell(slot, index);
            }
            var ids = SavedTray.PadIds(record.pieces).Take(SavedTray.SIZE).ToArray();
            var items = SavedTray.PadItems(record.pieceItems);
            slot.piecesId = ids.ToArray();
            slot.pieceItems = new PieceItemList[SavedTray.SIZE];
            for (int i = 0; i < SavedTray.SIZE; i++)
            {
                slot.pieceItems[i] = new PieceItemList();
                slot.pieceItems[i].Clone(items[i]);
            }
            PieceManager.Instance?.Undo(ids);
        }

        slot.dataPlacePieces.RemoveAt(slot.dataPlacePieces.Count - 1);
        Game?.SaveDataMode();
    }

    // Booster and fall steps carry no tray: all four ids are 0 (a placement's hold entry is -1 or a real piece).
    static bool IsBoardOnlyStep(DataPlacePiece record)
    {
        if (record.DestroyLine || record.pieces == null || record.pieces.Length < SavedTray.SIZE) return false;
        for (int i = 0; i < SavedTray.SIZE; i++)
            if (record.pieces[i] != 0) return false;
        return true;
    }

    void HideCell(DataMode slot, int index)
    {
        slot.blocksModeIndex.RemoveAll(i => i == index);
        var cell = BoardView.Cell(play.currentBoard, index);
        if (cell == null) return;
        play.currentBoard.VisibleBlock(index, false);
        play.SetGridEntry(cell, null);
    }

    void ShowCell(DataMode slot, int index)
    {
        var cell = BoardView.Cell(play.currentBoard, index);
        if (cell == null) return;
        play.currentBoard.VisibleBlock(index, true);
        if (!slot.blocksModeIndex.Contains(index)) slot.blocksModeIndex.Add(index);
        play.SetGridEntry(cell, cell);
    }
}
