namespace Blockwise.Engine;

/// <summary>
/// Keeps entries in memory only: for tests, and the fallback when the store file cannot be used.
/// </summary>
public sealed class MemoryKeyValueBackend : IKeyValueBackend
{
    private Dictionary<string, KeyValueEntry> entries = new(StringComparer.Ordinal);
    private bool disposed;

    public MemoryKeyValueBackend()
    {
    }

    /// <summary>Starts with the given entries (later duplicates win).</summary>
    public MemoryKeyValueBackend(IEnumerable<KeyValueEntry> initial)
    {
        foreach (var entry in initial ?? Array.Empty<KeyValueEntry>())
        {
            entries[entry.Key] = entry;
        }
    }

    /// <summary>Number of committed batches; lets tests see whether a save reached the backend.</summary>
    public int WriteCount { get; private set; }

    public IReadOnlyList<KeyValueEntry> LoadAll()
    {
        ThrowIfDisposed();
        return entries.Values.ToArray();
    }

    public void Write(KeyValueBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        ThrowIfDisposed();

        // Build the next state aside and swap it in, so a bad batch leaves nothing half applied.
        var next = batch.ClearAll
            ? new Dictionary<string, KeyValueEntry>(StringComparer.Ordinal)
            : new Dictionary<string, KeyValueEntry>(entries, StringComparer.Ordinal);
        foreach (var key in batch.Deletes)
        {
            next.Remove(key ?? throw new ArgumentException("A batch holds a null key.", nameof(batch)));
        }

        foreach (var entry in batch.Upserts)
        {
            next[entry.Key ?? throw new ArgumentException("A batch holds an entry without a key.", nameof(batch))] = entry;
        }

        entries = next;
        WriteCount++;
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        entries = new Dictionary<string, KeyValueEntry>(StringComparer.Ordinal);
        WriteCount++;
    }

    public void Dispose() => disposed = true;

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
