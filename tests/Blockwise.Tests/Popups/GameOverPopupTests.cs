using System.Globalization;
using PopUpFrameWork;
using ScreenFrameWork;
using Blockwise.Tests.Core;

namespace Blockwise.Tests.Popups;

/// <summary>The game-over popup on the game's own scene: its values, replay, home, the store page and the onward button.</summary>
public class GameOverPopupTests
{
    /// <summary>Puts the first tray piece in the board's top-left corner through the finger; returns the points it scored.</summary>
    static int PlaceFirstPiece(SceneRig rig)
    {
        int before = rig.Game.currentScore;
        var piece = rig.TrayPiece(0);
        float minX = piece.blockCells.Min(b => b.X), minY = piece.blockCells.Min(b => b.Y);
        var cells = piece.blockCells.Select(b => rig.CellAt((int)(b.Y - minY), (int)(b.X - minX))).ToList();
        rig.Place(piece, cells);
        rig.Host.RunFor(0.5f);
        Assert.True(rig.Game.currentScore > before, "the placement should have scored");
        return rig.Game.currentScore - before;
    }

    static void LoseGame(SceneRig rig)
    {
        rig.Playing.IsGameOver = true;
        rig.Game.GameOverProccess();
        rig.Host.RunFor(0.4f);
    }

    [Fact]
    public void GameOverShowsTheScoresAndReplayStartsAFreshGameKeepingTheBest()
    {
        var rig = new SceneRig();
        rig.Game.PlayGame();
        rig.Host.RunFor(0.3f);
        int first = PlaceFirstPiece(rig);
        LoseGame(rig);

        Assert.Equal((true, first.ToString(), first.ToString()), rig.GameOverShown);
        Assert.Null(rig.Analytics.Last("gameover_inter")); // no interstitial can show yet

        rig.Host.Press(rig.GameOverPopup.replayButton);
        Assert.False(rig.GameOverPopup.isShowing);
        Assert.False(rig.GameOverPopup.gameObject.activeSelf);
        Assert.False(rig.Playing.IsGameOver);
        Assert.Equal((0, first), (rig.Game.currentScore, rig.Game.bestScore));
        Assert.Empty(rig.ShownCells());
        Assert.All(rig.TrayIds().Take(3), id => Assert.True(id >= 0));
        Assert.NotNull(rig.Analytics.Last("replay"));
        var stored = rig.StoredSlot(rig.Game.CurrentDataGameMode);
        Assert.Equal((0, first), (stored.currentScore, stored.bestScore));

        // The next game is lost lower: the popup shows its own score beside the kept best.
        int second = PlaceFirstPiece(rig);
        LoseGame(rig);
        Assert.Equal((true, second.ToString(), Math.Max(first, second).ToString()), rig.GameOverShown);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void HomeClosesThePopupAndLandsOnTheHomeScreen()
    {
        var rig = new SceneRig();
        // The game was started from another tab: home still means the home tab.
        Tabbar.Instance.SwitchScreen(0);
        rig.Host.RunFrames(2);
        rig.Game.PlayEndless(GameMode.CLASSIC, BoardType.Classic_8x8);
        rig.Host.RunFor(0.3f);
        Assert.Equal(ScreenIds.Game, ScreenManager.Instance.CurrentScreenId);
        LoseGame(rig);

        rig.Host.Press(rig.GameOverPopup.homeButton);

        Assert.False(rig.GameOverPopup.isShowing);
        Assert.Equal(ScreenIds.Menu, ScreenManager.Instance.CurrentScreenId);
        Assert.All(rig.Game.boardPlaying, b => Assert.False(b.activeSelf));
        Assert.NotNull(rig.Analytics.Last("back_home"));
        Assert.Equal(GameOverPopup.HOME_TAB, Tabbar.Instance.selectedIndex);
        rig.Host.RunFrames(2);
        Assert.Equal(ScreenIds.Menu, ScreenManager.Instance.CurrentScreenId);
        Assert.Equal(1, RatePrompt.PlayCount); // one return home, heard once
    }

    [Fact]
    public void RateOpensTheStorePageAndLeavesThePopupOpen()
    {
        var rig = new SceneRig();
        rig.Game.PlayGame();
        rig.Host.RunFor(0.3f);
        LoseGame(rig);

        rig.Host.Press(rig.GameOverPopup.rateButton);

        var platform = (DefaultPlatform)rig.Scene.Platform;
        Assert.Equal(rig.Game.GetRateURL() + MenuPopupsBuilder.PackageId, Assert.Single(platform.OpenedUrls));
        Assert.StartsWith("https://", platform.OpenedUrls[0]);
        Assert.True(rig.GameOverPopup.isShowing);
        // The leaderboard button is offered beside it.
        Assert.True(rig.GameOverPopup.leaderboardButton.interactable);
    }

    public static TheoryData<int, bool, bool> OnwardCases => new()
    {
        // session counter, today's daily challenge done, the level button is offered
        { 0, false, true },
        { 1, false, true },   // the first start offers the levels
        { 2, false, false },
        { 7, false, false },
        { 7, true, true },    // today's daily is done: back to the levels
    };

    [Theory]
    [MemberData(nameof(OnwardCases))]
    public void TheLevelOrTheDailyButtonIsOfferedAndEachPlaysItsLevel(int sessions, bool dailyDone, bool level)
    {
        var rig = new SceneRig();
        // Set once the scene has started: the start of a session counts itself.
        rig.Store.SetInt(StoreKeys.SESSION_COUNTER, sessions);
        if (dailyDone) rig.Store.SetInt(StoreKeys.DailyChallengePassed(rig.Scene.Clock.Now), 1);
        rig.Popups.Show(PopupIds.GameOver, new object[] { 12, 40 });
        rig.Host.RunFor(0.4f);

        var popup = rig.GameOverPopup;
        Assert.Equal(("12", "40"), (popup.scoreText.text, popup.bestScoreText.text));
        Assert.Equal(level, popup.levelBtn.gameObject.activeSelf);
        Assert.Equal(!level, popup.dailyBtn.gameObject.activeSelf);
        var offered = level ? popup.levelBtn : popup.dailyBtn;
        Assert.True(offered.interactable);
        Assert.True(offered.GetComponent<CanvasGroup>().alpha >= 1f);

        // The levels button plays the last level reached, the daily one today's daily level.
        rig.Host.Press(offered);
        rig.Host.RunFor(0.3f);
        Assert.False(popup.isShowing);
        Assert.True(rig.Game.InLevel);
        var levels = Ormond.Level.LevelManager.Instance;
        Assert.Equal(level ? Ormond.Level.LevelType.Normal : Ormond.Level.LevelType.DailyChallenge, levels.levelType);
        Assert.Equal(level ? 1 : rig.Scene.Clock.Now.Day, levels.levelNum);
        Assert.Equal(!level, AnalyticsLog.Instance.Last(AnalyticsEvents.GAMEOVER_TO_DAILY) != null);
    }
}
