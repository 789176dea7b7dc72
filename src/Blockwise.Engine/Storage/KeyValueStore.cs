namespace Blockwise.Engine;

/// <summary>
/// The persistent key-value store the game keeps its progress in: ints, floats and strings by key.
/// </summary>
/// <remarks>
/// <para>Every value lives in an in-memory cache read once at open, so reads never touch the disk.
/// Set and Delete change the cache and queue the change; <see cref="Save"/> commits everything queued
/// in one transaction. The engine calls <see cref="Flush"/> at the end of every frame in which the
/// store is dirty, so a change reaches the disk within a frame even where the game does not save.</para>
/// <para>Types are kept: a value is read back only with the getter of the type it was set with.
/// Reading it with another getter returns that getter's default (an int read with GetFloat gives the
/// default, not the number converted). HasKey is true whatever the type, and setting a key with
/// another type replaces the old value and its type.</para>
/// <para>Keys are any non-null string, compared ordinally. A null string value is stored as "".</para>
/// <para>A record the game keeps in memory and writes whole (a saved game, the settings) is marked dirty
/// with <see cref="MarkDirty"/> instead of being serialised on every change: its text is made once, when
/// the changes are committed, however many times it was marked since. Reading or setting its key first
/// makes the text at that moment, so a reader never sees an older value than the game holds.</para>
/// <para>Main thread only, like the rest of the engine: nothing here is locked.</para>
/// </remarks>
public sealed class KeyValueStore : IDisposable
{
    public const string FileName = "store.db";

    // After failed commits the per-frame flush backs off (in frames) so a broken disk does not
    // cost a failing transaction and a log line every frame.
    private const int MaxFlushBackoffFrames = 300;

    private readonly IKeyValueBackend backend;
    private readonly Action<string> errorLog;
    private readonly Dictionary<string, KeyValueEntry> cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> changedKeys = new(StringComparer.Ordinal);
    private readonly string filePath;
    private readonly Dictionary<string, Func<string>> dirtyRecords = new(StringComparer.Ordinal);
    private readonly List<string> dirtyScratch = new();
    private bool clearPending;
    private int failedCommits;
    private int flushFramesToSkip;
    // Set once the store is known not to be writable: retrying cannot help, so nothing is tried again.
    private bool writesStopped;
    private bool disposed;

    /// <summary>Opens a store over the given backend and reads all of its entries.</summary>
    public KeyValueStore(IKeyValueBackend backend, Action<string> errorLog = null)
        : this(backend, errorLog, backend is SqliteKeyValueBackend ? StorePersistence.Saved : StorePersistence.MemoryOnly, null)
    {
    }

    private KeyValueStore(IKeyValueBackend backend, Action<string> errorLog, StorePersistence persistence, string directory)
    {
        this.backend = backend ?? throw new ArgumentNullException(nameof(backend));
        this.errorLog = errorLog ?? DefaultErrorLog;
        Persistence = persistence;
        DataDirectory = directory;
        filePath = directory == null ? null : Path.Combine(directory, FileName);
        foreach (var entry in backend.LoadAll())
        {
            cache[entry.Key] = entry;
        }
    }

    /// <summary>True when changes are queued that <see cref="Save"/> has not committed yet.</summary>
    public bool IsDirty => clearPending || changedKeys.Count > 0 || dirtyRecords.Count > 0;

    /// <summary>Dirty records serialised since the store was opened (each one once per commit at most).</summary>
    public long RecordsSerialised { get; private set; }

    /// <summary>False when the store runs in memory only (a test store, or the file could not be written).</summary>
    public bool IsPersistent => Persistence == StorePersistence.Saved;

    /// <summary>Whether changes reach the disk, and if not, why. It can change once: when a save finds the file cannot be written.</summary>
    public StorePersistence Persistence { get; private set; }

    /// <summary>
    /// True when the store was meant to keep progress in a file and cannot: the player's progress of
    /// this run will not be there next time.
    /// </summary>
    public bool CannotKeepProgress => Persistence is StorePersistence.ReadOnlyFolder or StorePersistence.ReadOnlyFile or StorePersistence.Unavailable;

    /// <summary>The folder of the store file, as a full path; null for a store that never had one.</summary>
    public string DataDirectory { get; }

    /// <summary>Number of keys currently held.</summary>
    public int Count => cache.Count + dirtyRecords.Keys.Count(key => !cache.ContainsKey(key));

    /// <summary>The user's data folder for the game, created if missing.</summary>
    public static string DefaultDataDirectory()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
        {
            // Some minimal environments have no such folder; the working folder still keeps progress.
            root = AppContext.BaseDirectory;
        }

        var directory = Path.Combine(root, "Blockwise");
        Directory.CreateDirectory(directory);
        return directory;
    }

    /// <summary>
    /// Opens (or creates) the store file "store.db" in <paramref name="directory"/>. Never throws for a
    /// bad file: a corrupt one is moved aside and a fresh store started; one that cannot be opened for
    /// writing (read-only folder or file, locked, folder missing) gives a memory-only store holding
    /// everything that could still be read, with <see cref="Persistence"/> saying why. Both cases are
    /// reported through <paramref name="errorLog"/>.
    /// </summary>
    public static KeyValueStore OpenFile(string directory, Action<string> errorLog = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        errorLog ??= DefaultErrorLog;
        directory = Path.GetFullPath(directory);
        var path = Path.Combine(directory, FileName);
        IKeyValueBackend backend;
        var persistence = StorePersistence.Saved;
        try
        {
            Directory.CreateDirectory(directory);
            backend = SqliteKeyValueBackend.Open(path, errorLog);
        }
        catch (Exception e)
        {
            var snapshot = SqliteKeyValueBackend.TryReadSnapshot(path, errorLog);
            persistence = StoreWriteAccess.Diagnose(directory, path);
            var cause = persistence switch
            {
                StorePersistence.ReadOnlyFolder => $"the data folder '{directory}' is read-only",
                StorePersistence.ReadOnlyFile => $"the store file '{path}' is read-only",
                _ => $"cannot open '{path}' for writing ({e.GetType().Name}: {e.Message})",
            };
            errorLog($"KeyValueStore: {cause}. Running from memory with {snapshot.Count} entries read from it; " +
                     "changes will not be kept after this run.");
            backend = new MemoryKeyValueBackend(snapshot);
        }

        return new KeyValueStore(backend, errorLog, persistence, directory);
    }

    /// <summary>A store that keeps nothing after it is disposed.</summary>
    public static KeyValueStore InMemory() => new(new MemoryKeyValueBackend());

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, KeyValueType.Int, out var entry) ? entry.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, KeyValueType.Float, out var entry) ? entry.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, KeyValueType.String, out var entry) ? entry.StringValue : defaultValue;

    public void SetInt(string key, int value) => Set(KeyValueEntry.OfInt(CheckKey(key), value));

    public void SetFloat(string key, float value) => Set(KeyValueEntry.OfFloat(CheckKey(key), value));

    public void SetString(string key, string value) => Set(KeyValueEntry.OfString(CheckKey(key), value));

    public bool HasKey(string key) => dirtyRecords.ContainsKey(CheckKey(key)) || cache.ContainsKey(key);

    /// <summary>
    /// Marks the record stored under <paramref name="key"/> as changed; <paramref name="serialise"/> makes its
    /// text. It runs once, at the next commit (or earlier when the key is read), and a later mark of the same
    /// key before that replaces it. Setting or deleting the key directly drops the mark.
    /// </summary>
    public void MarkDirty(string key, Func<string> serialise)
    {
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(serialise);
        ThrowIfDisposed();
        dirtyRecords[key] = serialise;
    }

    /// <summary>Makes the text of every record marked dirty now, without committing it.</summary>
    public void SerialiseDirtyRecords()
    {
        if (dirtyRecords.Count == 0)
        {
            return;
        }

        dirtyScratch.Clear();
        dirtyScratch.AddRange(dirtyRecords.Keys);
        foreach (var key in dirtyScratch)
        {
            SerialiseDirtyRecord(key);
        }
    }

    public void DeleteKey(string key)
    {
        CheckKey(key);
        ThrowIfDisposed();
        dirtyRecords.Remove(key);
        if (cache.Remove(key))
        {
            changedKeys.Add(key);
        }
    }

    /// <summary>Removes every key. Like any other change it reaches the disk with the next save.</summary>
    public void DeleteAll()
    {
        ThrowIfDisposed();
        cache.Clear();
        changedKeys.Clear();
        dirtyRecords.Clear();
        clearPending = true;
    }

    /// <summary>
    /// Commits every queued change in one transaction. Returns false when the commit failed: the
    /// changes stay queued and the next save tries again, so nothing is lost while the game runs.
    /// Failures are logged at attempts 1, 2, 4, 8 and so on, so a long outage leaves a few lines. A
    /// store found not to be writable at all (a read-only file or folder) is not tried again: it
    /// logs that once, says so in <see cref="Persistence"/>, and keeps the rest of the run in memory.
    /// </summary>
    public bool Save()
    {
        ThrowIfDisposed();
        SerialiseDirtyRecords();
        if (!IsDirty)
        {
            return true;
        }

        if (writesStopped)
        {
            return false;
        }

        var batch = BuildBatch();
        try
        {
            backend.Write(batch);
        }
        catch (Exception e)
        {
            failedCommits++;
            flushFramesToSkip = Math.Min(1 << Math.Min(failedCommits, 16), MaxFlushBackoffFrames);
            if (NotWritable(e) is { } why)
            {
                StopWriting(why, e);
            }
            else if ((failedCommits & (failedCommits - 1)) == 0)
            {
                errorLog($"KeyValueStore: saving {batch.Upserts.Count + batch.Deletes.Count} change(s) failed " +
                         $"(attempt {failedCommits}; kept in memory, will retry; next logged at attempt {failedCommits * 2}): " +
                         $"{e.GetType().Name}: {e.Message}");
            }

            return false;
        }

        if (failedCommits > 0)
        {
            errorLog($"KeyValueStore: saving works again after {failedCommits} failed attempt(s).");
        }

        failedCommits = 0;
        flushFramesToSkip = 0;
        clearPending = false;
        changedKeys.Clear();
        return true;
    }

    /// <summary>End-of-frame save. Same as <see cref="Save"/>, except that after failures it waits a growing number of frames.</summary>
    public void Flush()
    {
        if (disposed || writesStopped || !IsDirty)
        {
            return;
        }

        if (flushFramesToSkip > 0)
        {
            flushFramesToSkip--;
            return;
        }

        Save();
    }

    /// <summary>Saves what is still queued, then closes the backend.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        try
        {
            if (!writesStopped)
            {
                Save();
            }
        }
        finally
        {
            disposed = true;
            backend.Dispose();
        }
    }

    /// <summary>
    /// The reason a failed write will keep failing, or null for a failure worth retrying (a full
    /// disk, a lock held for a while). A file store looks at its file and folder to tell.
    /// </summary>
    private StorePersistence? NotWritable(Exception e)
    {
        var found = DataDirectory == null ? StorePersistence.Unavailable : StoreWriteAccess.Diagnose(DataDirectory, filePath);
        if (found is StorePersistence.ReadOnlyFolder or StorePersistence.ReadOnlyFile)
        {
            return found;
        }

        return e is StoreNotWritableException or UnauthorizedAccessException ? StorePersistence.ReadOnlyFile : null;
    }

    private void StopWriting(StorePersistence why, Exception e)
    {
        writesStopped = true;
        Persistence = why;
        var what = filePath == null ? "the store" : $"'{filePath}'";
        errorLog($"KeyValueStore: {what} cannot be written ({e.GetType().Name}: {e.Message}). " +
                 "This run goes on from memory; its changes will not be kept after it.");
    }

    private KeyValueBatch BuildBatch()
    {
        var upserts = new List<KeyValueEntry>(changedKeys.Count);
        var deletes = new List<string>();
        foreach (var key in changedKeys)
        {
            if (cache.TryGetValue(key, out var entry))
            {
                upserts.Add(entry);
            }
            else if (!clearPending)
            {
                deletes.Add(key);
            }
        }

        return new KeyValueBatch(clearPending, upserts, deletes);
    }

    private void Set(KeyValueEntry entry)
    {
        ThrowIfDisposed();
        dirtyRecords.Remove(entry.Key);

        // The game rewrites the same records often; an unchanged value needs no commit.
        if (cache.TryGetValue(entry.Key, out var current) && current.SameValueAs(entry))
        {
            return;
        }

        cache[entry.Key] = entry;
        changedKeys.Add(entry.Key);
    }

    private bool TryGet(string key, KeyValueType type, out KeyValueEntry entry)
    {
        SerialiseDirtyRecord(CheckKey(key));
        return cache.TryGetValue(key, out entry) && entry.Type == type;
    }

    // A serialiser that throws loses this write of its record only: the error is logged, the old value
    // stays, and the next mark tries again.
    private void SerialiseDirtyRecord(string key)
    {
        if (!dirtyRecords.Remove(key, out var serialise))
        {
            return;
        }

        string text;
        try
        {
            text = serialise();
        }
        catch (Exception e)
        {
            errorLog($"KeyValueStore: the record '{key}' could not be written ({e.GetType().Name}: {e.Message}); it keeps its last saved value.");
            return;
        }

        RecordsSerialised++;
        Set(KeyValueEntry.OfString(key, text));
    }

    private static string CheckKey(string key) => key ?? throw new ArgumentNullException(nameof(key), "A store key cannot be null.");

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    private static void DefaultErrorLog(string message) => Console.Error.WriteLine(message);
}
