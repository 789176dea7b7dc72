/// <summary>One mode slot: the state of one game in progress and its scores.</summary>
public class DataMode
{
    /// <summary>The undo history never holds more than this many steps.</summary>
    public const int MAX_HISTORY = 4;

    public DataGameMode dataGameMode;
    /// <summary>Rules of the game; set for levels, CLASSIC for the endless slots.</summary>
    public GameMode mode;
    /// <summary>Board width for levels (8 or 9); 0 in the endless slots.</summary>
    public int width;
    public int currentScore;
    public int bestScore;
    public int currentGiftScore;
    public int targetScore;
    /// <summary>Undo history, oldest first.</summary>
    public List<DataPlacePiece> dataPlacePieces = new();
    /// <summary>blockIndex of every occupied cell.</summary>
    public List<int> blocksModeIndex = new();
    /// <summary>Template index per tray slot (0..2, hold slot 3), -1 for empty.</summary>
    public int[] piecesId = { SavedTray.EMPTY, SavedTray.EMPTY, SavedTray.EMPTY, SavedTray.EMPTY };
    public PieceItemList[] pieceItems = SavedTray.NewItemLists();
    public List<BlockItemDetail> itemDetails = new();
    public List<BlockItemTarget> itemTargets = new();
    public List<BombDetail> bombDetails = new();
    /// <summary>Placements since the last bomb.</summary>
    public int stepBomb;
    // Redundant text of dataPlacePieces, refreshed by Save; never read back by the game.
    public string jsonPlacePieces = "";

    /// <summary>Refreshes the texts of every history step, then jsonPlacePieces.</summary>
    public void Save()
    {
        dataPlacePieces ??= new List<DataPlacePiece>();
        foreach (var step in dataPlacePieces)
            step?.Save();
        jsonPlacePieces = JsonArray.ToJson(dataPlacePieces);
    }

    /// <summary>A shallow copy with no history steps and an empty text of them: the rest of the slot, to write around its steps.</summary>
    public DataMode WithoutHistory()
    {
        var copy = (DataMode)MemberwiseClone();
        copy.dataPlacePieces = new List<DataPlacePiece>();
        copy.jsonPlacePieces = "";
        return copy;
    }

    /// <summary>Parses jsonPlacePieces back into the history; false (history unchanged) when unreadable.</summary>
    public bool Load()
    {
        if (string.IsNullOrEmpty(jsonPlacePieces))
            return true;
        if (!JsonArray.TryFromJson<DataPlacePiece>(jsonPlacePieces, out var steps, out _))
            return false;
        bool ok = true;
        foreach (var step in steps)
            ok &= step.Load();
        dataPlacePieces = new List<DataPlacePiece>(steps);
        return ok;
    }

    /// <summary>Appends a step, dropping the oldest so that at most four remain.</summary>
    public void AddDataPlacePiece(DataPlacePiece record)
    {
        if (record == null)
            throw new ArgumentNullException(nameof(record));
        dataPlacePieces ??= new List<DataPlacePiece>();
        while (dataPlacePieces.Count >= MAX_HISTORY)
            dataPlacePieces.RemoveAt(0);
        dataPlacePieces.Add(record);
    }

    /// <summary>
    /// Starts a new game in this slot: score 0, no history, empty board, three random pieces and an
    /// empty hold slot. Best score, gift progress, level items, targets and bombs stay.
    /// </summary>
    public void ClearData(Func<int> getRandomPieceId)
    {
        if (getRandomPieceId == null)
            throw new ArgumentNullException(nameof(getRandomPieceId));
        currentScore = 0;
        dataPlacePieces = new List<DataPlacePiece>();
        blocksModeIndex = new List<int>();
        piecesId = SavedTray.PadIds(piecesId);
        pieceItems = SavedTray.PadItems(pieceItems);
        for (int i = 0; i < SavedTray.HOLD_SLOT; i++)
        {
            piecesId[i] = getRandomPieceId();
            pieceItems[i] = new PieceItemList();
        }
        piecesId[SavedTray.HOLD_SLOT] = SavedTray.EMPTY;
        // The hold slot is emptied, so it carries no items either.
        pieceItems[SavedTray.HOLD_SLOT] = new PieceItemList();
    }

    /// <summary>A slot as at a first start: trays 1, 2, 3 and an empty hold slot, the best score given.</summary>
    public static DataMode FirstStart(DataGameMode dataGameMode, int bestScore = 0)
    {
        return new DataMode
        {
            dataGameMode = dataGameMode,
            bestScore = bestScore,
            piecesId = new[] { 1, 2, 3, SavedTray.EMPTY },
        };
    }

    /// <summary>
    /// Scores, steps and counts below zero (which no game makes) are set to 0; each one is noted.
    /// </summary>
    public void ClampCounts(Action<string> note)
    {
        currentScore = AtLeastZero(currentScore, nameof(currentScore), note);
        bestScore = AtLeastZero(bestScore, nameof(bestScore), note);
        currentGiftScore = AtLeastZero(currentGiftScore, nameof(currentGiftScore), note);
        targetScore = AtLeastZero(targetScore, nameof(targetScore), note);
        width = AtLeastZero(width, nameof(width), note);
        stepBomb = AtLeastZero(stepBomb, nameof(stepBomb), note);
        for (int i = 0; i < (bombDetails?.Count ?? 0); i++)
        {
            if (bombDetails[i] != null)
                bombDetails[i].stepBomb = AtLeastZero(bombDetails[i].stepBomb, $"bombDetails[{i}].stepBomb", note);
        }
        for (int i = 0; i < (itemTargets?.Count ?? 0); i++)
        {
            if (itemTargets[i] != null)
                itemTargets[i].count = AtLeastZero(itemTargets[i].count, $"itemTargets[{i}].count", note);
        }
    }

    static int AtLeastZero(int value, string name, Action<string> note)
    {
        if (value >= 0)
            return value;
        note?.Invoke($"{name} {value} is below zero, read as 0");
        return 0;
    }

    /// <summary>
    /// Brings a slot read from the store to the current shape: four-entry trays (older versions had
    /// three) in the slot and its history, with present item lists.
    /// </summary>
    public void UpgradeTray()
    {
        piecesId = SavedTray.PadIds(piecesId);
        pieceItems = SavedTray.PadItems(pieceItems);
        dataPlacePieces ??= new List<DataPlacePiece>();
        foreach (var step in dataPlacePieces)
        {
            if (step == null)
                continue;
            step.pieces = SavedTray.PadIds(step.pieces);
            step.pieceItems = SavedTray.PadItems(step.pieceItems);
        }
        dataPlacePieces.RemoveAll(s => s == null);
        blocksModeIndex ??= new List<int>();
        itemDetails ??= new List<BlockItemDetail>();
        itemTargets ??= new List<BlockItemTarget>();
        bombDetails ??= new List<BombDetail>();
    }
}
