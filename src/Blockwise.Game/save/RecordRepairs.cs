using Blockwise.Engine;

/// <summary>
/// What reading a stored record had to change to use it: empty when the text was read as written.
/// Any repair means the stored text is not what the game will write back, so a copy of it is kept
/// first (<see cref="DamagedRecords"/>).
/// </summary>
public sealed class RecordRepairs
{
    readonly List<string> notes = new();

    public IReadOnlyList<string> Notes => notes;

    public bool Any => notes.Count > 0;

    /// <summary>Something stored could not be used at all (rather than only brought into range).</summary>
    public bool AnyLost { get; private set; }

    public void Add(string note, bool lost = false)
    {
        notes.Add(note);
        AnyLost |= lost;
    }

    /// <summary>The repairs of a lenient read, each said with where it was found.</summary>
    public void Add(string where, IEnumerable<JsonRepair> found)
    {
        foreach (var repair in found)
            Add(where + " " + repair, repair.Lost);
    }

    public override string ToString() => string.Join("; ", notes);
}
