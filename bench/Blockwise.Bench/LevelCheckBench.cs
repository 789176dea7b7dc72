using System.Diagnostics;
using Blockwise.LevelCheck;

/// <summary>
/// The level checker's full run on the headless host: the 90 adventure levels with ten seeded attempts of
/// the bot each, on every core. The tool (tools/Blockwise.LevelCheck) prints the table of such a run.
/// </summary>
public static class LevelCheckBench
{
    const int ATTEMPTS = 10;
    static readonly TimeSpan Target = TimeSpan.FromMinutes(3);

    public static void Run()
    {
        var clock = Stopwatch.StartNew();
        var shelf = new LevelShelf();
        var reports = LevelCheckRun.Run(shelf, shelf.Adventure, ATTEMPTS);
        clock.Stop();
        int attempts = reports.Sum(r => r.trials.Count), wins = reports.Sum(r => r.Wins);
        Console.WriteLine($"level checker, {reports.Count} levels x {ATTEMPTS} attempts on {Environment.ProcessorCount} cores: "
            + $"{clock.Elapsed.TotalSeconds:0.0} s (target < {Target.TotalMinutes:0} min), {wins} of {attempts} attempts won");
    }
}
