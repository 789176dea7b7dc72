/*
 * Exercises the SQLite-backed store on real files in temporary folders: what a save puts on disk,
 * how damaged, foreign, newer, locked or unusable files are met at open, and what a failed batch
 * leaves behind. A typical test prepares a file through a store or a raw connection, closes it,
 * opens a store on the same folder with an error list, and then inspects the messages, the values
 * and the files. Closing before the next step matters, because disposing a store is often what
 * writes its values. OpenRaw and Scalar also serve the test that kills a saving process.
 */
using Blockwise.Engine;
using Microsoft.Data.Sqlite;

namespace Blockwise.Tests.Storage;

/// <summary>
/// Assert.Single both proves that there is exactly one item and returns it, which is how these
/// tests get at the logged message or the renamed file.
/// </summary>
public class SqliteStoreFileTests
{
    [Fact]
    public void Saved_values_are_in_the_file_and_unsaved_ones_are_not()
    {
        using var dir = new TempDirectory();
        using var game = KeyValueStore.OpenFile(dir.Path);
        Assert.True(game.IsPersistent);
        game.SetInt("saved", 1);
        game.SetString("doomed", "x");
        game.Save();

        // One new key, one changed key and one deletion stay pending, so each kind of change is
        // checked for not reaching the disk early.
        game.SetInt("unsaved", 2);
        game.SetInt("saved", 100);
        game.DeleteKey("doomed");

        // A second reader sees the disk as a restart after a kill would.
        using (var other = KeyValueStore.OpenFile(dir.Path))
        {
            // The first store holds 100 in memory by now; the file still has the 1 of the last
            // save.
            Assert.Equal(1, other.GetInt("saved"));
            Assert.False(other.HasKey("unsaved"));
            Assert.Equal("x", other.GetString("doomed"));
        }

        game.Save();
        using (var other = KeyValueStore.OpenFile(dir.Path))
        {
            Assert.Equal(100, other.GetInt("saved"));
            Assert.Equal(2, other.GetInt("unsaved"));
            Assert.False(other.HasKey("doomed"));
        }
    }

    [Fact]
    public void The_file_is_a_wal_database_with_the_kv_table_and_typed_rows()
    {
        using var dir = new TempDirectory();
        // Save is not called here: disposing the store writes the three values, and that has to
        // happen before the raw connection looks.
        using (var store = KeyValueStore.OpenFile(dir.Path))
        {
            store.SetInt("i", 3);
            store.SetFloat("f", 1.5f);
            store.SetString("s", "text");
        }

        using var db = OpenRaw(dir.StoreFile);
        // WAL mode is recorded in the database file, so a new connection that has set nothing
        // still reports it.
        Assert.Equal("wal", Scalar(db, "PRAGMA journal_mode"));
        Assert.Equal("ok", Scalar(db, "PRAGMA integrity_check"));
        Assert.Equal(3L, Scalar(db, "SELECT value FROM kv WHERE key = 'i' AND type = 1"));
        // A float is kept as the integer with the same 32 bits, so it comes back exactly: 1.5f is
        // 0x3FC00000, stored as 1069547520. SQLite integers arrive as long, hence the cast here
        // and the L suffix above.
        Assert.Equal((long)BitConverter.SingleToInt32Bits(1.5f), Scalar(db, "SELECT value FROM kv WHERE key = 'f' AND type = 2"));
        Assert.Equal("text", Scalar(db, "SELECT value FROM kv WHERE key = 's' AND type = 3"));
    }

    /// <summary>
    /// Each name must have a case in MakeDamagedFile; without one no file is made and the test
    /// stops at ReadAllBytes.
    /// </summary>
    public static readonly TheoryData<string> DamagedFiles = new()
    {
        "text", "random bytes", "zeroed header", "truncated", "foreign database", "kv with other columns",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_logged_and_replaced_by_a_fresh_store(string damage)
    {
        using var dir = new TempDirectory();
        MakeDamagedFile(dir, damage);
        // Read before the open, because opening moves the file away; the bytes are compared with
        // the moved file below.
        var original = File.ReadAllBytes(dir.StoreFile);
        var errors = new List<string>();

        using (var store = KeyValueStore.OpenFile(dir.Path, errors.Add))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(0, store.Count);
            store.SetInt("after", 1);
            Assert.True(store.Save());
        }

        var error = Assert.Single(errors);
        Assert.Contains("damaged", error);
        // The pattern would also match a log that was moved along, so names ending in -wal are
        // left out.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, KeyValueStore.FileName + ".corrupt-*"), f => !f.EndsWith("-wal"));
        Assert.Contains(Path.GetFileName(aside), error);
        Assert.Equal(original, File.ReadAllBytes(aside));

        // A second open shows that the replacement is an ordinary store: it kept its value and
        // logs nothing.
        errors.Clear();
        using (var reopened = KeyValueStore.OpenFile(dir.Path, errors.Add))
        {
            Assert.Equal(1, reopened.GetInt("after"));
        }

        Assert.Empty(errors);
    }

    /// <summary>
    /// Leaves an existing file at the store's path that cannot serve as a store, with its handles
    /// closed so the caller can read it. Two cases are no SQLite file at all, two damage a real
    /// store, and two are sound databases with the wrong tables.
    /// </summary>
    private static void MakeDamagedFile(TempDirectory dir, string damage)
    {
        switch (damage)
        {
            case "text":
                File.WriteAllText(dir.StoreFile, "this is not a database, just a note someone left here\n");
                break;
            case "random bytes":
                var bytes = new byte[10_000];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(dir.StoreFile, bytes);
                break;
            case "zeroed header":
                WriteRealStore(dir);
                using (var file = File.OpenWrite(dir.StoreFile))
                {
                    // Overwrites the first 100 bytes, the length of the SQLite header, and leaves
                    // the rest in place, since OpenWrite does not truncate.
                    file.Write(new byte[100]);
                }

                break;
            case "truncated":
                WriteRealStore(dir);
                using (var file = new FileStream(dir.StoreFile, FileMode.Open))
                {
                    // The header survives, but the cut falls inside a page. With SQLite's default
                    // pages of 4096 bytes, 40 pages are 163840 bytes; half plus 1000 is 82920,
                    // which is 20 whole pages and 1000 bytes of the next.
                    file.SetLength(file.Length / 2 + 1000);
                }

                break;
            case "foreign database":
                using (var db = OpenRaw(dir.StoreFile))
                {
                    // This database opens without an error, so only a look at its tables can tell
                    // that it is not a store.
                    Execute(db, "CREATE TABLE players(id INTEGER PRIMARY KEY, name TEXT); INSERT INTO players(name) VALUES('someone')");
                }

                break;
            case "kv with other columns":
                using (var db = OpenRaw(dir.StoreFile))
                {
                    // The table has the right name but lacks the key, type and value columns, so
                    // checking the name alone would let it through.
                    Execute(db, "CREATE TABLE kv(k TEXT, v TEXT); INSERT INTO kv VALUES('a', 'b')");
                }

                break;
        }
    }

    /// <summary>
    /// Fills a store with 50 strings of 3000 characters, enough to span many pages, so that
    /// truncating the file removes real data. The values are written when the store is disposed on
    /// return.
    /// </summary>
    private static void WriteRealStore(TempDirectory dir)
    {
        using var store = KeyValueStore.OpenFile(dir.Path);
        for (var i = 0; i < 50; i++)
        {
            store.SetString("record" + i, new string((char)('a' + i % 26), 3000));
        }
    }

    [Fact]
    public void A_store_table_without_its_primary_key_is_rebuilt_in_place_with_its_rows()
    {
        using var dir = new TempDirectory();
        using (var db = OpenRaw(dir.StoreFile))
        {
            // Lacking a primary key, the table can hold what a proper one would refuse: two rows
            // for the same key.
            Execute(db, "CREATE TABLE kv(key TEXT, type INTEGER, value BLOB); PRAGMA user_version = 1; " +
                        "INSERT INTO kv VALUES('best', 1, 100), ('name', 3, 'ana'), ('best', 1, 250), (NULL, 1, 7)");
        }

        var errors = new List<string>();
        using (var store = KeyValueStore.OpenFile(dir.Path, errors.Add))
        {
            Assert.True(store.IsPersistent);
            // Of the two rows for this key the one inserted later wins, 250 over 100.
            Assert.Equal(250, store.GetInt("best"));
            Assert.Equal("ana", store.GetString("name"));
            store.SetInt("best", 300);
            Assert.True(store.Save());
        }

        var note = Assert.Single(errors);
        Assert.Contains("primary key", note);
        var copy = Assert.Single(Directory.GetFiles(dir.Path, KeyValueStore.FileName + ".before-repair-*"));
        // The search returns full paths, so the note must name the copy by its whole path; the
        // message about a damaged file is only checked for the bare name.
        Assert.Contains(copy, note);
        using (var db = OpenRaw(copy))
        {
            // Every row as it was, the older duplicate and the one without a key too.
            Assert.Equal(4L, Scalar(db, "SELECT count(*) FROM kv"));
        }

        // The same error list is passed again, so a count that stays at one means this open found
        // nothing left to repair.
        using var reopened = KeyValueStore.OpenFile(dir.Path, errors.Add);
        Assert.Equal(300, reopened.GetInt("best"));
        Assert.Equal("ana", reopened.GetString("name"));
        Assert.Single(errors);
    }

    [Fact]
    public void A_store_from_a_newer_version_is_left_untouched_and_the_run_continues_in_memory()
    {
        using var dir = new TempDirectory();
        using (var store = KeyValueStore.OpenFile(dir.Path))
        {
            store.SetInt("progress", 42);
        }

        using (var db = OpenRaw(dir.StoreFile))
        {
            // SQLite keeps user_version in the file for the application's own use; 99 plays a
            // version the store does not know.
            Execute(db, "PRAGMA user_version = 99");
        }

        // Taken after the raw connection has closed, since its change may sit in the log until
        // then and an earlier snapshot could differ through no act of the store.
        var before = File.ReadAllBytes(dir.StoreFile);
        var errors = new List<string>();
        using (var store = KeyValueStore.OpenFile(dir.Path, errors.Add))
        {
            Assert.False(store.IsPersistent);
            Assert.Contains("newer version", Assert.Single(errors));
            store.SetInt("progress", 1);
            store.Save();
        }

        Assert.Equal(before, File.ReadAllBytes(dir.StoreFile));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void A_locked_file_gives_a_memory_store_and_loses_nothing_on_disk()
    {
        using var dir = new TempDirectory();
        using (var store = KeyValueStore.OpenFile(dir.Path))
        {
            store.SetInt("progress", 42);
        }

        var errors = new List<string>();
        using (var locker = OpenRaw(dir.StoreFile))
        {
            // In WAL mode BEGIN EXCLUSIVE by itself still lets other connections read; the
            // exclusive locking mode keeps them out as well. The UPDATE sets each value to itself,
            // so it alters no data.
            Execute(locker, "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE kv SET value = value");

            using var store = KeyValueStore.OpenFile(dir.Path, errors.Add);
            Assert.False(store.IsPersistent);
            Assert.Contains("cannot open", Assert.Single(errors));
            store.SetInt("progress", 0);
            // Save succeeds because the memory store takes the write; this 0 must not turn up in
            // the file later.
            Assert.True(store.Save());
            // The lock goes while the memory store is still open. The store closes right after, so
            // its 0 would have a chance to reach the file if closing wrote there.
            Execute(locker, "ROLLBACK");
        }

        using var after = KeyValueStore.OpenFile(dir.Path);
        Assert.True(after.IsPersistent);
        Assert.Equal(42, after.GetInt("progress"));
        // A lock is no damage, so the file must not have been moved aside.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    [Theory]
    [InlineData("folder is a file")]
    [InlineData("store is a folder")]
    public void An_unusable_location_gives_a_memory_store_with_a_logged_error(string problem)
    {
        using var dir = new TempDirectory();
        var target = dir.Path;
        if (problem == "folder is a file")
        {
            target = Path.Combine(dir.Path, "not-a-folder");
            File.WriteAllText(target, "x");
        }
        else
        {
            Directory.CreateDirectory(dir.StoreFile);
        }

        var errors = new List<string>();
        using var store = KeyValueStore.OpenFile(target, errors.Add);
        Assert.False(store.IsPersistent);
        Assert.Contains("cannot open", Assert.Single(errors));
        store.SetString("still works", "yes");
        Assert.Equal("yes", store.GetString("still works"));
    }

    [Fact]
    public void Unreadable_rows_are_skipped_with_a_log_and_can_be_overwritten()
    {
        using var dir = new TempDirectory();
        using (var store = KeyValueStore.OpenFile(dir.Path))
        {
            store.SetInt("good", 1);
        }

        using (var db = OpenRaw(dir.StoreFile))
        {
            // Four rows, each unusable in its own way: type 9 is none of the known 1, 2 and 3, a
            // text stands under the int type, 5000000000 is above the int maximum of 2147483647,
            // and a blob stands under the string type.
            Execute(db, "INSERT INTO kv VALUES('unknown type', 9, 1), ('int as text', 1, 'twelve'), ('int too big', 1, 5000000000), ('odd blob', 3, x'616263')");
        }

        var errors = new List<string>();
        using (var store = KeyValueStore.OpenFile(dir.Path, errors.Add))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(1, store.GetInt("good"));
            Assert.False(store.HasKey("unknown type"));
            // A skipped row counts as absent, so the caller's default comes back.
            Assert.Equal(-1, store.GetInt("int as text", -1));
            Assert.Contains("skipped 4", Assert.Single(errors));
            // The bad row is still in the table under this key, so the save on dispose has to
            // replace it rather than add a second one.
            store.SetInt("int as text", 12);
        }

        using var reopened = KeyValueStore.OpenFile(dir.Path);
        Assert.Equal(12, reopened.GetInt("int as text"));
    }

    [Fact]
    public void A_batch_that_fails_midway_leaves_the_file_as_it_was()
    {
        using var dir = new TempDirectory();
        // Goes straight to the backend so that the test can hand it a batch of its own making.
        using var backend = SqliteKeyValueBackend.Open(dir.StoreFile);
        backend.Write(new KeyValueBatch(false, new[] { KeyValueEntry.OfInt("a", 1) }, null));

        // The good entry comes first and the default one, which makes the write throw, second;
        // unless the batch is undone as a whole, "b" would stay behind.
        var bad = new KeyValueBatch(true, new[] { KeyValueEntry.OfInt("b", 2), default }, null);
        Assert.ThrowsAny<Exception>(() => backend.Write(bad));

        // Loading through the same backend shows that it still works after the failure; the store
        // opened next shows what another connection sees.
        var entries = backend.LoadAll();
        Assert.Equal("a", Assert.Single(entries).Key);
        using var reopened = KeyValueStore.OpenFile(dir.Path);
        Assert.Equal(1, reopened.GetInt("a"));
        Assert.False(reopened.HasKey("b"));
    }

    /// <summary>
    /// Creates the database when the file is absent, which the foreign cases rely on. Pooling is
    /// off because a pooled connection would keep the file open after Dispose and get in the way of
    /// later moves and deletions. The caller must dispose the connection.
    /// </summary>
    internal static SqliteConnection OpenRaw(string file)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        db.Open();
        return db;
    }

    /// <summary>
    /// Gives the first column of the first row, or null when no row matches, so a missing row fails
    /// the comparison in the test instead of throwing here.
    /// </summary>
    internal static object Scalar(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>
    /// Runs the semicolon-separated statements in order on the one connection, so a transaction
    /// begun here stays open for later calls.
    /// </summary>
    private static void Execute(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
