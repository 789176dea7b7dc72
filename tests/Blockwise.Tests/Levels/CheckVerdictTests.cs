/*
 * Builds level reports from invented attempts and checks which failures CheckVerdict finds in
 * them, without playing a game. Report makes one level with a chosen number of wins, and Curve
 * joins ninety of them with daily levels into a run that passes. The fault cases each spoil one
 * thing in that run and look for the matching message.
 */
using Blockwise.LevelCheck;
using Ormond.Level;

namespace Blockwise.Tests.Levels;

/// <summary>The checker's verdict on a run: win rates, errors and the curve, on made-up attempts.</summary>
public class CheckVerdictTests
{
    // A level whose attempts won `wins` of `of`, each win taking `placements`.
    static LevelReport Report(int number, int placements, int wins = 10, int of = 10, bool daily = false, string error = null)
    {
        // Daily levels are numbered apart from the normal ones, so the same number can occur in
        // both and the type tells them apart.
        var report = new LevelReport { level = new ShelvedLevel { number = number, type = daily ? LevelType.DailyChallenge : LevelType.Normal } };
        for (int k = 0; k < of; k++)
        {
            // The first `wins` attempts are won and the rest lost; an error, if given, is logged
            // on the first attempt.
            var trial = new TrialResult { end = k < wins ? TrialEnd.Won : TrialEnd.Lost, placements = placements };
            if (error != null && k == 0) trial.errors.Add(error);
            report.trials.Add(trial);
        }
        return report;
    }

    // Ninety levels getting harder page by page (20 placements more a page), each page ending on its hardest;
    // and daily levels in the middle of the band between the levels around 10 and around 40.
    static int Rising(int n) => 20 * ((n - 1) / 9 + 1) + (n % 9 == 0 ? 15 : n % 9);

    static List<LevelReport> Curve(Func<int, int> placements = null, params LevelReport[] daily)
    {
        placements ??= Rising;
        var reports = Enumerable.Range(1, 90).Select(n => Report(n, placements(n))).ToList();
        // Without daily levels of its own a run gets one of effort 50, which the verdict accepts;
        // any passed in replace it.
        reports.AddRange(daily.Length > 0 ? daily : new[] { Report(1, 50, daily: true) });
        return reports;
    }

    [Fact]
    public void ACurveThatRisesPageByPagePasses() => Assert.Empty(CheckVerdict.Failures(Curve(), curve: true));

    /// <summary>
    /// The first text picks the case in the switch below, the second is a part of the message it
    /// must produce.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "won 2 of 10", "12: won 2 of 10 attempts" },
        { "error", "12: the game logged \"a broken cell\"" },
        { "flat page", "page 4 (effort 65) is not harder than page 3 (65)" },
        { "easy page end", "level 27 ends page 3 but is not one of its harder levels" },
        { "daily too easy", "D2: effort 10 is outside" },
        { "daily too hard", "D3: effort 500 is outside" },
    };

    [Theory, MemberData(nameof(Faults))]
    public void EachFaultOfARunIsNamed(string fault, string reason)
    {
        // In "flat page", page 3 has efforts 61 to 68 and 75, with 65 in the middle; page 4 is
        // eight levels at 65 and one at 95, so its middle is 65 too. In "easy page end", level 27
        // drops to 60, under the others of its page.
        var reports = fault switch
        {
            "won 2 of 10" => Curve().Select(r => r.level.number == 12 && !r.level.Daily ? Report(12, 30, wins: 2) : r).ToList(),
            "error" => Curve().Select(r => r.level.number == 12 && !r.level.Daily ? Report(12, 30, error: "a broken cell") : r).ToList(),
            "flat page" => Curve(n => n is >= 28 and <= 35 ? 65 : Rising(n)),
            "easy page end" => Curve().Select(r => r.level.number == 27 && !r.level.Daily ? Report(27, 60) : r).ToList(),
            "daily too easy" => Curve(null, Report(2, 10, daily: true)),
            "daily too hard" => Curve(null, Report(3, 100, wins: 2, daily: true)),
            _ => throw new ArgumentException(fault),
        };
        Assert.Contains(CheckVerdict.Failures(reports, curve: true), f => f.Contains(reason));
    }

    [Fact]
    public void EffortWeighsLongerWinsAndFewerWins()
    {
        // Effort is the median placements of the wins divided by the win rate: 40 / 1.0 = 40, and
        // with half won 40 / 0.5 = 80. The daily case of 100 placements at 2 of 10 gives 500 in
        // the same way.
        Assert.Equal(40, Report(1, 40).Effort);
        Assert.Equal(80, Report(1, 40, wins: 5).Effort);
        // With no win there is no median to divide, so the effort is infinite and the median null,
        // not zero, which would read as easy.
        Assert.True(double.IsPositiveInfinity(Report(1, 40, wins: 0).Effort));
        Assert.Null(Report(1, 40, wins: 0).MedianPlacements);
    }
}
