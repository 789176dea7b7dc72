using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

/// <summary>
/// The desktop host in a real window on a virtual screen, each figure beside the same figure of a floor measured in
/// the same run: a minimal Raylib-cs window that draws one text (bench/FloorWindow). Start-up to the first frame of
/// the home screen, processor time of an idle home screen, and peak memory over five minutes of the bot playing.
/// Both programs are built into folders of their own first, so a rebuild meanwhile cannot disturb a run, and run on
/// one virtual screen of this bench's own.
/// </summary>
public static class DesktopBench
{
    const int StartRuns = 10;
    const double IdleFrom = 5, IdleTo = 15;

    public static void Startup() => Measure(screen =>
    {
        var floor = new List<double>();
        var first = new List<double>();
        var home = new List<double>();
        for (int run = 0; run < StartRuns; run++)
        {
            // Taken in turns, so a slower moment of the machine weighs on both alike.
            floor.Add(screen.TimesToLines(Floor(), "", "first frame")[0]);
            using var folder = DataFolder.ReturningPlayer();
            var game = screen.TimesToLines(Game(), $"--data-dir \"{folder.Path}\" --analytics-now --exit-on-home", "first frame", "home screen");
            first.Add(game[0]);
            home.Add(game[1]);
        }
        floor.Sort(); first.Sort(); home.Sort();
        const string command = "Blockwise.Desktop --analytics-now --exit-on-home";
        Row($"start-up to the first frame, median of {StartRuns} (s)", Median(first), Median(floor), "<= 1.6x", command);
        Row($"start-up to the first home frame, median of {StartRuns} (s)", Median(home), Median(floor), "<= 1.6x", command);
        Console.WriteLine($"  first frame best {first[0]:0.000} s, worst {first[^1]:0.000} s; home best {home[0]:0.000} s, " +
                          $"worst {home[^1]:0.000} s; floor best {floor[0]:0.000} s, worst {floor[^1]:0.000} s");
    });

    public static void Idle() => Measure(screen =>
    {
        using var folder = DataFolder.ReturningPlayer();
        double floor = screen.ProcessorSeconds(Floor(), "", IdleFrom, IdleTo);
        double game = screen.ProcessorSeconds(Game(), $"--data-dir \"{folder.Path}\" --analytics-now", IdleFrom, IdleTo);
        Row($"idle home screen, processor time from {IdleFrom:0} s to {IdleTo:0} s (s)", game, floor, "<= 2x", "Blockwise.Desktop --analytics-now");
    });

    public static void Memory() => Measure(screen =>
    {
        const int frames = 5 * 60 * 60;
        using var folder = DataFolder.ReturningPlayer();
        var floorOut = screen.Run(Floor(), "--seconds 10");
        var gameOut = screen.Run(Game(), $"--data-dir \"{folder.Path}\" --analytics-now --autoplay --frames {frames} --stats");
        var floor = Regex.Match(floorOut, @"resident ([0-9.]+) MB, peak ([0-9.]+) MB");
        var game = Regex.Match(gameOut, @"resident ([0-9.]+) MB, peak ([0-9.]+) MB");
        if (!floor.Success || !game.Success) { Console.WriteLine("memory: no figures:\n" + floorOut + "\n" + gameOut); return; }
        double g = Number(game.Groups[2].Value), f = Number(floor.Groups[2].Value);
        Console.WriteLine($"| peak resident memory, 5 minutes of autoplay (MiB) | {g:0.0} | {f:0.0} | +{g - f:0.0} MiB | <= +40 MiB | " +
                          $"Blockwise.Desktop --analytics-now --autoplay --frames {frames} --stats |");
        Console.WriteLine($"  game at the end {game.Groups[1].Value} MiB; the floor runs 10 s");
    });

    /// <summary>2,000 frames of the bot playing in the window: the live managed heap and resident memory once the start is over and at the end.</summary>
    public static void Window() => Measure(screen =>
    {
        const int frames = 2000;
        using var folder = DataFolder.ReturningPlayer();
        var output = screen.Run(Game(), $"--data-dir \"{folder.Path}\" --analytics-now --autoplay --frames {frames} --stats");
        var samples = Regex.Matches(output, @"frame (\d+) ([0-9.]+) / ([0-9.]+) MB")
            .Select(m => (frame: int.Parse(m.Groups[1].Value), live: Number(m.Groups[2].Value), resident: Number(m.Groups[3].Value)))
            .ToList();
        if (samples.Count < 2) { Console.WriteLine("window: no memory figures from the host:\n" + output); return; }
        var (start, end) = (samples[0], samples[^1]);
        Console.WriteLine($"desktop host, {frames} frames of autoplay in a window: live managed heap {start.live:0.00} MB after the start " +
                          $"(frame {start.frame}), {end.live:0.00} MB at the end; resident {start.resident:0.0} MB, {end.resident:0.0} MB " +
                          $"(target: flat, the end within 1 MB of live heap and 10 MB resident of the start)");
        Console.WriteLine("  every 500 frames (live / resident MB): " + string.Join(", ", samples.Select(s => $"{s.frame}: {s.live:0.00} / {s.resident:0.0}")));
    }, table: false);

    static void Row(string what, double game, double floor, string target, string command) =>
        Console.WriteLine($"| {what} | {game:0.000} | {floor:0.000} | {game / floor:0.00}x | {target} | {command} |");

    static double Number(string s) => double.Parse(s, CultureInfo.InvariantCulture);
    static double Median(List<double> sorted) => sorted[sorted.Count / 2];

    // ---- the programs ----

    static string gamePath, floorPath;
    static bool headed;
    internal static string Game() => gamePath;
    static string Floor() => floorPath;

    /// <summary>Builds both programs, opens the screen and runs the bench; a note instead where that cannot be done here.</summary>
    internal static void Measure(Action<VirtualScreen> bench, bool table = true)
    {
        if (!OperatingSystem.IsLinux()) { Console.WriteLine("desktop benches skipped: they run on Linux"); return; }
        var root = RepositoryRoot();
        if (root == null) { Console.WriteLine("desktop benches skipped: the repository was not found"); return; }
        gamePath ??= Build(Path.Combine(root, "src", "Blockwise.Desktop"), "blockwise-bench-host", "Blockwise.Desktop");
        floorPath ??= Build(Path.Combine(root, "bench", "FloorWindow"), "blockwise-bench-floor", "FloorWindow");
        if (gamePath == null || floorPath == null) return;
        using var screen = VirtualScreen.Open();
        if (screen == null) { Console.WriteLine("desktop benches skipped: no virtual screen (is Xvfb installed?)"); return; }
        if (table && !headed)
        {
            Console.WriteLine("| measure | game | floor | ratio | target | command |");
            Console.WriteLine("|---|---|---|---|---|---|");
            headed = true;
        }
        bench(screen);
    }

    static string Build(string project, string folder, string program)
    {
        // A folder per checkout: benches of two checkouts on one machine must not build over each other.
        var checkout = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(project)))[..8];
        var output = Path.Combine(Path.GetTempPath(), $"{folder}-{checkout}");
        var (code, log) = Run("dotnet", $"build -c Release \"{project}\" -o \"{output}\" -nologo -v q");
        if (code != 0) { Console.WriteLine($"desktop benches skipped: {program} did not build:\n" + log); return null; }
        return Path.Combine(output, program);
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

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Blockwise.sln"))) return dir.FullName;
        return null;
    }

    /// <summary>A player past the first start: privacy agreed, ads answered, tutorials done.</summary>
    internal static void ReturningPlayer(KeyValueStore store)
    {
        store.SetInt(StoreKeys.PRIVACY_AGREE, 1);
        store.SetInt(StoreKeys.ADS_CONSENT, PrimaryConsent.Personalised);
        var setting = SavedRecords.DefaultSetting();
        setting.tutorialClassic = setting.tutorialHexa = false;
        store.SetString(StoreKeys.GAME_SETTING, SavedRecords.SaveSetting(setting));
    }

    /// <summary>A data folder of a returning player (see <see cref="ReturningPlayer(KeyValueStore)"/>), with more of a bench's own when given.</summary>
    internal sealed class DataFolder : IDisposable
    {
        public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "blockwise-bench-data-" + Guid.NewGuid().ToString("N"));

        public static DataFolder ReturningPlayer(Action<KeyValueStore> more = null)
        {
            var folder = new DataFolder();
            using var store = KeyValueStore.OpenFile(folder.Path);
            DesktopBench.ReturningPlayer(store);
            more?.Invoke(store);
            store.Save();
            return folder;
        }

        public void Dispose()
        {
            try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>An X server without a monitor, of this bench's own, and the programs it runs.</summary>
    internal sealed class VirtualScreen : IDisposable
    {
        readonly Process server;
        readonly int number;
        string display => $":{number}";

        VirtualScreen(Process server, int number) { this.server = server; this.number = number; }

        public static VirtualScreen Open()
        {
            for (int n = 60; n < 100; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                Process server;
                try
                {
                    server = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1280x1024x24 -nolisten tcp")
                        { RedirectStandardOutput = true, RedirectStandardError = true });
                }
                catch (System.ComponentModel.Win32Exception) { return null; }
                server.StandardOutput.ReadToEndAsync();
                server.StandardError.ReadToEndAsync();
                var watch = Stopwatch.StartNew();
                while (!File.Exists($"/tmp/.X11-unix/X{n}") && !server.HasExited && watch.Elapsed.TotalSeconds < 10) Thread.Sleep(20);
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return new VirtualScreen(server, n);
                if (!server.HasExited) server.Kill();
                server.Dispose();
            }
            return null;
        }

        Process Start(string program, string arguments)
        {
            var start = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
            start.Environment["DISPLAY"] = display;
            return Process.Start(start);
        }

        /// <summary>Runs a program to its end; what it printed.</summary>
        public string Run(string program, string arguments)
        {
            using var p = Start(program, arguments);
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            return stdout.Result + stderr.Result;
        }

        /// <summary>
        /// Seconds from starting a program to each of the lines that begin with the given words, in that order, read as
        /// the program prints them; the program is then ended.
        /// </summary>
        public double[] TimesToLines(string program, string arguments, params string[] lines)
        {
            var watch = Stopwatch.StartNew();
            using var p = Start(program, arguments);
            p.StandardError.ReadToEndAsync();
            var seconds = new double[lines.Length];
            int next = 0;
            for (string l; next < lines.Length && (l = p.StandardOutput.ReadLine()) != null;)
                if (l.StartsWith(lines[next], StringComparison.Ordinal)) seconds[next++] = watch.Elapsed.TotalSeconds;
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
            if (next < lines.Length) throw new InvalidOperationException($"{Path.GetFileName(program)} never printed '{lines[next]}'");
            return seconds;
        }

        /// <summary>Processor seconds (user and system, all threads) a program spends between two moments after its start.</summary>
        public double ProcessorSeconds(string program, string arguments, double from, double to)
        {
            using var p = Start(program, arguments);
            p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEndAsync();
            Thread.Sleep(TimeSpan.FromSeconds(from));
            var a = p.TotalProcessorTime;
            Thread.Sleep(TimeSpan.FromSeconds(to - from));
            var b = p.TotalProcessorTime;
            p.Kill();
            p.WaitForExit();
            return (b - a).TotalSeconds;
        }

        public void Dispose()
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            server.Dispose();
            // A killed server leaves its lock and socket behind, and each one left takes a display number from
            // every later run on this machine.
            File.Delete($"/tmp/.X{number}-lock");
            File.Delete($"/tmp/.X11-unix/X{number}");
        }
    }
}
