using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

/// <summary>
/// The desktop host in a real window under a virtual screen (xvfb-run): start-up time to the first frame of
/// the home screen, and peak memory over five minutes of the bot playing. The host is built into a folder of
/// its own first, so a rebuild meanwhile cannot disturb a run.
/// </summary>
public static class DesktopBench
{
    public static void Startup()
    {
        var host = BuildHost();
        if (host == null) return;
        var times = new List<double>();
        for (int run = 0; run < 10; run++)
        {
            var output = RunHost(host, "--analytics-now --exit-on-home");
            var m = Regex.Match(output, @"home screen after ([0-9.]+) s");
            if (!m.Success) { Console.WriteLine("startup: the host did not reach the home screen:\n" + output); return; }
            times.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        times.Sort();
        Console.WriteLine($"desktop start-up to the home screen's first frame, 10 runs: median {Median(times):0.000} s, " +
                          $"best {times[0]:0.000} s, worst {times[^1]:0.000} s (target < 1.5 s)");
    }

    public static void Memory()
    {
        var host = BuildHost();
        if (host == null) return;
        const int frames = 5 * 60 * 60;
        var output = RunHost(host, $"--analytics-now --autoplay --frames {frames} --stats");
        var m = Regex.Match(output, @"resident ([0-9.]+) MB, peak ([0-9.]+) MB");
        if (!m.Success) { Console.WriteLine("memory: no figures from the host:\n" + output); return; }
        Console.WriteLine($"desktop host, 5 minutes of autoplay: peak resident memory {m.Groups[2].Value} MB, " +
                          $"at the end {m.Groups[1].Value} MB (target < 200 MB; 1 MB = 2^20 bytes)");
    }

    /// <summary>2,000 frames of the bot playing in the window: the live managed heap and resident memory once the start is over and at the end.</summary>
    public static void Window()
    {
        var host = BuildHost();
        if (host == null) return;
        const int frames = 2000;
        var output = RunHost(host, $"--analytics-now --autoplay --frames {frames} --stats");
        var samples = Regex.Matches(output, @"frame (\d+) ([0-9.]+) / ([0-9.]+) MB")
            .Select(m => (frame: int.Parse(m.Groups[1].Value), live: Number(m.Groups[2].Value), resident: Number(m.Groups[3].Value)))
            .ToList();
        if (samples.Count < 2) { Console.WriteLine("window: no memory figures from the host:\n" + output); return; }
        var (start, end) = (samples[0], samples[^1]);
        Console.WriteLine($"desktop host, {frames} frames of autoplay in a window: live managed heap {start.live:0.00} MB after the start " +
                          $"(frame {start.frame}), {end.live:0.00} MB at the end; resident {start.resident:0.0} MB, {end.resident:0.0} MB " +
                          $"(target: flat, the end within 1 MB of live heap and 10 MB resident of the start)");
        Console.WriteLine("  every 500 frames (live / resident MB): " + string.Join(", ", samples.Select(s => $"{s.frame}: {s.live:0.00} / {s.resident:0.0}")));
    }

    static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    static string hostPath;

    /// <summary>Builds the host in Release into a temporary folder; null (with a note) when that cannot be done here.</summary>
    static string BuildHost()
    {
        if (hostPath != null) return hostPath;
        if (!OnPath("xvfb-run")) { Console.WriteLine("desktop benches skipped: xvfb-run is not installed"); return null; }
        var root = RepositoryRoot();
        if (root == null) { Console.WriteLine("desktop benches skipped: the repository was not found"); return null; }
        var output = Path.Combine(Path.GetTempPath(), "blockwise-bench-host");
        var (code, log) = Run("dotnet", $"build -c Release \"{Path.Combine(root, "src", "Blockwise.Desktop")}\" -o \"{output}\" -nologo -v q");
        if (code != 0) { Console.WriteLine("desktop benches skipped: the host did not build:\n" + log); return null; }
        return hostPath = Path.Combine(output, OperatingSystem.IsWindows() ? "Blockwise.Desktop.exe" : "Blockwise.Desktop");
    }

    static string RunHost(string host, string options)
    {
        var data = Path.Combine(Path.GetTempPath(), "blockwise-bench-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Sound on, as a player starts it (on a machine without an audio device it runs silently).
            var (_, log) = Run("xvfb-run", $"-a -s \"-screen 0 1280x1024x24\" \"{host}\" --data-dir \"{data}\" {options}");
            return log;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static (int code, string output) Run(string file, string arguments)
    {
        var start = new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(start);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, name)));

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Blockwise.sln"))) return dir.FullName;
        return null;
    }

    static double Median(List<double> sorted) => sorted[sorted.Count / 2];
}
