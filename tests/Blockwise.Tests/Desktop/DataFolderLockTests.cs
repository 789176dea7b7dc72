using System.Diagnostics;
using Blockwise.Desktop.Hosting;

namespace Blockwise.Tests.Desktop;

/// <summary>
/// One running copy per data folder, on real folders: a copy of the game started while another holds the folder is
/// refused in one line with code 3, whichever way each named the folder, and a copy that was killed leaves nothing
/// that blocks the next start.
/// </summary>
public class DataFolderLockTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>A process started from the test's folder: the game itself, or the probe that holds the folder.</summary>
    static Process Launch(string assembly, string dataHome, IEnumerable<string> args)
    {
        var path = Path.Combine(AppContext.BaseDirectory, assembly);
        Assert.True(File.Exists(path), $"{assembly} not found at {path}");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(path);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // Where the user's data folder is, for a copy started without --data-dir; and no display, so that a copy
        // that got past the lock would stop at once instead of opening a window.
        start.Environment["XDG_DATA_HOME"] = dataHome;
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        return Process.Start(start)!;
    }

    /// <summary>Starts the probe and waits until it holds its folder; returns it with the folder it says it holds.</summary>
    static async Task<(Process probe, string folder)> Hold(string dataHome, string[] args)
    {
        var probe = Launch("DesktopStartProbe.dll", dataHome, args);
        var line = await probe.StandardOutput.ReadLineAsync().WaitAsync(Patience);
        if (line == null)
        {
            var errors = await probe.StandardError.ReadToEndAsync().WaitAsync(Patience);
            Assert.Fail($"the first copy did not start (exit {(probe.WaitForExit(5000) ? probe.ExitCode : -1)}): {errors}");
        }
        return (probe, line);
    }

    static async Task Kill(Process probe)
    {
        probe.Kill(entireProcessTree: true); // SIGKILL: nothing of the game's own runs on the way out
        await probe.WaitForExitAsync().WaitAsync(Patience);
        probe.Dispose();
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]  // the first copy on the user's data folder, the second naming that folder
    [InlineData(false, true)]
    public async Task ASecondCopyIsRefusedWhileTheFirstRunsAndTheNextStartsOnceItIsKilled(bool firstOnDefault, bool secondOnDefault)
    {
        using var home = new Storage.TempDirectory();
        var folder = Path.Combine(home.Path, "Blockwise");
        string[] Args(bool onDefault) => onDefault ? Array.Empty<string>() : new[] { "--data-dir", folder };

        var (first, held) = await Hold(home.Path, Args(firstOnDefault));
        try
        {
            Assert.Equal(folder, held);
            using var second = Launch("Blockwise.Desktop.dll", home.Path, Args(secondOnDefault).Append("--frames").Append("1"));
            var errors = second.StandardError.ReadToEndAsync();
            var output = await second.StandardOutput.ReadToEndAsync().WaitAsync(Patience);
            await second.WaitForExitAsync().WaitAsync(Patience);

            Assert.Equal(Launcher.AlreadyRunning, second.ExitCode);
            Assert.Equal("", output);
            Assert.Equal($"[error] the game is already running with the data folder '{folder}'", (await errors).TrimEnd('\n'));
        }
        finally { await Kill(first); }

        // The killed copy's lock file is still there, and does not stand in the way.
        Assert.True(File.Exists(Path.Combine(folder, DataFolderLock.FileName)));
        var (next, again) = await Hold(home.Path, Args(secondOnDefault));
        await Kill(next);
        Assert.Equal(folder, again);
    }

    [Theory]
    [InlineData("")]
    [InlineData("/.")]
    [InlineData("/../Blockwise")]
    [InlineData(" (link)")]   // the same folder through a symbolic link
    public void TheStartUpRunTwiceInOneProcessRefusesTheSecondUntilTheFirstEnds(string otherSpelling)
    {
        using var home = new Storage.TempDirectory();
        var folder = Path.Combine(home.Path, "Blockwise");
        Directory.CreateDirectory(folder);
        var other = folder + otherSpelling;
        if (otherSpelling == " (link)") Directory.CreateSymbolicLink(other, folder);

        var innerErrors = new StringWriter();
        int inner = -1;
        bool innerPlayed = false;
        int outer = Launcher.Run(new[] { "--data-dir", folder }, TextWriter.Null, TextWriter.Null, _ =>
        {
            inner = Launcher.Run(new[] { "--data-dir", other }, TextWriter.Null, innerErrors, _ => { innerPlayed = true; return 0; });
            return Launcher.Done;
        });

        Assert.Equal(Launcher.Done, outer);
        Assert.Equal(Launcher.AlreadyRunning, inner);
        Assert.False(innerPlayed);
        Assert.StartsWith("[error] the game is already running with the data folder", innerErrors.ToString());
        Assert.Single(innerErrors.ToString().TrimEnd('\n').Split('\n'));
        // A copy that ended lets go of the folder.
        Assert.Equal(Launcher.Done, Launcher.Run(new[] { "--data-dir", other }, TextWriter.Null, TextWriter.Null, _ => Launcher.Done));
    }
}
