using Blockwise.Engine;

/// <summary>
/// Reading and writing of the saved records as store text. Works on strings only; the caller reads
/// and writes the store. A value that cannot be read never throws: it loads as a first start and the
/// reason comes back in <c>error</c> for the log.
/// </summary>
public static class SavedRecords
{
    /// <summary>The endless record under "DataInGame"; empty or unreadable text is a first start.</summary>
    public static DataInGame LoadDataInGame(string storedText)
    {
        return LoadDataInGame(storedText, out _);
    }

    /// <inheritdoc cref="LoadDataInGame(string)"/>
    /// <param name="error">Null when the text was empty or read fine, else why it could not be read.</param>
    public static DataInGame LoadDataInGame(string storedText, out string error)
    {
        return LoadRoot(storedText, true, out error);
    }

    /// <summary>
    /// A level or daily-level record. Empty or unreadable text gives a record without slots, which
    /// tells the level code to build the slot from the level data.
    /// </summary>
    public static DataInGame LoadLevelDataInGame(string storedText, out string error)
    {
        return LoadRoot(storedText, false, out error);
    }

    private static DataInGame LoadRoot(string storedText, bool firstStartSlots, out string error)
    {
        error = null;
        DataInGame root = null;
        if (!string.IsNullOrWhiteSpace(storedText)
            && !JsonRecordSerializer.TryDeserialize(storedText, out root, out error))
        {
            root = null;
        }
        root ??= new DataInGame();
        if (!root.TryLoad(firstStartSlots, out var loadError))
            error = loadError;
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
    /// The settings under "GameSetting". <paramref name="wasDefault"/> is true when the defaults were
    /// used (nothing stored, or unreadable text) and should be written at once.
    /// </summary>
    public static GameSetting LoadSetting(string text, out bool wasDefault)
    {
        return LoadSetting(text, out wasDefault, out _);
    }

    /// <inheritdoc cref="LoadSetting(string, out bool)"/>
    public static GameSetting LoadSetting(string text, out bool wasDefault, out string error)
    {
        error = null;
        if (!string.IsNullOrWhiteSpace(text)
            && JsonRecordSerializer.TryDeserialize(text, out GameSetting setting, out error))
        {
            wasDefault = false;
            return setting;
        }
        wasDefault = true;
        return DefaultSetting();
    }

    public static string SaveSetting(GameSetting setting)
    {
        return JsonRecordSerializer.Serialize(setting ?? DefaultSetting());
    }
}
