using System.Diagnostics;
using System.Text.RegularExpressions;

/// <summary>
/// The leaderboard server as a process of its own, built once in Release into a temporary folder and
/// started on a free loopback port; stopped (killed) when disposed.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    static string serverPath;

    readonly Process process;
    readonly System.Text.StringBuilder log;

    public string Url { get; }

    ServerProcess(Process process, string url, System.Text.StringBuilder log)
    {
        this.process = process;
        this.log = log;
        Url = url;
    }

    /// <summary>The distinct failures the server logged, for a run that saw errors.</summary>
    public IEnumerable<string> Failures()
    {
        lock (log)
            return log.ToString().Split('\n').Where(l => l.StartsWith("fail:")).Distinct().Take(5).ToList();
    }

    /// <summary>Builds the server; null (with a note) when that cannot be done here.</summary>
    public static string Build()
    {
        if (serverPath != null) return serverPath;
        string root = null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null && root == null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Blockwise.sln"))) root = dir.FullName;
        if (root == null) { Console.WriteLine("server bench skipped: the repository was not found"); return null; }
        var output = Path.Combine(Path.GetTempPath(), "blockwise-bench-server");
        var start = new ProcessStartInfo("dotnet", $"build -c Release \"{Path.Combine(root, "src", "Blockwise.Server")}\" -o \"{output}\" -nologo -v q")
            { RedirectStandardOutput = true, RedirectStandardError = true };
        using var build = Process.Start(start);
        var log = build.StandardOutput.ReadToEnd() + build.StandardError.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0) { Console.WriteLine("server bench skipped: the server did not build:\n" + log); return null; }
        return serverPath = Path.Combine(output, OperatingSystem.IsWindows() ? "Blockwise.Server.exe" : "Blockwise.Server");
    }

    /// <summary>Starts the server with the given settings (name=value) and waits until it listens.</summary>
    public static ServerProcess Start(string server, IEnumerable<string> settings)
    {
        var start = new ProcessStartInfo(server)
        {
            // The server reads appsettings.json from its working folder.
            WorkingDirectory = Path.GetDirectoryName(server),
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add("http://127.0.0.1:0");
        start.ArgumentList.Add("--Logging:LogLevel:Default=Warning");
        foreach (var setting in settings)
            start.ArgumentList.Add("--" + setting);
        var process = Process.Start(start);
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var log = new System.Text.StringBuilder();
        void Read(string line)
        {
            if (line == null) { listening.TrySetResult(null); return; }
            lock (log) log.AppendLine(line);
            var m = Regex.Match(line, @"Now listening on: (http://127\.0\.0\.1:\d+)");
            if (m.Success) listening.TrySetResult(m.Groups[1].Value);
        }
        process.OutputDataReceived += (_, e) => Read(e.Data);
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!listening.Task.Wait(TimeSpan.FromSeconds(60)) || listening.Task.Result == null)
        {
            try { process.Kill(true); } catch (InvalidOperationException) { }
            throw new InvalidOperationException("the server did not start:\n" + log);
        }
        return new ServerProcess(process, listening.Task.Result, log);
    }

    public void Dispose()
    {
        try { process.Kill(true); process.WaitForExit(10_000); } catch (InvalidOperationException) { }
        process.Dispose();
    }
}
