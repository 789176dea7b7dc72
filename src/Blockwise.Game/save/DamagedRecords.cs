using Blockwise.Engine;

/// <summary>
/// A stored record that could not be read as written is repaired, never silently replaced: before
/// its repaired form is written, the text as found is copied under the record's backup key
/// (<see cref="StoreKeys.DamagedCopy"/>; the newest few copies are kept), and the log says what was
/// repaired and where the copy is. Every loader of a saved record uses it, as the endless games do:
/// <code>
/// var repairs = new RecordRepairs();
/// var root = SavedRecords.LoadDataInGame(store.GetString(key, ""), repairs);
/// if (repairs.Any) DamagedRecords.Replace(store, log, key, "the saved endless games", SavedRecords.SaveDataInGame(root), repairs);
/// </code>
/// </summary>
public static class DamagedRecords
{
    /// <summary>Copies kept per record; a newer one pushes the oldest out.</summary>
    public const int COPIES_KEPT = 3;

    // Enough lines to see what happened without a damaged list filling the log.
    const int NOTES_LOGGED = 8;

    /// <summary>
    /// Copies the text now stored under <paramref name="key"/> to its newest backup key, moving the
    /// older copies down and letting the oldest go. A text equal to the newest copy is not copied
    /// again, so reading the same damage twice keeps the earlier copies. Returns the key of the copy.
    /// </summary>
    public static string KeepCopy(KeyValueStore store, string key)
    {
        if (store == null)
            throw new ArgumentNullException(nameof(store));
        string text = store.GetString(key, "");
        string newest = StoreKeys.DamagedCopy(key, 1);
        if (store.HasKey(newest) && store.GetString(newest) == text)
            return newest;
        for (int copy = COPIES_KEPT; copy > 1; copy--)
        {
            string older = StoreKeys.DamagedCopy(key, copy - 1);
            if (store.HasKey(older))
                store.SetString(StoreKeys.DamagedCopy(key, copy), store.GetString(older));
        }
        store.SetString(newest, text);
        return newest;
    }

    /// <summary>
    /// Keeps a copy of what is stored under <paramref name="key"/>, logs the repairs and where the copy
    /// went, and stores <paramref name="repairedText"/> in its place. The copy and the repaired text
    /// reach the disk in the same commit.
    /// </summary>
    public static void Replace(KeyValueStore store, Logger log, string key, string what, string repairedText, RecordRepairs repairs)
    {
        if (repairs == null || !repairs.Any)
            throw new ArgumentException("Only a record that needed repairs is replaced.", nameof(repairs));
        string copy = KeepCopy(store, key);
        // Values brought into range are a warning; something that could not be used at all is an error.
        var level = repairs.AnyLost ? LogLevel.Error : LogLevel.Warning;
        log?.Write(level, $"{what} under '{key}' could not be read as stored ({repairs.Notes.Count} repair(s)):");
        foreach (var note in repairs.Notes.Take(NOTES_LOGGED))
            log?.Write(level, "  " + note);
        if (repairs.Notes.Count > NOTES_LOGGED)
            log?.Write(level, $"  and {repairs.Notes.Count - NOTES_LOGGED} more");
        log?.Write(level, $"{what}: the text as it was stored is kept under the store key '{copy}'; the repaired record replaces it.");
        store.SetString(key, repairedText);
    }
}
