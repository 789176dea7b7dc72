using Blockwise.LevelCheck;

namespace Blockwise.Tests.Levels;

/// <summary>
/// Plays on every core at once: alone, so that the tests that wait on real time (a server process) are not
/// starved meanwhile.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class LevelPlayCollection
{
    public const string Name = "Level play on every core";
}

/// <summary>
/// The level checker's play part on every shipped level, with one seeded attempt each: the bot plays each
/// level through the pointer on the real scene. The full check (ten attempts, the curve) is the tool's run.
/// </summary>
[Collection(LevelPlayCollection.Name)]
public class LevelPlayTests
{
    /// <summary>A share of the levels the bot must win on their first seed; the full run asks 3 in 10 of each.</summary>
    const double MOST_LEVELS = 0.8;

    [Fact]
    public void TheBotPlaysEveryLevelToItsEndAndWinsMostOfThem()
    {
        var shelf = new LevelShelf();
        var reports = LevelCheckRun.Run(shelf, shelf.levels, attempts: 1);

        var broken = reports.SelectMany(r => r.problems.Select(p => $"{r.level.Name}: {p}")
            .Concat(r.trials.Where(t => t.end is TrialEnd.Broken or TrialEnd.OutOfTime).Select(t => $"{r.level.Name}: {t.end} after {t.placements} placements"))
            .Concat(r.trials.SelectMany(t => t.errors).Distinct().Select(e => $"{r.level.Name}: the game logged \"{e}\"")))
            .ToList();
        Assert.True(broken.Count == 0, string.Join("\n", broken));

        var lost = reports.Where(r => r.Wins == 0).Select(r => r.level.Name).ToList();
        Assert.True(lost.Count <= reports.Count * (1 - MOST_LEVELS),
            $"the bot lost {lost.Count} of {reports.Count} levels on their first seed: {string.Join(", ", lost)}");
        // A won attempt is a real game: pieces placed through the pointer, points scored.
        Assert.All(reports.SelectMany(r => r.trials).Where(t => t.Won), t => Assert.True(t.placements > 0 && t.score >= t.placements));
    }
}
