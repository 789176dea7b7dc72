/*
 * Opens stores on folders and files made read-only and checks the reported persistence state, the
 * single error message and the bytes left on disk. WriteProgress builds the data in a separate
 * live folder and copies it into the folder under test, a snapshot is taken, and a ReadOnlyPaths
 * scope then surrounds the open. The snapshot belongs between the copy and the scope, and the
 * store is declared inside the scope so that it also closes while the paths are read-only. Two
 * tests change no permissions: one uses a FlakyBackend whose writes throw, the other puts a folder
 * where the store file belongs.
 */
using Blockwise.Engine;

namespace Blockwise.Tests.Storage;

/// <summary>
/// A store on a folder or file that cannot be written, made so for real: its data is read all the
/// same, the store says why it cannot keep progress, and the disk is left exactly as it was.
/// </summary>
public class ReadOnlyStoreTests
{
    /// <summary>
    /// A store with progress in <paramref name="dir"/>, closed cleanly or left as a killed process
    /// leaves it: the last commits still in the log beside the file.
    /// </summary>
    private static void WriteProgress(TempDirectory dir, bool killed)
    {
        // The store runs in a folder of its own so that its files can be copied while it is still
        // open.
        using var live = new TempDirectory();
        var store = KeyValueStore.OpenFile(live.Path);
        store.SetInt("best", 4200);
        store.SetString("record", "{\"slots\":[1,2,3]}");
        store.Save();
        // The second save tells the commits apart: a later read of 4300 found the last one, while
        // 4200 would mean it was lost.
        store.SetInt("best", 4300);
        store.Save();
        if (!killed)
        {
            store.Dispose();
        }

        foreach (var file in Directory.GetFiles(live.Path))
        {
            File.Copy(file, Path.Combine(dir.Path, Path.GetFileName(file)));
        }

        if (killed)
        {
            // Without a log file the newest commit might already sit in the main file, and the
            // killed case would test nothing new.
            Assert.True(File.Exists(dir.StoreFile + "-wal"));
            store.Dispose();
        }
    }

    /// <summary>
    /// Keyed by bare file name, so a file that appears or disappears makes two snapshots differ, as
    /// changed bytes do.
    /// </summary>
    private static Dictionary<string, byte[]> Files(TempDirectory dir) =>
        Directory.GetFiles(dir.Path).ToDictionary(Path.GetFileName, File.ReadAllBytes);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_read_only_data_folder_is_read_whole_and_left_as_it_was(bool killed)
    {
        using var dir = ReadOnlyPaths.NewFolder();
        WriteProgress(dir, killed);
        var before = Files(dir);
        var errors = new List<string>();

        using (new ReadOnlyPaths(Directory.GetFiles(dir.Path).Append(dir.Path).ToArray()))
        {
            using var store = KeyValueStore.OpenFile(dir.Path, errors.Add);

            Assert.Equal(StorePersistence.ReadOnlyFolder, store.Persistence);
            Assert.True(store.CannotKeepProgress);
            Assert.Equal(dir.Path, store.DataDirectory);
            Assert.Equal(4300, store.GetInt("best"));
            Assert.Equal("{\"slots\":[1,2,3]}", store.GetString("record"));
            Assert.Contains(dir.Path, Assert.Single(errors));

            // The run goes on from memory.
            store.SetInt("best", 9000);
            store.Save();
            Assert.Equal(9000, store.GetInt("best"));
        }

        // Counted again after the store has closed: neither the later Save nor the close may add a
        // message.
        Assert.Single(errors);
        Assert.Equal(before, Files(dir));
    }

    [Fact]
    public void A_read_only_store_file_is_found_at_open_and_never_retried()
    {
        using var dir = ReadOnlyPaths.NewFolder();
        WriteProgress(dir, killed: false);
        var before = File.ReadAllBytes(dir.StoreFile);
        var errors = new List<string>();

        using (new ReadOnlyPaths(dir.StoreFile))
        {
            using var store = KeyValueStore.OpenFile(dir.Path, errors.Add);

            Assert.Equal(StorePersistence.ReadOnlyFile, store.Persistence);
            Assert.Equal(4300, store.GetInt("best"));
            Assert.Contains("read-only", Assert.Single(errors));

            // Ten seconds of play that saves after every move.
            for (var frame = 0; frame < 600; frame++)
            {
                store.SetInt("frame", frame);
                // Frames 0, 20 and so on up to 580 save, 30 times in all, while Flush runs on all
                // 600; a failing retry that reported itself would break the single-error check
                // below.
                if (frame % 20 == 0)
                {
                    store.Save();
                }

                store.Flush();
            }

            Assert.Equal(599, store.GetInt("frame"));
        }

        Assert.Single(errors);
        Assert.Equal(before, File.ReadAllBytes(dir.StoreFile));
    }

    [Fact]
    public void A_store_that_stops_being_writable_says_so_once_and_stops_trying()
    {
        var backend = new FlakyBackend();
        var errors = new List<string>();
        using var store = new KeyValueStore(backend, errors.Add);
        store.SetInt("best", 10);
        Assert.True(store.Save());

        backend.Failure = () => new StoreNotWritableException("attempt to write a readonly database");
        store.SetInt("best", 20);
        Assert.False(store.Save());
        Assert.Equal(StorePersistence.ReadOnlyFile, store.Persistence);
        Assert.True(store.CannotKeepProgress);

        for (var frame = 0; frame < 600; frame++)
        {
            store.SetInt("frame", frame);
            store.Save();
            store.Flush();
        }

        // One attempt for the save of 10 and one for the failed save of 20; the saves and flushes
        // of the loop must not reach the backend.
        Assert.Equal(2, backend.WriteAttempts);
        Assert.Contains("cannot be written", Assert.Single(errors));
        Assert.Equal(20, store.GetInt("best"));
    }

    [Fact]
    public void A_store_file_that_is_not_a_file_is_not_called_read_only()
    {
        using var dir = new TempDirectory();
        // A folder at the file's path makes the open fail for a reason other than write
        // permission.
        Directory.CreateDirectory(dir.StoreFile);

        using var store = KeyValueStore.OpenFile(dir.Path, _ => { });

        Assert.Equal(StorePersistence.Unavailable, store.Persistence);
        Assert.True(store.CannotKeepProgress);
        Assert.False(KeyValueStore.InMemory().CannotKeepProgress);
    }
}
