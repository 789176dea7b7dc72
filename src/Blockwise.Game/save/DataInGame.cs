/// <summary>Root record of one store key: the mode slots, kept as text in jsonGameMode.</summary>
public class DataInGame
{
    /// <summary>The mode slots in memory.</summary>
    public List<DataMode> dataGameModes = new();
    /// <summary>Text of dataGameModes, refreshed before every write; the only source of slots on reading.</summary>
    public string jsonGameMode = "";

    /// <summary>Rebuilds the slots from jsonGameMode; with nothing saved, makes the first-start slots.</summary>
    public void Load()
    {
        TryLoad(true, out _);
    }

    /// <summary>
    /// Rebuilds the slots from jsonGameMode. When it is empty, makes the eleven first-start slots if
    /// <paramref name="firstStartSlots"/> (endless record) or leaves no slot (level records, which are
    /// built from the level data). When it cannot be read the result is false and
    /// <paramref name="error"/> says why; the slots written next to it are used if there are any,
    /// otherwise it is treated as empty.
    /// </summary>
    public bool TryLoad(bool firstStartSlots, out string error)
    {
        var written = dataGameModes;
        dataGameModes = new List<DataMode>();
        error = null;

        if (!string.IsNullOrEmpty(jsonGameMode))
        {
            if (JsonArray.TryFromJson<DataMode>(jsonGameMode, out var slots, out var readError))
            {
                AddUpgraded(slots);
                return true;
            }
            error = "jsonGameMode could not be read: " + readError;
            // Salvage what was written beside it rather than lose every score.
            if (written != null && written.Count > 0)
            {
                AddUpgraded(written);
                return false;
            }
        }

        if (firstStartSlots)
            CreateFirstStartSlots();
        return error == null;
    }

    private void AddUpgraded(IEnumerable<DataMode> slots)
    {
        foreach (var slot in slots)
        {
            if (slot == null)
                continue;
            slot.UpgradeTray();
            dataGameModes.Add(slot);
        }
    }

    /// <summary>One slot per DataGameMode value, trays 1, 2, 3 and an empty hold slot; texts refreshed.</summary>
    public void CreateFirstStartSlots()
    {
        dataGameModes = new List<DataMode>();
        foreach (var value in Enum.GetValues<DataGameMode>().OrderBy(v => (int)v))
        {
            dataGameModes.Add(new DataMode
            {
                dataGameMode = value,
                bestScore = 0,
                piecesId = new[] { 1, 2, 3, SavedTray.EMPTY },
            });
        }
        Save();
    }

    /// <summary>Refreshes the text of every slot, then jsonGameMode.</summary>
    public void Save()
    {
        dataGameModes ??= new List<DataMode>();
        foreach (var slot in dataGameModes)
            slot?.Save();
        jsonGameMode = JsonArray.ToJson(dataGameModes);
    }

    /// <summary>Refreshes the text of the given slot only (when given), then jsonGameMode.</summary>
    public void SaveDataMode(DataMode slot)
    {
        slot?.Save();
        jsonGameMode = JsonArray.ToJson(dataGameModes);
    }

    /// <summary>The first slot with that mode, or null.</summary>
    public DataMode FindDataMode(DataGameMode dataGameMode)
    {
        if (dataGameModes == null)
            return null;
        foreach (var slot in dataGameModes)
        {
            if (slot != null && slot.dataGameMode == dataGameMode)
                return slot;
        }
        return null;
    }
}
