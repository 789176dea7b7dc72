/*
 * Lets AutoPlayer play a seeded game on each of three boards until the game-over popup shows, then
 * checks the scores and the restart.
 */
using PopUpFrameWork;

namespace Blockwise.Tests.Core;

/// <summary>The bot plays whole games through the player's input: pieces are placed, lines clear, games end and restart.</summary>
public class AutoplayTests
{
    [Theory]
    [InlineData(BoardType.Classic_8x8, GameMode.CLASSIC)]
    [InlineData(BoardType.Classic_10x10, GameMode.CLASSIC)]
    [InlineData(BoardType.Hexa, GameMode.HEXA)]
    public void TheBotPlaysToTheEndAndStartsAgain(BoardType board, GameMode mode)
    {
        var game = new GameFixture(new GameLaunch { board = board, mode = mode }, autoplay: true, seed: 3);
        var bot = game.Scene.FindObjectOfType<AutoPlayer>();
        int best = 0;
        bool sawGameOver = game.Host.RunUntil(() =>
        {
            // The highest score is noted at each check, because the restart sets the current one
            // back to 0.
            best = Math.Max(best, game.Game.currentScore);
            return PopupManager.instance.GetPopupById(PopupIds.GameOver).isShowing;
        }, 3600f);
        Assert.True(sawGameOver, $"no game over after an hour of play ({bot.placements} placements)");
        Assert.True(bot.placements >= 8, $"only {bot.placements} placements");
        // A best equal to the placements could come from placing alone.
        Assert.True(best > bot.placements, "lines should have cleared and scored on top of the placements");
        Assert.Equal(best, game.Game.bestScore);

        // A finished game counts once the next one is under way.
        Assert.True(game.Host.RunUntil(() => bot.gamesFinished >= 1 && !game.Play.IsGameOver, 10f));
        Assert.Equal(0, game.Game.currentScore);
        Assert.Equal(best, game.Game.bestScore);
        game.Dispose();
    }
}
