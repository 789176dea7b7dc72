using Blockwise.Engine;

/// <summary>The finished endless games of one slot: how many were played, and the scores of the latest, oldest first.</summary>
public class SlotScores
{
    public DataGameMode slot;
    /// <summary>Games finished in this slot since the history began (not bounded).</summary>
    public int played;
    /// <summary>The final scores of the latest games, oldest first; at most <see cref="ScoreHistory.KEPT"/>.</summary>
    public List<int> scores = new();
}

/// <summary>The record under "SCORE_HISTORY": one entry per endless slot that has finished a game.</summary>
public class ScoreHistory
{
    /// <summary>Scores kept per slot; an older one makes way for each new game.</summary>
    public const int KEPT = 100;

    public List<SlotScores> slots = new();

    /// <summary>
    /// Reads the stored text leniently: what can be read is kept, an entry of no known slot is dropped, scores below
    /// zero count as zero, and a slot holding more than <see cref="KEPT"/> keeps its latest. Every change is a repair.
    /// Empty text is a history with no games.
    /// </summary>
    public static ScoreHistory Read(string text, RecordRepairs repairs)
    {
        if (string.IsNullOrWhiteSpace(text)) return new ScoreHistory();
        var found = new List<JsonRepair>();
        var history = JsonRecordSerializer.DeserializeLenient<ScoreHistory>(text, found);
        repairs.Add("score history", found);
        history.slots ??= new List<SlotScores>();
        var kept = new List<SlotScores>();
        foreach (var entry in history.slots)
        {
            if (entry == null || !Enum.IsDefined(entry.slot) || kept.Exists(k => k.slot == entry.slot))
            {
                repairs.Add($"score history: an entry for slot {entry?.slot.ToString() ?? "none"} is not a slot of its own; dropped", lost: true);
                continue;
            }
            entry.scores ??= new List<int>();
            if (entry.scores.Any(s => s < 0))
            {
                repairs.Add($"score history: slot {entry.slot} held scores below 0, read as 0");
                entry.scores = entry.scores.Select(s => Math.Max(0, s)).ToList();
            }
            if (entry.scores.Count > KEPT)
            {
                repairs.Add($"score history: slot {entry.slot} held {entry.scores.Count} scores; the latest {KEPT} are kept");
                entry.scores = entry.scores.Skip(entry.scores.Count - KEPT).ToList();
            }
            if (entry.played < entry.scores.Count)
            {
                repairs.Add($"score history: slot {entry.slot} counted {entry.played} games but holds {entry.scores.Count}");
                entry.played = entry.scores.Count;
            }
            kept.Add(entry);
        }
        history.slots = kept;
        return history;
    }

    public string Write() => JsonRecordSerializer.Serialize(this);

    public SlotScores Find(DataGameMode slot) => slots.Find(s => s.slot == slot);

    /// <summary>A finished game's score, kept as the slot's newest.</summary>
    public void Add(DataGameMode slot, int score)
    {
        var entry = Find(slot);
        if (entry == null) slots.Add(entry = new SlotScores { slot = slot });
        entry.scores.Add(Math.Max(0, score));
        if (entry.scores.Count > KEPT) entry.scores.RemoveRange(0, entry.scores.Count - KEPT);
        entry.played++;
    }

    /// <summary>The scores of the latest <paramref name="count"/> games of a slot, oldest first.</summary>
    public IReadOnlyList<int> Latest(DataGameMode slot, int count)
    {
        var scores = Find(slot)?.scores;
        if (scores == null) return Array.Empty<int>();
        return scores.Skip(Math.Max(0, scores.Count - count)).ToList();
    }

    public int Played(DataGameMode slot) => Find(slot)?.played ?? 0;
}
