using Ormond.Level;

namespace Blockwise.LevelCheck;

/// <summary>
/// What the attempts must show: every level won often enough, no error logged by the game, and a curve:
/// every page harder for the bot than the one before, every page ending on one of its harder levels, and
/// every daily level between the adventure levels around 10 and around 40.
/// </summary>
public static class CheckVerdict
{
    /// <summary>A level must be won in at least this share of its attempts (3 of 10).</summary>
    public const double MIN_WIN_RATE = 0.3;
    /// <summary>Adventure levels whose efforts bound the daily levels: the ones around 10 and around 40.</summary>
    public static readonly (int from, int to) EasyBand = (8, 12), HardBand = (38, 42);

    /// <summary>Each page's effort: the median effort of its levels.</summary>
    public static List<(int page, double effort)> Pages(IEnumerable<LevelReport> reports) =>
        reports.Where(r => !r.level.Daily && r.trials.Count > 0)
            .GroupBy(r => r.level.Page).OrderBy(g => g.Key)
            .Select(g => (g.Key, LevelReport.Median(g.Select(r => r.Effort)) ?? double.PositiveInfinity)).ToList();

    /// <summary>The efforts a daily level must lie between, from the adventure levels of the two bands.</summary>
    public static (double low, double high)? DailyBand(IEnumerable<LevelReport> reports)
    {
        var adventure = reports.Where(r => !r.level.Daily && r.trials.Count > 0).ToList();
        double? Around((int from, int to) band) =>
            LevelReport.Median(adventure.Where(r => r.level.number >= band.from && r.level.number <= band.to).Select(r => r.Effort));
        return Around(EasyBand) is { } low && Around(HardBand) is { } high ? (low, high) : null;
    }

    /// <summary>Every failed check, in words; empty when the levels pass.</summary>
    public static List<string> Failures(List<LevelReport> reports, bool curve)
    {
        var failures = new List<string>();
        foreach (var r in reports)
        {
            foreach (var p in r.problems) failures.Add($"{r.level.Name}: {p}");
            if (r.trials.Count == 0) continue;
            if (r.WinRate < MIN_WIN_RATE) failures.Add($"{r.level.Name}: won {r.Wins} of {r.trials.Count} attempts");
            foreach (var e in r.trials.SelectMany(t => t.errors).Distinct()) failures.Add($"{r.level.Name}: the game logged \"{e}\"");
            if (r.trials.Any(t => t.end == TrialEnd.Broken)) failures.Add($"{r.level.Name}: an attempt did not start or left the level");
        }
        if (!curve) return failures;

        var pages = Pages(reports);
        for (int i = 1; i < pages.Count; i++)
            if (!(pages[i].effort > pages[i - 1].effort))
                failures.Add($"page {pages[i].page} (effort {pages[i].effort:0}) is not harder than page {pages[i - 1].page} ({pages[i - 1].effort:0})");
        foreach (var page in reports.Where(r => !r.level.Daily && r.trials.Count > 0).GroupBy(r => r.level.Page))
        {
            var last = page.OrderBy(r => r.level.number).Last();
            if (last.level.number % LevelShelf.PAGE_SIZE != 0) continue;
            double median = LevelReport.Median(page.Select(r => r.Effort)) ?? 0;
            if (!(last.Effort > median))
                failures.Add($"level {last.level.number} ends page {page.Key} but is not one of its harder levels (effort {last.Effort:0}, page median {median:0})");
        }
        if (DailyBand(reports) is var (low, high))
            foreach (var r in reports.Where(r => r.level.Daily && r.trials.Count > 0))
                if (r.Effort < low || r.Effort > high)
                    failures.Add($"{r.level.Name}: effort {r.Effort:0} is outside the adventure levels' {low:0} (around level 10) to {high:0} (around level 40)");
        return failures;
    }

    /// <summary>The goals of a record in a few words: "Gem 8, Ice 4" or "score 600".</summary>
    public static string Goals(BlockLevel level)
    {
        if (level == null) return "";
        if (level.mode == GameMode.SCORETARGET) return $"score {level.targetScore}";
        return string.Join(", ", level.targets.Where(t => t.target != null)
            .SelectMany(t => LevelRules.Descriptions(t.target, t.count)).Select(d => $"{d.sprites[0]} {d.count}"));
    }
}
