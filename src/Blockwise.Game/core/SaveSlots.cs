using Blockwise.Engine;
using Ormond.Level;

/// <summary>
/// The game's records in the store: the endless games under "DataInGame", a level's attempt under its own key,
/// a challenge under its record, and the settings. Game code marks the slot in play changed; the record is
/// serialised once and written at the end of the frame. What cannot be read as stored is repaired, a copy of
/// the stored text kept first.
/// </summary>
public sealed class SaveSlots
{
    const int MAX_CELLS = 81;

    readonly GameManager game;
    // Per store key, the record marked dirty and its slots changed since it was last written (their own
    // texts are refreshed when it is).
    readonly Dictionary<string, (DataInGame root, List<DataMode> slots)> unwritten = new();
    // Each slot's text as last written (and its quoted form, the way it stands inside jsonGameMode): a slot not
    // marked changed since keeps it, so a write makes afresh only the texts of the slots that changed (a record
    // holds every slot of its games). Only the slots of the record written last are kept.
    readonly Dictionary<DataMode, SlotWriter.Written> slotTexts = new(ReferenceEqualityComparer.Instance);
    // A changed slot's text is put together around the kept texts of its history steps.
    readonly SlotWriter writer = new();
    // The record written last, with the slots' texts and the jsonGameMode it was made from: written again with
    // the same slots' texts, it is the same text.
    (DataInGame root, SlotWriter.Written[] texts, string list, string text) lastRecord;

    public SaveSlots(GameManager game) => this.game = game;

    KeyValueStore Store => game.scene.Store();
    Logger Log => game.scene.Log;

    /// <summary>Marks the slot in play as changed (nothing is kept while the tutorial runs).</summary>
    public void MarkChanged()
    {
        if (game.TutorialMode) return;
        game.dataInGame ??= new DataInGame();
        string key = RecordKey();
        if (!unwritten.TryGetValue(key, out var record) || record.root != game.dataInGame)
            unwritten[key] = record = (game.dataInGame, new List<DataMode>());
        var slot = game.currentDataMode;
        if (slot != null && !record.slots.Contains(slot)) record.slots.Add(slot);
        Store.MarkDirty(key, () => Serialise(key));
    }

    string Serialise(string key)
    {
        unwritten.Remove(key, out var record);
        foreach (var slot in record.slots)
            slotTexts[slot] = writer.Write(slot, slotTexts.GetValueOrDefault(slot));
        // A record of another shape (a challenge adds its code) is written whole.
        return record.root.GetType() == typeof(DataInGame) ? RecordText(record.root) : SavedRecords.SaveDataMode(record.root, null);
    }

    /// <summary>
    /// The record's text as the serializer writes it, {"dataGameModes":[slots],"jsonGameMode":"…"}, with the
    /// slots' array also kept as text in jsonGameMode; each slot's text (and its quoted form) made once while
    /// the slot does not change.
    /// </summary>
    string RecordText(DataInGame root)
    {
        root.dataGameModes ??= new List<DataMode>();
        var texts = new SlotWriter.Written[root.dataGameModes.Count];
        for (int i = 0; i < texts.Length; i++) texts[i] = SlotText(root.dataGameModes[i]);
        var last = lastRecord;
        if (ReferenceEquals(last.root, root) && ReferenceEquals(last.list, root.jsonGameMode) && last.texts.Length == texts.Length
            && texts.Select((t, i) => ReferenceEquals(t, last.texts[i])).All(same => same))
            return last.text;
        if (slotTexts.Count > texts.Length)
        {
            // Slots of records written before (another level, a game started afresh) are let go.
            var kept = new List<(DataMode slot, SlotWriter.Written written)>();
            foreach (var slot in root.dataGameModes)
                if (slot != null && slotTexts.TryGetValue(slot, out var written)) kept.Add((slot, written));
            slotTexts.Clear();
            foreach (var (slot, written) in kept) slotTexts[slot] = written;
        }
        root.jsonGameMode = Join(ListStart, texts, quoted: false, ListEnd, null, false, null);
        // The same array quoted as a string: quoting is character by character, so the slots' quoted texts join up.
        string text = Join(RecordStart, texts, quoted: false, RecordMiddle, texts, true, RecordEnd);
        lastRecord = (root, texts, root.jsonGameMode, text);
        return text;
    }

    const string ListStart = "{\"private_ad\":[", ListEnd = "]}";
    const string RecordStart = "{\"dataGameModes\":[", RecordMiddle = "],\"jsonGameMode\":\"{\\\"private_ad\\\":[", RecordEnd = "]}\"}";

    /// <summary>start, the texts joined by commas, middle, and (when given) the second texts joined and end: made in one piece.</summary>
    static string Join(string start, SlotWriter.Written[] first, bool quoted, string middle, SlotWriter.Written[] second, bool secondQuoted, string end)
    {
        static int Length(SlotWriter.Written[] texts, bool quoted)
        {
            if (texts == null) return 0;
            int n = Math.Max(0, texts.Length - 1);
            foreach (var t in texts) n += SlotWriter.Written.Length(quoted ? t.quoted : t.plain);
            return n;
        }
        int length = start.Length + Length(first, quoted) + middle.Length + Length(second, secondQuoted) + (end?.Length ?? 0);
        return string.Create(length, (start, first, quoted, middle, second, secondQuoted, end), static (span, p) =>
        {
            int at = 0;
            void Put(ReadOnlySpan<char> text, Span<char> into)
            {
                text.CopyTo(into[at..]);
                at += text.Length;
            }
            void PutAll(SlotWriter.Written[] texts, bool quoted, Span<char> into)
            {
                if (texts == null) return;
                for (int i = 0; i < texts.Length; i++)
                {
                    if (i > 0) Put(",", into);
                    foreach (var piece in quoted ? texts[i].quoted : texts[i].plain) Put(piece, into);
                }
            }
            Put(p.start, span);
            PutAll(p.first, p.quoted, span);
            Put(p.middle, span);
            PutAll(p.second, p.secondQuoted, span);
            if (p.end != null) Put(p.end, span);
        });
    }

    SlotWriter.Written SlotText(DataMode slot)
    {
        if (slot != null && slotTexts.TryGetValue(slot, out var known)) return known;
        var texts = SlotWriter.Whole(slot ?? new DataMode());
        if (slot != null) slotTexts[slot] = texts;
        return texts;
    }

    /// <summary>Where the game in play is kept.</summary>
    public string RecordKey()
    {
        if (game.InChallenge) return StoreKeys.CHALLENGE_GAME;
        if (!game.InLevel) return StoreKeys.DATA_IN_GAME;
        var levels = LevelManager.Instance;
        int level = levels?.levelNum ?? 0;
        if (levels != null && levels.levelType != LevelType.Normal) return StoreKeys.DataInDailyLevel(level);
        return StoreKeys.DataInLevel(level);
    }

    /// <summary>
    /// The endless record, slot by slot. What could not be read as stored is written back repaired at once,
    /// with a copy of the stored text kept first, so the damage is reported once and the copy is taken before
    /// anything goes over it.
    /// </summary>
    public DataInGame LoadEndless()
    {
        string text = Store.GetString(StoreKeys.DATA_IN_GAME, "");
        var repairs = new RecordRepairs();
        var root = SavedRecords.LoadDataInGame(text, repairs);
        RepairSlots(root, repairs);
        if (repairs.Any)
            DamagedRecords.Replace(Store, Log, StoreKeys.DATA_IN_GAME, "the saved endless games", SavedRecords.SaveDataInGame(root), repairs);
        return root;
    }

    // Every endless slot exists once, and a slot whose arrays do not have the tray's shape starts
    // afresh rather than feed a broken tray or board to the game.
    static void RepairSlots(DataInGame root, RecordRepairs repairs)
    {
        root.dataGameModes ??= new List<DataMode>();
        foreach (var value in Enum.GetValues<DataGameMode>())
        {
            var slot = root.FindDataMode(value);
            if (slot == null)
            {
                root.dataGameModes.Add(new DataMode
                {
                    dataGameMode = value,
                    piecesId = new[] { SavedTray.EMPTY, SavedTray.EMPTY, SavedTray.EMPTY, SavedTray.EMPTY },
                });
                continue;
            }
            if (SlotIsSound(slot)) continue;
            repairs.Add($"slot {value}: its board or tray does not fit the game; its game starts afresh (best score kept)", lost: true);
            slot.currentScore = 0;
            slot.dataPlacePieces = new List<DataPlacePiece>();
            slot.blocksModeIndex = new List<int>();
            slot.piecesId = new[] { SavedTray.EMPTY, SavedTray.EMPTY, SavedTray.EMPTY, SavedTray.EMPTY };
            slot.pieceItems = SavedTray.NewItemLists();
            slot.itemDetails = new List<BlockItemDetail>();
            slot.bombDetails = new List<BombDetail>();
        }
    }

    static bool SlotIsSound(DataMode slot)
    {
        if (slot.piecesId == null || slot.piecesId.Length != SavedTray.SIZE) return false;
        if (slot.pieceItems == null || slot.pieceItems.Length != SavedTray.SIZE) return false;
        if (slot.blocksModeIndex == null || slot.blocksModeIndex.Any(i => i < 0 || i >= MAX_CELLS)) return false;
        if (slot.dataPlacePieces == null) return false;
        foreach (var step in slot.dataPlacePieces)
        {
            if (step.pieces == null || step.pieces.Length != SavedTray.SIZE) return false;
            if (step.pieceItems == null || step.pieceItems.Length != SavedTray.SIZE) return false;
            if (step.blocksShowIndex == null || step.blocksHideIndex == null) return false;
        }
        return slot.itemDetails != null && slot.bombDetails != null;
    }

    public static string LevelKey(int level, int type) =>
        type == (int)LevelType.DailyChallenge ? StoreKeys.DataInDailyLevel(level) : StoreKeys.DataInLevel(level);

    /// <summary>The stored attempt of a level ("" when none); a daily level's from another day is emptied first.</summary>
    public string ReadLevelText(int level, int type)
    {
        string key = LevelKey(level, type);
        // The same day number returns every month: what was left under it on another day is not today's game.
        if (type == (int)LevelType.DailyChallenge && (DailyChallengeManager.Instance?.CheckIsNewDay() ?? false))
            Store.SetString(key, "");
        return type is 0 or 1 ? Store.GetString(key, "") : "";
    }

    /// <summary>
    /// A level's saved attempt read from its text, or null when it cannot be played on: a damaged attempt is
    /// kept beside its key, and the level starts afresh next time.
    /// </summary>
    public DataInGame ReadLevelAttempt(int level, int type, string text)
    {
        string key = LevelKey(level, type);
        var repairs = new RecordRepairs();
        var root = SavedRecords.LoadLevelDataInGame(text, repairs);
        if (!repairs.Any && root.dataGameModes.Count > 0 && root.dataGameModes[0].width != 0
            && LevelSlotProblem(root.dataGameModes[0]) is { } problem)
            repairs.Add(problem, lost: true);
        if (!repairs.Any) return root;
        Log.Error($"the saved attempt of level {level} ({key}) cannot be used: {repairs}");
        DamagedRecords.Replace(Store, Log, key, $"the saved attempt of level {level}", "", repairs);
        return null;
    }

    // A saved level slot the game could not play from: an endless mode, or a board that is no level board.
    // Cells and items off the board are skipped when the board is restored.
    static string LevelSlotProblem(DataMode slot)
    {
        if (slot.mode is not (GameMode.COLLECTION or GameMode.SCORETARGET)) return $"mode {slot.mode} is no level mode";
        if (slot.width != GameManager.BOARD_8X8 && slot.width != GameManager.BOARD_10X10) return $"board width {slot.width}";
        return null;
    }

    /// <summary>Empties a level's stored attempt, so that it starts afresh.</summary>
    public void Forget(string key) => Store.SetString(key, "");

    public GameSetting LoadSetting()
    {
        string text = Store.GetString(StoreKeys.GAME_SETTING, "");
        var repairs = new RecordRepairs();
        var setting = SavedRecords.LoadSetting(text, out bool wasDefault, repairs);
        if (repairs.Any)
            DamagedRecords.Replace(Store, Log, StoreKeys.GAME_SETTING, "the saved settings", SavedRecords.SaveSetting(setting), repairs);
        else if (wasDefault) Store.MarkDirty(StoreKeys.GAME_SETTING, () => SavedRecords.SaveSetting(game.gameSetting));
        return setting;
    }

    /// <summary>Marks the settings as changed; they are written whole at the end of the frame.</summary>
    public void SaveSetting() => Store.MarkDirty(StoreKeys.GAME_SETTING, () => SavedRecords.SaveSetting(game.gameSetting));
}
