using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace Blockwise.Engine;

/// <summary>
/// Keeps the store in one SQLite file, table <c>kv(key, type, value)</c>.
/// </summary>
/// <remarks>
/// <para>Durability: the file runs in WAL mode with synchronous=NORMAL. A commit is in the operating
/// system's hands before <see cref="Write"/> returns, so killing the process at any moment keeps
/// every commit that returned and never leaves a half-written one. A power loss or OS crash may roll
/// back the most recent commits (those not yet checkpointed), but cannot corrupt the file. Full
/// synchronous mode would close that gap at the cost of a disk flush per commit, which a game that
/// saves after every move cannot afford.</para>
/// <para>Stored form: <c>type</c> is <see cref="KeyValueType"/>; ints are INTEGER; floats are the
/// INTEGER of their IEEE bits (exact, and NaN survives, which an SQLite REAL would turn into NULL);
/// strings are TEXT. A key or string that is not well-formed UTF-16 (a lone surrogate, as left by
/// cutting a string inside a pair) is stored instead as a BLOB of its UTF-16 code units (machine
/// order, little-endian wherever the game runs), so no string is altered and no two keys merge.</para>
/// </remarks>
public sealed class SqliteKeyValueBackend : IKeyValueBackend
{
    private const int FormatVersion = 1;

    // A lock held by another process longer than this fails the command instead of freezing a frame.
    private const int BusyTimeoutSeconds = 1;

    private const int SqlitePerm = 3;
    private const int SqliteReadOnly = 8;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private const string TableColumns = "(key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value BLOB)";

    private readonly SqliteConnection connection;
    private readonly Action<string> errorLog;
    private readonly SqliteCommand upsertCommand;
    private readonly SqliteParameter upsertKey;
    private readonly SqliteParameter upsertType;
    private readonly SqliteParameter upsertValue;
    private readonly SqliteCommand deleteCommand;
    private readonly SqliteParameter deleteKey;
    private readonly SqliteCommand clearCommand;
    private List<KeyValueEntry> entriesReadAtOpen;
    private bool disposed;

    private SqliteKeyValueBackend(SqliteConnection connection, List<KeyValueEntry> entries, Action<string> errorLog)
    {
        this.connection = connection;
        this.errorLog = errorLog;
        entriesReadAtOpen = entries;

        upsertCommand = Prepare(
            "INSERT INTO kv(key, type, value) VALUES($key, $type, $value) " +
            "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value",
            out upsertKey, "$key");
        upsertType = upsertCommand.Parameters.Add("$type", SqliteType.Integer);
        upsertValue = upsertCommand.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        deleteCommand = Prepare("DELETE FROM kv WHERE key = $key", out deleteKey, "$key");
        clearCommand = Prepare("DELETE FROM kv", out _, null);

        // Compiled once here and reused by every commit.
        upsertCommand.Prepare();
        deleteCommand.Prepare();
        clearCommand.Prepare();
    }

    /// <summary>
    /// Opens or creates the store file. A file that is damaged or is not a store of this game is
    /// moved aside to "&lt;name&gt;.corrupt-&lt;time&gt;" (never deleted), the error is logged, and a
    /// fresh store is started in its place. A store whose table lost its primary key (so that no
    /// write could succeed) is rebuilt in place with its rows, after a copy of the file as it was is
    /// put beside it. Any other failure (read-only, locked, no folder, a store written by a newer
    /// version) is thrown for the caller to fall back on; a file that can only be opened read-only
    /// throws <see cref="StoreNotWritableException"/>.
    /// </summary>
    public static SqliteKeyValueBackend Open(string path, Action<string> errorLog = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        errorLog ??= message => Console.Error.WriteLine(message);
        path = Path.GetFullPath(path);
        try
        {
            return OpenChecked(path, errorLog);
        }
        catch (Exception e) when (IsDamage(e))
        {
            var aside = MoveAside(path);
            errorLog($"KeyValueStore: '{path}' is damaged or not a store ({e.Message}). " +
                     $"It was moved to '{aside}' and an empty store was started.");
        }

        return OpenChecked(path, errorLog);
    }

    /// <summary>
    /// Reads what it can from an existing store file without writing to it; an empty list when the
    /// file is missing or cannot be read. Used to keep the player's progress visible for a run in
    /// which the file cannot be written.
    /// </summary>
    public static IReadOnlyList<KeyValueEntry> TryReadSnapshot(string path, Action<string> errorLog = null)
    {
        errorLog ??= message => Console.Error.WriteLine(message);
        try
        {
            if (!File.Exists(path))
            {
                return Array.Empty<KeyValueEntry>();
            }

            try
            {
                return ReadSnapshot(path, errorLog);
            }
            catch (SqliteException)
            {
                // A store in a folder that cannot be written has no shared-memory file for its log, so
                // SQLite will not open it even to read. A copy elsewhere, log included, reads the same.
                return ReadCopy(path, errorLog);
            }
        }
        catch (Exception)
        {
            return Array.Empty<KeyValueEntry>();
        }
    }

    private static IReadOnlyList<KeyValueEntry> ReadSnapshot(string path, Action<string> errorLog)
    {
        using var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
        connection.Open();
        if (ReadFormatVersion(connection) != FormatVersion || ReadTableShape(connection) is not (TableShape.Ours or TableShape.WithoutKey))
        {
            return Array.Empty<KeyValueEntry>();
        }

        return ReadEntries(connection, errorLog);
    }

    private static IReadOnlyList<KeyValueEntry> ReadCopy(string path, Action<string> errorLog)
    {
        var folder = Path.Combine(Path.GetTempPath(), "blockwise-read-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var copy = Path.Combine(folder, Path.GetFileName(path));
            File.Copy(path, copy);
            if (File.Exists(path + "-wal"))
            {
                File.Copy(path + "-wal", copy + "-wal");
            }

            return ReadSnapshot(copy, errorLog);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // Only a copy in the temp folder; it is cleaned with the rest of it.
            }
        }
    }

    public IReadOnlyList<KeyValueEntry> LoadAll()
    {
        ThrowIfDisposed();

        // The open already read (and so checked) every row; until the first write that is still the
        // file's content, so hand it over instead of reading twice.
        var entries = entriesReadAtOpen ?? ReadEntries(connection, errorLog);
        entriesReadAtOpen = null;
        return entries;
    }

    public void Write(KeyValueBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        ThrowIfDisposed();
        if (batch.IsEmpty)
        {
            return;
        }

        entriesReadAtOpen = null;
        try
        {
            WriteBatch(batch);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteReadOnly or SqlitePerm)
        {
            throw new StoreNotWritableException(e.Message, e);
        }
    }

    private void WriteBatch(KeyValueBatch batch)
    {
        using var transaction = connection.BeginTransaction();
        if (batch.ClearAll)
        {
            clearCommand.Transaction = transaction;
            clearCommand.ExecuteNonQuery();
        }

        deleteCommand.Transaction = transaction;
        foreach (var key in batch.Deletes)
        {
            deleteKey.Value = ToDbText(key ?? throw new ArgumentException("A batch holds a null key.", nameof(batch)));
            deleteCommand.ExecuteNonQuery();
        }

        upsertCommand.Transaction = transaction;
        foreach (var entry in batch.Upserts)
        {
            upsertKey.Value = ToDbText(entry.Key ?? throw new ArgumentException("A batch holds an entry without a key.", nameof(batch)));
            upsertType.Value = (long)entry.Type;
            upsertValue.Value = entry.Type switch
            {
                KeyValueType.Int => (long)entry.IntValue,
                KeyValueType.Float => (long)BitConverter.SingleToInt32Bits(entry.FloatValue),
                KeyValueType.String => ToDbText(entry.StringValue ?? ""),
                _ => throw new ArgumentException($"Entry '{entry.Key}' has no valid type.", nameof(batch)),
            };
            upsertCommand.ExecuteNonQuery();
        }

        // Leaving without Commit (an exception above) rolls the whole batch back.
        transaction.Commit();
    }

    public void DeleteAll() => Write(new KeyValueBatch(true, null, null));

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        upsertCommand.Dispose();
        deleteCommand.Dispose();
        clearCommand.Dispose();

        // Without pooling this really closes the file; the last close also checkpoints the WAL.
        connection.Dispose();
    }

    private static SqliteKeyValueBackend OpenChecked(string path, Action<string> errorLog)
    {
        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            connection.Open();

            // SQLite opens a file it may not write read-only without a word; every later write would fail.
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                throw new StoreNotWritableException($"'{path}' can only be opened read-only");
            }

            // Look before writing anything: a file that turns out not to be ours is moved aside
            // byte for byte as it was found.
            var check = Convert.ToString(Scalar(connection, "PRAGMA quick_check(1)"), CultureInfo.InvariantCulture);
            if (check != "ok")
            {
                throw new StoreDamagedException($"integrity check: {check}");
            }

            var state = CheckIsStore(connection);
            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=NORMAL");
            if (state == StoreState.New)
            {
                using var transaction = connection.BeginTransaction();
                Execute(connection, "CREATE TABLE IF NOT EXISTS kv" + TableColumns, transaction);
                Execute(connection, $"PRAGMA user_version={FormatVersion}", transaction);
                transaction.Commit();
            }
            else if (state == StoreState.WithoutKey)
            {
                AddPrimaryKey(connection, path, errorLog);
            }

            var entries = ReadEntries(connection, errorLog);
            return new SqliteKeyValueBackend(connection, entries, errorLog);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private enum StoreState { Ready, New, WithoutKey }

    private enum TableShape { Missing, Ours, WithoutKey, Foreign }

    /// <summary>What the file needs before use; throws for anything that is not a store of ours.</summary>
    private static StoreState CheckIsStore(SqliteConnection connection)
    {
        var version = ReadFormatVersion(connection);
        if (version > FormatVersion)
        {
            throw new InvalidDataException($"The store was written by a newer version (format {version}).");
        }

        var objects = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE name NOT LIKE 'sqlite_%'"), CultureInfo.InvariantCulture);
        if (objects == 0)
        {
            return StoreState.New;
        }

        switch (ReadTableShape(connection))
        {
            case TableShape.WithoutKey:
                return StoreState.WithoutKey;
            case TableShape.Ours:
                // The table without the version mark: a store cut off between its two first writes.
                return version != FormatVersion ? StoreState.New : StoreState.Ready;
            default:
                throw new StoreDamagedException("it holds tables that are not this game's store");
        }
    }

    /// <summary>
    /// The store's table: <c>kv(key, type, value)</c> with the key as its primary key. The same
    /// columns without that key still hold the store's rows, but no write can be made to them.
    /// </summary>
    private static TableShape ReadTableShape(SqliteConnection connection)
    {
        if (Scalar(connection, "SELECT type FROM sqlite_schema WHERE name = 'kv'") is not string kind)
        {
            return TableShape.Missing;
        }

        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, pk FROM pragma_table_info('kv') ORDER BY cid";
        var columns = new List<(string name, long pk)>();
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                columns.Add((reader.GetString(0), reader.GetInt64(1)));
            }
        }

        if (kind != "table" || !columns.Select(c => c.name).SequenceEqual(new[] { "key", "type", "value" }, StringComparer.OrdinalIgnoreCase))
        {
            return TableShape.Foreign;
        }

        return columns.Select(c => c.pk).SequenceEqual(new long[] { 1, 0, 0 }) ? TableShape.Ours : TableShape.WithoutKey;
    }

    /// <summary>
    /// Rebuilds a table that lost its primary key in place, keeping its rows: for a key stored more
    /// than once the last row written wins, as it does when the store reads it. A copy of the file as
    /// it was goes beside it first, so rows left out (those without a key, older duplicates) are kept.
    /// </summary>
    private static void AddPrimaryKey(SqliteConnection connection, string path, Action<string> errorLog)
    {
        var copy = FreeName($"{path}.before-repair-{Stamp()}");
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "VACUUM INTO $copy";
            command.Parameters.AddWithValue("$copy", copy);
            command.ExecuteNonQuery();
        }

        long rows = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM kv"), CultureInfo.InvariantCulture);
        using var transaction = connection.BeginTransaction();
        Execute(connection, "CREATE TABLE kv_repaired" + TableColumns, transaction);
        Execute(connection, "INSERT INTO kv_repaired(key, type, value) SELECT key, coalesce(type, 0), value FROM kv " +
                            "WHERE rowid IN (SELECT max(rowid) FROM kv WHERE key IS NOT NULL GROUP BY key)", transaction);
        long kept = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM kv_repaired", transaction), CultureInfo.InvariantCulture);
        Execute(connection, "DROP TABLE kv", transaction);
        Execute(connection, "ALTER TABLE kv_repaired RENAME TO kv", transaction);
        Execute(connection, $"PRAGMA user_version={FormatVersion}", transaction);
        transaction.Commit();

        errorLog($"KeyValueStore: the table in '{path}' had no primary key, so nothing could be saved to it. " +
                 $"It was rebuilt in place with {kept} of its {rows} row(s)" +
                 (kept < rows ? $" ({rows - kept} without a key or written over by a later row)" : "") +
                 $"; the file as it was is kept at '{copy}'.");
    }

    private static long ReadFormatVersion(SqliteConnection connection, SqliteTransaction transaction = null) =>
        Convert.ToInt64(Scalar(connection, "PRAGMA user_version", transaction), CultureInfo.InvariantCulture);

    private static List<KeyValueEntry> ReadEntries(SqliteConnection connection, Action<string> errorLog)
    {
        var entries = new List<KeyValueEntry>();
        var skipped = new List<string>();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, type, value FROM kv";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = FromDbText(reader.GetValue(0));
            var type = reader.GetValue(1) is long t ? (KeyValueType)t : 0;
            var value = reader.GetValue(2);
            if (key != null && TryDecode(key, type, value, out var entry))
            {
                entries.Add(entry);
            }
            else
            {
                skipped.Add(key ?? "<unreadable key>");
            }
        }

        if (skipped.Count > 0)
        {
            // The rows stay in the file untouched; setting such a key later simply replaces its row.
            errorLog($"KeyValueStore: skipped {skipped.Count} unreadable entr{(skipped.Count == 1 ? "y" : "ies")}: " +
                     string.Join(", ", skipped.Take(10).Select(k => $"'{k}'")));
        }

        return entries;
    }

    private static bool TryDecode(string key, KeyValueType type, object value, out KeyValueEntry entry)
    {
        switch (type)
        {
            case KeyValueType.Int when value is long number && number is >= int.MinValue and <= int.MaxValue:
                entry = KeyValueEntry.OfInt(key, (int)number);
                return true;
            case KeyValueType.Float when value is long bits && bits is >= int.MinValue and <= int.MaxValue:
                entry = KeyValueEntry.OfFloat(key, BitConverter.Int32BitsToSingle((int)bits));
                return true;
            case KeyValueType.Float when value is double real:
                entry = KeyValueEntry.OfFloat(key, (float)real);
                return true;
            case KeyValueType.String when value is DBNull:
                entry = KeyValueEntry.OfString(key, "");
                return true;
            case KeyValueType.String when FromDbText(value) is { } text:
                entry = KeyValueEntry.OfString(key, text);
                return true;
            default:
                entry = default;
                return false;
        }
    }

    // Raw code units, not an Encoding: encoders would swap the lone surrogates for U+FFFD.
    private static object ToDbText(string text) =>
        IsWellFormedUtf16(text) ? text : MemoryMarshal.AsBytes(text.AsSpan()).ToArray();

    private static string FromDbText(object value) => value switch
    {
        string text => text,
        byte[] units when units.Length % 2 == 0 => new string(MemoryMarshal.Cast<byte, char>(units)),
        _ => null,
    };

    private static bool IsWellFormedUtf16(ReadOnlySpan<char> text)
    {
        var i = text.IndexOfAnyInRange('\uD800', '\uDFFF');
        if (i < 0)
        {
            return true;
        }

        for (; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsDamage(Exception e) =>
        e is StoreDamagedException ||
        e is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase };

    private static string Stamp() => DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    /// <summary>The name itself, or with "-2", "-3" … added, whichever is not taken (with its log).</summary>
    private static string FreeName(string name)
    {
        var free = name;
        for (var n = 2; File.Exists(free) || File.Exists(free + "-wal"); n++)
        {
            free = $"{name}-{n}";
        }

        return free;
    }

    private static string MoveAside(string path)
    {
        var aside = FreeName($"{path}.corrupt-{Stamp()}");
        File.Move(path, aside);

        // The log belongs to the bad file: keep it with it, or SQLite would replay it into the fresh one.
        if (File.Exists(path + "-wal"))
        {
            File.Move(path + "-wal", aside + "-wal");
        }

        if (File.Exists(path + "-shm"))
        {
            File.Delete(path + "-shm");
        }

        return aside;
    }

    private static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Pooling = false,
        DefaultTimeout = BusyTimeoutSeconds,
    }.ToString();

    private SqliteCommand Prepare(string sql, out SqliteParameter keyParameter, string keyName)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        keyParameter = keyName == null ? null : command.Parameters.Add(new SqliteParameter { ParameterName = keyName });
        return command;
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object Scalar(SqliteConnection connection, string sql, SqliteTransaction transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    private sealed class StoreDamagedException(string message) : Exception(message);
}
