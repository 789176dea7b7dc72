using System.Text.Json;
using Blockwise.Engine;

/// <summary>
/// Reads the mode slots of a stored root record one at a time, so that damage in one slot costs that
/// slot alone. A slot with numbers out of range keeps everything, those numbers brought into range. A
/// slot that cannot be read whole is taken from the copy written beside the slot text when that copy
/// is sound, and otherwise starts afresh with its best score where that can be read. The slot text
/// stays the only source while it reads as written; the copy beside it is looked at only for damage.
/// </summary>
internal static class SlotReader
{
    sealed class Read
    {
        public DataMode slot;
        // Everything in it could be used; else only some members (or none) are as stored.
        public bool sound;
        public bool bestKnown;
    }

    /// <summary>The slots of a whole stored root text; <paramref name="slotText"/> is its jsonGameMode as stored.</summary>
    public static List<DataMode> FromStoredRoot(string storedText, bool firstStartSlots, RecordRepairs repairs, out string slotText)
    {
        slotText = "";
        if (string.IsNullOrWhiteSpace(storedText))
            return Resolve(new List<Read>(), false, null, firstStartSlots, repairs);
        var found = new List<JsonRepair>();
        using var doc = JsonMender.Parse(storedText, found);
        repairs.Add("stored text", found);
        if (doc == null || doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            if (doc != null)
                repairs.Add($"stored text: expected a record, found {doc.RootElement.ValueKind}", lost: true);
            return Resolve(new List<Read>(), true, null, firstStartSlots, repairs);
        }

        var root = doc.RootElement;
        bool damaged = found.Any(r => r.Lost);
        var primary = new List<Read>();
        if (root.TryGetProperty(nameof(DataInGame.jsonGameMode), out var text))
        {
            if (text.ValueKind == JsonValueKind.String)
            {
                slotText = text.GetString();
                primary = FromSlotText(slotText, repairs, ref damaged);
            }
            else
            {
                repairs.Add($"jsonGameMode: expected text, found {text.ValueKind}", lost: true);
                damaged = true;
            }
        }

        bool hasCopy = root.TryGetProperty(nameof(DataInGame.dataGameModes), out var written);
        if (hasCopy && written.ValueKind is not (JsonValueKind.Array or JsonValueKind.Null))
            repairs.Add($"dataGameModes: expected a list, found {written.ValueKind}");
        var beside = damaged && hasCopy && written.ValueKind == JsonValueKind.Array
            ? ReadSlots(written, "copy beside", repairs, ref damaged)
            : null;
        return Resolve(primary, damaged, beside, firstStartSlots, repairs);
    }

    /// <summary>The slots of a jsonGameMode text, with slots already in memory as the sound copy beside it.</summary>
    public static List<DataMode> FromSlotText(string slotText, List<DataMode> beside, bool firstStartSlots, RecordRepairs repairs)
    {
        bool damaged = false;
        var primary = FromSlotText(slotText, repairs, ref damaged);
        var copy = beside?.Where(s => s != null).Select(s => new Read { slot = s, sound = true, bestKnown = true }).ToList();
        return Resolve(primary, damaged, copy, firstStartSlots, repairs);
    }

    static List<Read> FromSlotText(string slotText, RecordRepairs repairs, ref bool damaged)
    {
        var slots = new List<Read>();
        if (string.IsNullOrWhiteSpace(slotText))
            return slots;
        var found = new List<JsonRepair>();
        using var doc = JsonMender.Parse(slotText, found);
        repairs.Add("jsonGameMode", found);
        damaged |= found.Any(r => r.Lost) || doc == null;
        if (doc == null)
            return slots;
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            repairs.Add($"jsonGameMode: expected a record, found {doc.RootElement.ValueKind}", lost: true);
            damaged = true;
            return slots;
        }
        if (!doc.RootElement.TryGetProperty(nameof(JsonArray<DataMode>.private_ad), out var list) || list.ValueKind == JsonValueKind.Null)
            return slots;
        if (list.ValueKind != JsonValueKind.Array)
        {
            repairs.Add($"jsonGameMode: expected a list of slots, found {list.ValueKind}", lost: true);
            damaged = true;
            return slots;
        }
        return ReadSlots(list, "slot", repairs, ref damaged);
    }

    static List<Read> ReadSlots(JsonElement list, string where, RecordRepairs repairs, ref bool damaged)
    {
        var slots = new List<Read>();
        int index = 0;
        foreach (var element in list.EnumerateArray())
        {
            var found = new List<JsonRepair>();
            var slot = JsonRecordSerializer.ReadLenient<DataMode>(element, found);
            bool identified = IsReadable(element, nameof(DataMode.dataGameMode), found);
            string name = identified ? $"{where} {slot.dataGameMode}" : $"{where} at {index}";
            repairs.Add(name + ":", found);
            slot.ClampCounts(note => repairs.Add($"{name}: {note}"));
            bool sound = !found.Any(r => r.Lost);
            damaged |= !sound;
            index++;
            if (!identified)
            {
                repairs.Add($"{name}: it does not say which slot it is and is left out", lost: true);
                damaged = true;
                continue;
            }
            slots.Add(new Read { slot = slot, sound = sound, bestKnown = IsReadable(element, nameof(DataMode.bestScore), found) });
        }
        return slots;
    }

    // The member is in the text and its value could be used (brought into range counts).
    static bool IsReadable(JsonElement record, string member, List<JsonRepair> found) =>
        record.ValueKind == JsonValueKind.Object
        && record.TryGetProperty(member, out _)
        && !found.Any(r => r.Lost && r.Path == "$." + member);

    static List<DataMode> Resolve(List<Read> primary, bool damaged, List<Read> beside, bool firstStartSlots, RecordRepairs repairs)
    {
        if (!damaged)
        {
            // Read as written; nothing saved at all is a first start.
            if (primary.Count == 0 && firstStartSlots)
                return FirstStartSlots();
            return primary.Select(r => r.slot).ToList();
        }

        beside ??= new List<Read>();
        var slots = new List<DataMode>();
        foreach (var read in primary)
            slots.Add(Settle(read, beside.FirstOrDefault(b => b.slot.dataGameMode == read.slot.dataGameMode), repairs));
        foreach (var read in beside)
        {
            if (slots.All(s => s.dataGameMode != read.slot.dataGameMode))
                slots.Add(Settle(read, null, repairs));
        }

        if (firstStartSlots)
        {
            var missing = Enum.GetValues<DataGameMode>().OrderBy(v => (int)v).Where(v => slots.All(s => s.dataGameMode != v)).ToList();
            if (missing.Count > 0)
                repairs.Add("no slot could be read for " + string.Join(", ", missing) + "; they start afresh", lost: true);
            slots.AddRange(missing.Select(v => DataMode.FirstStart(v)));
        }
        return slots;
    }

    static DataMode Settle(Read read, Read copy, RecordRepairs repairs)
    {
        var mode = read.slot.dataGameMode;
        if (read.sound)
            return read.slot;
        if (copy != null && copy.sound)
        {
            repairs.Add($"slot {mode}: taken whole from the copy written beside the slot text");
            return copy.slot;
        }

        var best = read.bestKnown ? read : copy != null && copy.bestKnown ? copy : null;
        repairs.Add($"slot {mode}: cannot be read whole and starts afresh, " +
                    (best != null ? $"its best score {best.slot.bestScore} kept" : "its best score could not be read"), lost: true);
        return DataMode.FirstStart(mode, best?.slot.bestScore ?? 0);
    }

    /// <summary>One first-start slot per DataGameMode value, in ascending order.</summary>
    internal static List<DataMode> FirstStartSlots() =>
        Enum.GetValues<DataGameMode>().OrderBy(v => (int)v).Select(v => DataMode.FirstStart(v)).ToList();
}
