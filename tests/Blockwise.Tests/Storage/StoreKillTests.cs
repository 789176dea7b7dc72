/*
 * Starts the StoreCrashProbe program on a store folder, reads the step numbers it prints, kills it
 * and checks the file from outside. Five rounds share one folder, so each starts from the file the
 * previous kill left, and the reported steps add up over the rounds. After each kill a raw
 * connection runs SQLite's integrity check, then an ordinary store is opened and compared step by
 * step with what ProbeData expects.
 */
using System.Diagnostics;
using Blockwise.Engine;
using StoreCrashProbe;

namespace Blockwise.Tests.Storage;

/// <summary>
/// Kills a process that is busy saving, at random moments, and checks that the file keeps every
/// save the process reported and is never damaged or half written.
/// </summary>
public class StoreKillTests
{
    /// <summary>
    /// The reading loop as a whole gets this long, and each later wait gets it anew, so a hung
    /// probe fails the test instead of blocking it.
    /// </summary>
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task Killing_the_process_mid_save_keeps_every_reported_save_and_never_corrupts()
    {
        // The seed differs between runs; it goes into each failure message so that the same counts
        // and delays can be drawn again, though the exact timing cannot.
        var seed = Environment.TickCount;
        var random = new Random(seed);
        using var dir = new TempDirectory();
        var reported = new List<int>();

        for (var kill = 0; kill < 5; kill++)
        {
            var context = $"seed {seed}, kill {kill}";
            // Next leaves out its upper bound, so this waits for 3 to 59 saves and then 0 to 14 ms
            // more, which spreads the kills over different points of a save.
            reported.AddRange(await RunProbeAndKill(dir.Path, killAfterSaves: random.Next(3, 60), extraDelayMs: random.Next(0, 15), context));

            using var db = SqliteStoreFileTests.OpenRaw(dir.StoreFile);
            Assert.True("ok" == (string)SqliteStoreFileTests.Scalar(db, "PRAGMA integrity_check"), context);
            db.Close();

            var errors = new List<string>();
            using var store = KeyValueStore.OpenFile(dir.Path, errors.Add);
            Assert.True(store.IsPersistent, context);
            Assert.True(errors.Count == 0, $"{context}: {string.Join(" | ", errors)}");
            AssertExactlyTheCommittedSteps(store, reported, context);
        }
    }

    /// <summary>
    /// The file must hold the result of steps 0 .. next-1 exactly, nothing of a later step, and "next"
    /// must cover every step the probe said it saved.
    /// </summary>
    private static void AssertExactlyTheCommittedSteps(KeyValueStore store, List<int> reported, string context)
    {
        var next = store.GetInt(ProbeData.NextKey, -1);
        // Max throws on an empty list; failing here first puts the seed into the message.
        Assert.True(reported.Count > 0, context);
        // "next" is the first step not yet done, so a reported step 41 needs at least 42. It may
        // be higher, because a save can commit just before the kill without its line being
        // printed.
        Assert.True(next > reported.Max(), $"{context}: next = {next}, last reported save {reported.Max()}");

        // Looks two steps past the last committed one, where values of an unfinished save would
        // show.
        for (var step = 0; step <= next + 1; step++)
        {
            var committed = step < next;
            // A key counts as deleted only if the following step deletes and is itself committed.
            // With next = 42, step 41 must still be present, because step 42 never took effect.
            var deleted = committed && ProbeData.DeletedBy(step + 1) != null && step + 1 < next;
            var present = committed && !deleted;
            var key = ProbeData.Key(step);
            Assert.True(present == store.HasKey(key), $"{context}: step {step} of {next} present = {store.HasKey(key)}");
            if (present)
            {
                Assert.True(ProbeData.Value(step) == store.GetString(key), $"{context}: step {step} has a wrong value");
            }

            // The int is expected for each committed step, even where the string was deleted.
            Assert.True((committed ? step : -1) == store.GetInt(ProbeData.IntKey(step), -1), $"{context}: int of step {step}");
        }
    }

    private static async Task<List<int>> RunProbeAndKill(string directory, int killAfterSaves, int extraDelayMs, string context)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "StoreCrashProbe.dll");
        Assert.True(File.Exists(probe), $"probe not found at {probe}");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(directory);
        start.ArgumentList.Add("1000000");

        using var process = Process.Start(start)!;
        // Started before the loop, because a probe that filled the error pipe would block while
        // this method waits for its standard output.
        var stderr = process.StandardError.ReadToEndAsync();
        var saved = new List<int>();
        try
        {
            var deadline = DateTime.UtcNow + ProbeTimeout;
            while (saved.Count < killAfterSaves)
            {
                var line = await process.StandardOutput.ReadLineAsync().WaitAsync(deadline - DateTime.UtcNow);
                if (line == null)
                {
                    Assert.Fail($"{context}: probe ended early (exit {WaitExit(process)}): {await stderr}");
                }

                saved.Add(int.Parse(line));
            }

            await Task.Delay(extraDelayMs);
        }
        finally
        {
            // In the finally block, so that a timeout or a failed check leaves no probe running on
            // the folder.
            process.Kill(entireProcessTree: true);
        }

        await process.WaitForExitAsync().WaitAsync(ProbeTimeout);

        // Lines written before the kill are saves too; a line cut by the kill is not.
        var rest = (await process.StandardOutput.ReadToEndAsync().WaitAsync(ProbeTimeout)).Split('\n');
        // The piece after the last line break is either empty or cut short, and is dropped both
        // ways: "7\n8\n9" yields 7 and 8.
        saved.AddRange(rest.Take(rest.Length - 1).Select(int.Parse));
        var problems = await stderr.WaitAsync(ProbeTimeout);
        Assert.True(string.IsNullOrWhiteSpace(problems), $"{context}: probe reported: {problems}");
        return saved;
    }

    /// <summary>
    /// Gives -1 when the process has not ended within five seconds, since ExitCode throws on a
    /// running one.
    /// </summary>
    private static int WaitExit(Process process) => process.WaitForExit(5000) ? process.ExitCode : -1;
}
