/// <summary>One undoable step of a game.</summary>
public class DataPlacePiece
{
    /// <summary>Cells to show again on undo.</summary>
    public List<int> blocksShowIndex = new();
    /// <summary>Cells to hide on undo.</summary>
    public List<int> blocksHideIndex = new();
    /// <summary>The tray before the step, -1 for empty slots; all 0 for booster and fall steps.</summary>
    public int[] pieces = new int[SavedTray.SIZE];
    public PieceItemList[] pieceItems = SavedTray.NewItemLists();
    /// <summary>The placement completed at least one line.</summary>
    public bool DestroyLine;
    public string dataPosition = "";
    public string dataPiecesShape = "";
    public string dataBombsIndex = "";
    // Redundant texts of the members above, refreshed by Save; the game never reads them back.
    public string dataPieces = "";
    public string dataPieceItems = "";
    public string datablocksHideIndex = "";
    public string datablocksShowIndex = "";

    public void Save()
    {
        dataPieces = JsonArray.ToJson(pieces);
        dataPieceItems = JsonArray.ToJson(pieceItems);
        datablocksHideIndex = JsonArray.ToJson(blocksHideIndex);
        datablocksShowIndex = JsonArray.ToJson(blocksShowIndex);
    }

    /// <summary>
    /// Parses the redundant texts back. A text that is empty or unreadable leaves its member as it is;
    /// the result is false when any present text could not be read.
    /// </summary>
    public bool Load()
    {
        bool ok = true;
        if (Read<int>(dataPieces, ref ok) is { } ids)
            pieces = ids;
        if (Read<PieceItemList>(dataPieceItems, ref ok) is { } items)
            pieceItems = items;
        if (Read<int>(datablocksHideIndex, ref ok) is { } hide)
            blocksHideIndex = new List<int>(hide);
        if (Read<int>(datablocksShowIndex, ref ok) is { } show)
            blocksShowIndex = new List<int>(show);
        return ok;
    }

    private static T[] Read<T>(string text, ref bool ok)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        if (JsonArray.TryFromJson<T>(text, out var array, out _))
            return array;
        ok = false;
        return null;
    }
}
