using Blockwise.Engine;

/// <summary>
/// Reading and writing of the saved records as store text. Works on strings only; the caller reads
/// and writes the store. A value that cannot be read as written never throws: what can be read is
/// kept, the rest is repaired, and each repair comes back for the log (and tells the caller to keep
/// a copy of the stored text before writing over it, see <see cref="DamagedRecords"/>).
/// </summary>
public static class SavedRecords
{
    /// <summary>The endless record under "DataInGame"; empty text is a first start.</summary>
    public static DataInGame LoadDataInGame(string storedText)
    {
        return LoadDataInGame(storedText, new RecordRepairs());
    }

    /// <inheritdoc cref="LoadDataInGame(string)"/>
    /// <param name="error">Null when the text was empty or read as written, else what had to be repaired.</param>
    public static DataInGame LoadDataInGame(string storedText, out string error)
    {
        var repairs = new RecordRepairs();
        var root = LoadDataInGame(storedText, repairs);
        error = repairs.Any ? repairs.ToString() : null;
        return root;
    }

    /// <summary>
    /// The endless record, read one slot at a time: a slot that cannot be read is repaired or starts
    /// afresh alone, and every slot that could not be read gets a first-start slot with its best score.
    /// Each repair is added to <paramref name="repairs"/>.
    /// </summary>
    public static DataInGame LoadDataInGame(string storedText, RecordRepairs repairs)
    {
        return LoadRoot(storedText, true, repairs);
    }

    /// <summary>
    /// A level or daily-level record. Empty or unreadable text gives a record without slots, which
    /// tells the level code to build the slot from the level data.
    /// </summary>
    public static DataInGame LoadLevelDataInGame(string storedText, out string error)
    {
        var repairs = new RecordRepairs();
        var root = LoadLevelDataInGame(storedText, repairs);
        error = repairs.Any ? repairs.ToString() : null;
        return root;
    }

    /// <inheritdoc cref="LoadLevelDataInGame(string, out string)"/>
    public static DataInGame LoadLevelDataInGame(string storedText, RecordRepairs repairs)
    {
        return LoadRoot(storedText, false, repairs);
    }

    private static DataInGame LoadRoot(string storedText, bool firstStartSlots, RecordRepairs repairs)
    {
        if (repairs == null)
            throw new ArgumentNullException(nameof(repairs));
        int before = repairs.Notes.Count;
        var slots = SlotReader.FromStoredRoot(storedText, firstStartSlots, repairs, out var slotText);
        var root = new DataInGame { jsonGameMode = slotText };
        root.Adopt(slots, repairs.Notes.Count > before);
        return root;
    }

    /// <summary>Refreshes the slot in play and returns the whole root record as text to store.</summary>
    public static string SaveDataMode(DataInGame root, DataMode slot)
    {
        if (root == null)
            throw new ArgumentNullException(nameof(root));
        root.SaveDataMode(slot);
        return JsonRecordSerializer.Serialize(root);
    }

    /// <summary>Refreshes every slot and returns the whole root record as text to store.</summary>
    public static string SaveDataInGame(DataInGame root)
    {
        if (root == null)
            throw new ArgumentNullException(nameof(root));
        root.Save();
        return JsonRecordSerializer.Serialize(root);
    }

    /// <summary>First-start settings: everything off except the two tutorials.</summary>
    public static GameSetting DefaultSetting()
    {
        return new GameSetting
        {
            muteMusic = false,
            muteSound = false,
            muteVibrate = false,
            tutorialClassic = true,
            tutorialHexa = true,
            fillTimer = 0f,
        };
    }

    /// <summary>
    /// The settings under "GameSetting". <paramref name="wasDefault"/> is true when the record should
    /// be written at once: nothing was stored, or it could not be read as written.
    /// </summary>
    public static GameSetting LoadSetting(string text, out bool wasDefault)
    {
        return LoadSetting(text, out wasDefault, new RecordRepairs());
    }

    /// <inheritdoc cref="LoadSetting(string, out bool)"/>
    public static GameSetting LoadSetting(string text, out bool wasDefault, out string error)
    {
        var repairs = new RecordRepairs();
        var setting = LoadSetting(text, out wasDefault, repairs);
        error = repairs.Any ? repairs.ToString() : null;
        return setting;
    }

    /// <summary>
    /// The settings, with every member that can be read kept: a member of the wrong type takes its
    /// first-start value, and the timer fill is kept within 0 … 1.
    /// </summary>
    public static GameSetting LoadSetting(string text, out bool wasDefault, RecordRepairs repairs)
    {
        if (repairs == null)
            throw new ArgumentNullException(nameof(repairs));
        int before = repairs.Notes.Count;
        if (string.IsNullOrWhiteSpace(text))
        {
            wasDefault = true;
            return DefaultSetting();
        }
        var found = new List<JsonRepair>();
        var setting = JsonRecordSerializer.DeserializeLenient<GameSetting>(text, found);
        repairs.Add("settings", found);
        float fill = Math.Clamp(setting.fillTimer, 0f, 1f);
        if (fill != setting.fillTimer)
        {
            repairs.Add($"settings: fillTimer {setting.fillTimer} is outside 0 … 1, read as {fill}");
            setting.fillTimer = fill;
        }
        wasDefault = repairs.Notes.Count > before;
        return setting;
    }

    public static string SaveSetting(GameSetting setting)
    {
        return JsonRecordSerializer.Serialize(setting ?? DefaultSetting());
    }
}
