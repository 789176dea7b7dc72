namespace Blockwise.Engine;

/// <summary>Whether a <see cref="KeyValueStore"/>'s changes reach the disk, and if not, why.</summary>
public enum StorePersistence
{
    /// <summary>Changes are written to the store file.</summary>
    Saved,

    /// <summary>A store kept in memory on purpose (tests, tools): nothing was expected on disk.</summary>
    MemoryOnly,

    /// <summary>The data folder cannot be written; the run works from what was read at start.</summary>
    ReadOnlyFolder,

    /// <summary>The store file cannot be written (found so at start, or when a save failed).</summary>
    ReadOnlyFile,

    /// <summary>The store file could not be used (held by another program, written by a newer version, not a file).</summary>
    Unavailable,
}

/// <summary>
/// Thrown by a backend whose store cannot be written at all (read-only file, folder or disk), as
/// opposed to a write that may work when tried again.
/// </summary>
public sealed class StoreNotWritableException : IOException
{
    public StoreNotWritableException(string message, Exception inner = null) : base(message, inner)
    {
    }
}

/// <summary>
/// Finds out why a store file cannot be written, by trying: permission bits say nothing about an
/// immutable file, a read-only mount or a process running as root.
/// </summary>
internal static class StoreWriteAccess
{
    // errno of a read-only file system, which .NET reports as the HResult of a plain IOException.
    private const int ReadOnlyFileSystem = 30;

    /// <summary>
    /// <see cref="StorePersistence.ReadOnlyFolder"/> or <see cref="StorePersistence.ReadOnlyFile"/>
    /// when that is what stops writing; otherwise (the folder and file are writable, or the folder is
    /// not there at all) <see cref="StorePersistence.Unavailable"/>.
    /// </summary>
    public static StorePersistence Diagnose(string directory, string path)
    {
        if (!Directory.Exists(directory))
            return StorePersistence.Unavailable;
        if (!CanCreateFileIn(directory))
            return StorePersistence.ReadOnlyFolder;
        foreach (var file in new[] { path, path + "-wal" })
        {
            if (File.Exists(file) && !CanOpenForWriting(file))
                return StorePersistence.ReadOnlyFile;
        }
        return StorePersistence.Unavailable;
    }

    private static bool CanCreateFileIn(string directory)
    {
        try
        {
            var probe = Path.Combine(directory, $".write-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return true;
        }
        catch (Exception e) when (IsReadOnly(e))
        {
            return false;
        }
        catch (IOException)
        {
            // Some other trouble (a full disk): not a sign that the folder is read-only.
            return true;
        }
    }

    // Opening for writing changes nothing in the file.
    private static bool CanOpenForWriting(string file)
    {
        try
        {
            using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete))
            {
            }
            return true;
        }
        catch (Exception e) when (IsReadOnly(e))
        {
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    private static bool IsReadOnly(Exception e) =>
        e is UnauthorizedAccessException || (e is IOException && !OperatingSystem.IsWindows() && e.HResult == ReadOnlyFileSystem);
}
