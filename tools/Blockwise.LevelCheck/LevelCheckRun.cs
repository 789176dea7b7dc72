using System.Collections.Concurrent;

namespace Blockwise.LevelCheck;

/// <summary>One level's checks: its rule problems and the bot's attempts.</summary>
public sealed class LevelReport
{
    public ShelvedLevel level;
    public List<string> problems = new();
    public List<TrialResult> trials = new();

    public int Wins => trials.Count(t => t.Won);
    public double WinRate => trials.Count == 0 ? 0 : Wins / (double)trials.Count;

    /// <summary>Median placements of the won attempts; null without a win.</summary>
    public double? MedianPlacements => Median(trials.Where(t => t.Won).Select(t => (double)t.placements));

    /// <summary>
    /// How hard the level is for the bot in one figure: the placements a win takes, divided by the share
    /// of attempts won (so both fewer wins and longer wins make it larger). Infinite without a win.
    /// </summary>
    public double Effort => MedianPlacements is { } m && Wins > 0 ? m / WinRate : double.PositiveInfinity;

    public static double? Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        if (sorted.Count == 0) return null;
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}

/// <summary>
/// Checks levels: the rules for every record, then the bot's seeded attempts, spread over the machine's
/// cores (each attempt is a scene of its own on its own thread).
/// </summary>
public static class LevelCheckRun
{
    /// <summary>Attempt k (from 0) of every level plays with seed k + 1, so a run can be repeated.</summary>
    public static int SeedOf(int attempt) => attempt + 1;

    public static List<LevelReport> Run(LevelShelf shelf, IEnumerable<ShelvedLevel> which, int attempts, int jobs = 0,
        float timeLimit = LevelTrial.TIME_LIMIT)
    {
        var reports = which.Select(l => new LevelReport
        {
            level = l,
            problems = l.record == null ? l.loadProblems : LevelRules.Check(l.record, l.number, l.type, shelf.pieces),
        }).ToList();
        var playable = reports.Where(r => r.problems.Count == 0).ToList();
        if (attempts <= 0 || playable.Count == 0) return reports;

        var work = playable.SelectMany(r => Enumerable.Range(0, attempts).Select(k => (report: r, attempt: k))).ToList();
        var results = new ConcurrentDictionary<(LevelReport, int), TrialResult>();
        // The longest levels first, so that no core is left with a long one at the end.
        var options = new ParallelOptions { MaxDegreeOfParallelism = jobs > 0 ? jobs : Environment.ProcessorCount };
        Parallel.ForEach(work.OrderByDescending(w => w.report.level.number), options, w =>
        {
            results[(w.report, w.attempt)] = LevelTrial.Play(w.report.level.number, SeedOf(w.attempt), w.report.level.type, timeLimit);
        });
        foreach (var r in playable)
            r.trials = Enumerable.Range(0, attempts).Select(k => results[(r, k)]).ToList();
        return reports;
    }
}
