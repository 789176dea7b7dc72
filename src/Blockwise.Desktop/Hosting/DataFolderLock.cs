namespace Blockwise.Desktop.Hosting;

/// <summary>
/// Keeps a second copy of the game off a data folder that one is already running on: two copies on one store would
/// overwrite each other's games and records. The lock is the operating system's exclusive lock on a file in the folder
/// (an exclusive share mode on Windows, flock elsewhere), held by the open file, so it ends with the process however the
/// process ends: a copy that was killed leaves nothing that blocks the next start. The file itself stays, empty; it is
/// never removed, as removing it could let two copies lock two different files of the same name.
/// </summary>
sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    FileStream file;

    DataFolderLock(FileStream file) { this.file = file; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (made if missing). False when another process holds it. When the folder
    /// cannot hold a lock (read-only, not a folder) the game runs on without one: <paramref name="warn"/> says so, and
    /// the store, which cannot write there either, runs from memory.
    /// </summary>
    public static bool TryTake(string folder, Action<string> warn, out DataFolderLock held)
    {
        held = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            held = new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            return true;
        }
        catch (IOException e) when (HeldElsewhere(e)) { return false; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder may still hold the lock file from an earlier run: a file open for reading locks as well.
            try
            {
                held = new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
                return true;
            }
            catch (IOException again) when (HeldElsewhere(again)) { return false; }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                warn($"the data folder '{folder}' cannot be locked ({e.Message}); a second copy of the game would not be stopped");
                held = new DataFolderLock(null);
                return true;
            }
        }
    }

    /// <summary>The lock is taken: what a sharing violation looks like on each system.</summary>
    static bool HeldElsewhere(IOException e)
    {
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33; // ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION
        // EWOULDBLOCK from flock: 11 on Linux, 35 on macOS and the BSDs.
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
