using System.Diagnostics;

namespace Blockwise.Tests.Storage;

/// <summary>
/// Makes folders and files really read-only for the length of a test. The write bits go first; where
/// the path stays writable even so (as for root, which CI runs as), the immutable attribute is set
/// with chattr, which binds root too. A path that still cannot be made read-only fails the test rather
/// than let it pass without the case it is about. Everything is undone on dispose.
/// </summary>
internal sealed class ReadOnlyPaths : IDisposable
{
    private readonly List<(string path, UnixFileMode mode, bool immutable)> changed = new();

    public ReadOnlyPaths(params string[] paths)
    {
        try
        {
            foreach (var path in paths)
            {
                MakeReadOnly(path);
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>A fresh folder under the test's own output, on a file system that keeps the immutable attribute.</summary>
    public static TempDirectory NewFolder() => new(Path.Combine(AppContext.BaseDirectory, "read-only-tests"));

    public void Dispose()
    {
        for (var i = changed.Count - 1; i >= 0; i--)
        {
            var (path, mode, immutable) = changed[i];
            try
            {
                if (immutable)
                {
                    Chattr("-i", path);
                }
            }
            finally
            {
                if (!OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(path, mode);
                }
            }
        }

        changed.Clear();
    }

    private void MakeReadOnly(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            throw new PlatformNotSupportedException("Read-only paths are made with Unix file modes and chattr.");
        }

        var mode = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        changed.Add((path, mode, false));
        if (!IsWritable(path))
        {
            return;
        }

        Chattr("+i", path);
        changed[^1] = (path, mode, true);
        if (IsWritable(path))
        {
            throw new InvalidOperationException($"'{path}' stays writable even with the immutable attribute set.");
        }
    }

    private static bool IsWritable(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                var probe = Path.Combine(path, "probe-" + Guid.NewGuid().ToString("N"));
                File.WriteAllText(probe, "");
                File.Delete(probe);
            }
            else
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void Chattr(string change, string path)
    {
        var start = new ProcessStartInfo("chattr") { RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(change);
        start.ArgumentList.Add(path);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("chattr did not start");
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"chattr {change} '{path}' failed ({process.ExitCode}): {error}");
        }
    }
}
