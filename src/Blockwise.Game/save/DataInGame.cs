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
        Load(true, new RecordRepairs());
    }

    /// <summary>
    /// Rebuilds the slots from jsonGameMode, one slot at a time. When it is empty, makes the eleven
    /// first-start slots if <paramref name="firstStartSlots"/> (endless record) or leaves no slot (level
    /// records, which are built from the level data). What could not be read as written is repaired
    /// (see SlotReader), each repair noted in <paramref name="repairs"/>; the slots already in
    /// dataGameModes serve as the copy beside the text.
    /// </summary>
    public void Load(bool firstStartSlots, RecordRepairs repairs)
    {
        if (repairs == null)
            throw new ArgumentNullException(nameof(repairs));
        int before = repairs.Notes.Count;
        var slots = SlotReader.FromSlotText(jsonGameMode, dataGameModes, firstStartSlots, repairs);
        Adopt(slots, repairs.Notes.Count > before);
    }

    /// <summary>
    /// Takes slots as read, brought to the current shape. The texts are refreshed when the slots are
    /// not the stored text's own (a first start, or repaired slots).
    /// </summary>
    internal void Adopt(List<DataMode> slots, bool repaired)
    {
        dataGameModes = new List<DataMode>();
        foreach (var slot in slots)
        {
            if (slot == null)
                continue;
            slot.UpgradeTray();
            dataGameModes.Add(slot);
        }
        if (repaired || (string.IsNullOrEmpty(jsonGameMode) && dataGameModes.Count > 0))
            Save();
    }

    /// <summary>One slot per DataGameMode value, trays 1, 2, 3 and an empty hold slot; texts refreshed.</summary>
    public void CreateFirstStartSlots()
    {
        dataGameModes = SlotReader.FirstStartSlots();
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
