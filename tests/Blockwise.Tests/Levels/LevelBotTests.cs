using Ormond.Level;
using PopUpFrameWork;
using static Blockwise.Tests.Levels.LevelItemTests;

namespace Blockwise.Tests.Levels;

/// <summary>The bot in a level: it plays for the level's goals and goes on when the level ends, through the pointer.</summary>
public class LevelBotTests
{
    // Two rows that one block completes, in the same column: the bottom one is the snugger place.
    static readonly string[] TwoGaps = { "........", "........", "........", "........", "........", "........", "X######.", "#######." };

    static string TwoGapLevel(int number, char second, string target, bool ice = false)
    {
        var board = TwoGaps.Select(r => r.Replace('X', second)).ToArray();
        var frost = ice ? Enumerable.Repeat("........", 6).Append("1.......").Append("........").ToArray() : null;
        return Level(board, frost, "pieces single single single\n" + target).Replace("level 1", "level " + number);
    }

    static AutoPlayer Bot(LevelRig rig)
    {
        var bot = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        rig.Host.RunFrames(1);
        return bot;
    }

    public static TheoryData<string, string, string> FirstClears => new()
    {
        // The gem a target asks for lies in the upper row: that row goes first, though the lower one fits snugger.
        { TwoGapLevel(1, 'g', "target Gem 1"), "........", "#######." },
        // The same with ice over the block: the ice goes, its block stays.
        { TwoGapLevel(1, '#', "target Ice 1", ice: true), "#.......", "#######." },
        // Nothing wanted in either row (the target's item is elsewhere): the snug bottom row goes.
        { TwoGapLevel(1, '#', "target Flower 1").Replace("board\n........", "board\nf......."), "#######.", "........" },
    };

    [Theory, MemberData(nameof(FirstClears))]
    public void TheFirstClearTakesWhatTheTargetsAskFor(string level, string upperRowAfter, string lowerRowAfter)
    {
        using var rig = new LevelRig().WithLevels((1, level));
        rig.PlayLevel(1);
        var bot = Bot(rig);
        Assert.True(rig.Host.RunUntil(() => bot.placements >= 1, 5f), "the bot placed nothing");
        // The clear follows the placement at once; the bot's next move comes later.
        rig.Host.RunFor(0.1f);
        Assert.Equal(1, bot.placements);
        var picture = rig.Picture();
        Assert.Equal((upperRowAfter, lowerRowAfter), (picture[6], picture[7]));
    }

    [Fact]
    public void ALostLevelIsPlayedAgain()
    {
        using var rig = new LevelRig().WithLevels((4, TwoGapLevel(4, 'g', "target Gem 1")));
        rig.PlayLevel(4);
        rig.Play.IsGameOver = true;
        rig.Game.GameOverProccess();
        Assert.True(rig.Showing(PopupIds.LevelFailed));
        var bot = Bot(rig);
        Assert.True(rig.Host.RunUntil(() => bot.gamesFinished == 1 && !rig.Showing(PopupIds.LevelFailed), 5f));
        rig.Host.RunFor(0.3f);
        Assert.Equal((4, 2, Ormond.Level.GameState.Playing), (rig.Levels.levelNum, rig.Levels.playTimes, rig.Levels.GameState));
    }

    [Fact]
    public void AWonLevelGoesOnToTheNext()
    {
        using var rig = new LevelRig(store => new LevelProgressStore(() => store).SaveStarsAndScore(1, 0, 3, 1000))
            .WithLevels((2, TwoGapLevel(2, 'g', "target Gem 1")), (3, TwoGapLevel(3, 'g', "target Gem 1")));
        rig.PlayLevel(2);
        var bot = Bot(rig);
        Assert.True(rig.Host.RunUntil(() => rig.Levels.levelNum == 3 && rig.Levels.GameState == Ormond.Level.GameState.Playing, 30f),
            $"level {rig.Levels.levelNum} in {rig.Levels.GameState} after {bot.placements} placements");
        Assert.Equal(3, rig.Progress.GetStars(2));
        Assert.True(rig.Game.InLevel);
    }
}
