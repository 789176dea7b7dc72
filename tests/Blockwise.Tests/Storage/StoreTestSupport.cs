using Blockwise.Engine;

namespace Blockwise.Tests.Storage;

/// <summary>A fresh folder under the temp path (or another one given), removed afterwards.</summary>
internal sealed class TempDirectory : IDisposable
{
    public TempDirectory(string under = null)
    {
        Path = System.IO.Path.Combine(under ?? System.IO.Path.GetTempPath(), "blockwise-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string StoreFile => System.IO.Path.Combine(Path, KeyValueStore.FileName);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A child process may still be letting go of the file; the temp folder is cleaned eventually.
        }
    }
}

/// <summary>
/// One store under test, memory or file backed, that can be closed and opened again the way the
/// game does between two runs.
/// </summary>
internal sealed class StoreUnderTest : IDisposable
{
    private readonly TempDirectory directory;
    private MemoryKeyValueBackend memory;

    private StoreUnderTest(string kind)
    {
        Kind = kind;
        if (kind == "file")
        {
            directory = new TempDirectory();
        }
        else
        {
            memory = new MemoryKeyValueBackend();
        }

        Store = Open();
    }

    public string Kind { get; }

    public KeyValueStore Store { get; private set; }

    public List<string> Errors { get; } = new();

    public static StoreUnderTest Create(string kind) => new(kind);

    /// <summary>Closes the store (which saves what is queued) and opens it again.</summary>
    public KeyValueStore Reopen()
    {
        if (memory != null)
        {
            Store.Save();
            var entries = memory.LoadAll();
            Store.Dispose();
            memory = new MemoryKeyValueBackend(entries);
        }
        else
        {
            Store.Dispose();
        }

        Store = Open();
        return Store;
    }

    public void Dispose()
    {
        Store.Dispose();
        directory?.Dispose();
    }

    private KeyValueStore Open() => memory != null
        ? new KeyValueStore(memory, Errors.Add)
        : KeyValueStore.OpenFile(directory.Path, Errors.Add);
}

/// <summary>A backend that can be told to fail its writes, to see how the store copes with a bad disk.</summary>
internal sealed class FlakyBackend : IKeyValueBackend
{
    public MemoryKeyValueBackend Inner { get; } = new();

    public bool Failing { get; set; }

    /// <summary>When set, the failure every write throws (instead of a full disk).</summary>
    public Func<Exception> Failure { get; set; }

    public int WriteAttempts { get; private set; }

    public IReadOnlyList<KeyValueEntry> LoadAll() => Inner.LoadAll();

    public void Write(KeyValueBatch batch)
    {
        WriteAttempts++;
        if (Failure != null)
        {
            throw Failure();
        }

        if (Failing)
        {
            throw new IOException("disk full");
        }

        Inner.Write(batch);
    }

    public void DeleteAll() => Inner.DeleteAll();

    public void Dispose() => Inner.Dispose();
}
