/*
 * Checks the home screen by driving the whole app through an AppRig: a store is seeded, the launch
 * runs to the home screen, controls are tapped, and labels, managers and the store are read back.
 * Seeding goes through the rig's callback because the store must hold its values before the scene
 * is built. SeedGame and MiddleCells prepare saved games whose scores and blocks can be recognised
 * once play resumes. Disposing a rig clears the current scene, so two rigs in one test must not
 * overlap.
 */
using PopUpFrameWork;
using ScreenFrameWork;
using Blockwise.Tests.Core;

namespace Blockwise.Tests.Screens;

/// <summary>The home screen: the rule set and board chosen, each continuing its own slot, and its buttons.</summary>
public class HomeScreenTests
{
    /// <summary>Three blocks in the middle row: inside every board, the hexagon included.</summary>
    static List<int> MiddleCells(DataGameMode slot)
    {
        // Cells are numbered row by row, so an index is row * n + column, here row 4 and columns 3
        // to 5. With n = 8 that gives 35, 36, 37; the other slots, those named 10X10 included,
        // count nine to a row and give 39, 40, 41.
        int n = slot is DataGameMode.CLASSIC_8X8 or DataGameMode.TIME_8X8 or DataGameMode.BOMB_8X8 ? 8 : 9;
        return new List<int> { 4 * n + 3, 4 * n + 4, 4 * n + 5 };
    }

    /// <summary>
    /// Gives a slot a game under way: a score, a best and three blocks. Callers pass a best
    /// different from the score, so that a mix-up of the two fails the test.
    /// </summary>
    static void SeedGame(KeyValueStore store, DataGameMode slot, int score, int best) => SceneRig.SeedSlot(store, slot, s =>
    {
        s.currentScore = score;
        s.bestScore = best;
        s.blocksModeIndex = MiddleCells(slot);
    });

    /// <summary>
    /// A board flag of 0 goes with the 8x8 slots and 1 with the 10X10 ones. The hexagon's flag is
    /// not used, since the board button is pressed only for square rule sets.
    /// </summary>
    [Theory]
    [InlineData(GameMode.CLASSIC, 0, DataGameMode.CLASSIC_8X8, BoardType.Classic_8x8)]
    [InlineData(GameMode.CLASSIC, 1, DataGameMode.CLASSIC_10X10, BoardType.Classic_10x10)]
    [InlineData(GameMode.TIME, 0, DataGameMode.TIME_8X8, BoardType.Classic_8x8)]
    [InlineData(GameMode.TIME, 1, DataGameMode.TIME_10X10, BoardType.Classic_10x10)]
    [InlineData(GameMode.BOMB, 0, DataGameMode.BOMB_8X8, BoardType.Classic_8x8)]
    [InlineData(GameMode.BOMB, 1, DataGameMode.BOMB_10X10, BoardType.Classic_10x10)]
    [InlineData(GameMode.HEXA, 1, DataGameMode.HEXA, BoardType.Hexa)]
    public void EachRuleSetContinuesItsOwnSlot(GameMode mode, int boardFlag, DataGameMode slot, BoardType board)
    {
        using var app = new AppRig(store =>
        {
            SeedGame(store, slot, 40, 90);
            // Another slot with a game of its own, which must not be the one continued.
            var other = slot == DataGameMode.CLASSIC_10X10 ? DataGameMode.CLASSIC_8X8 : DataGameMode.CLASSIC_10X10;
            // The figures 7 and 700 share nothing with 40 and 90, so reading the wrong slot shows
            // in the score and best assertions.
            SeedGame(store, other, 7, 700);
        }).RunToHome();

        app.Press(app.Row(mode).button);
        if (RuleSet.IsSquare(mode)) app.Press(app.Menu.boardButtons[boardFlag]);
        Assert.Equal(mode, app.Menu.selectedMode);
        Assert.Equal(MenuScreen.ContinueText, app.Menu.playLabel.text);
        Assert.Equal("90", app.Row(mode).best.text);
        Assert.StartsWith("Game in progress", app.Row(mode).status.text);

        app.PlayFromHome();
        Assert.Equal(mode, app.Game.GetGameMode());
        Assert.Equal(board, app.Game.GetBoardType());
        Assert.Equal(slot, app.Game.CurrentDataGameMode);
        Assert.Equal(40, app.Game.currentScore);
        Assert.Equal(90, app.Game.bestScore);
        // The blocks are read after a short run. The seeded cells need only be a subset, so
        // further cells that cannot take a block do not fail the check.
        app.Host.RunFor(0.3f);
        var occupied = app.Play.GetCurrentBoard.blocks.Where(c => !c.CanPlace).Select(c => c.blockIndex).ToHashSet();
        Assert.True(MiddleCells(slot).ToHashSet().IsSubsetOf(occupied));

        // Going back must leave the saved game in place, so the label still offers to continue.
        app.Host.PressBack();
        app.Host.RunFor(0.4f);
        Assert.Equal(MenuScreen.ContinueText, app.Menu.playLabel.text);
    }

    [Fact]
    public void WithNothingSavedEveryRuleSetReadsPlayAndShowsABestOfNought()
    {
        using var app = new AppRig().RunToHome();
        // Looping over RuleSet.Offered brings a newly offered rule set under this test without a
        // change here.
        foreach (var mode in RuleSet.Offered)
        {
            app.Press(app.Row(mode).button);
            Assert.Equal(MenuScreen.PlayText, app.Menu.playLabel.text);
            Assert.Equal("0", app.Row(mode).best.text);
            Assert.Equal("New game", app.Row(mode).status.text);
        }
    }

    [Fact]
    public void TheBoardSizeOnlyAppliesToTheSquareRuleSets()
    {
        using var app = new AppRig().RunToHome();
        foreach (var mode in RuleSet.Offered)
        {
            app.Press(app.Row(mode).button);
            // The expected value is the same for both board buttons: on for a square rule set, off
            // for the hexagon.
            Assert.All(app.Menu.boardButtons, b => Assert.Equal(mode != GameMode.HEXA, b.interactable));
        }
    }

    [Fact]
    public void TheChoiceIsKeptInTheStoreAcrossStarts()
    {
        // Both rigs get this one store; left to itself, each would make an empty one and nothing
        // could carry over.
        var store = KeyValueStore.InMemory();
        // The block form disposes the first rig before the second is built. Disposed later, it
        // would set Scene.Current to null under the second.
        using (var first = new AppRig(store: store).RunToHome())
        {
            // The board starts as 1, so pressing button 0 is a real change and not the default
            // read back.
            Assert.Equal(1, first.Game.classicBoard);
            first.Press(first.Row(GameMode.BOMB).button);
            first.Press(first.Menu.boardButtons[0]);
            Assert.Equal(0, first.Game.classicBoard);
        }
        // The default of -1 tells a missing key from a stored 0.
        Assert.Equal(0, store.GetInt(StoreKeys.CLASSIC_BOARD, -1));
        Assert.Equal((int)GameMode.BOMB, store.GetInt(StoreKeys.HOME_GAME_MODE, -1));

        using var again = new AppRig(store: store).RunToHome();
        Assert.Equal(GameMode.BOMB, again.Menu.selectedMode);
        Assert.Equal(0, again.Game.classicBoard);
        Assert.Equal(DataGameMode.BOMB_8X8, again.Menu.SelectedSlot);
    }

    [Fact]
    public void AStoredChoiceThatIsNoLongerOfferedFallsBackToClassic()
    {
        using var app = new AppRig(store => store.SetInt(StoreKeys.HOME_GAME_MODE, (int)GameMode.COLLECTION)).RunToHome();
        Assert.Equal(GameMode.CLASSIC, app.Menu.selectedMode);
        // Only a stored value falls back quietly; asking in code for a rule set that is not
        // offered throws.
        Assert.Throws<ArgumentException>(() => app.Menu.SelectRuleSet(GameMode.SCORETARGET));
    }

    [Fact]
    public void OnTheFirstStartTheNewGameButtonIsHiddenAndTheTutorialGameStartsByItself()
    {
        using var app = new AppRig(tutorial: true, analyticsDelay: 0.5f);
        // RunToHome is not used here: it also waits for the launch page to finish and runs 0.3 s
        // more, and the button has to be looked at before the tutorial game takes over.
        Assert.True(app.Host.RunUntil(() => app.Current == ScreenIds.Menu, 3f));
        Assert.False(app.Menu.newGameBtn.activeSelf);
        Assert.True(app.Host.RunUntil(() => app.Current == ScreenIds.Game, 2f));
        Assert.Equal(GameMode.CLASSIC, app.Game.GetGameMode());
        Assert.True(app.Game.TutorialMode);
    }

    [Fact]
    public void OnceTheTutorialIsDoneTheNewGameButtonShowsAndRestartsTheChosenSlot()
    {
        using var app = new AppRig(store =>
        {
            // The rig still launches with the tutorial allowed; this saved setting is what marks
            // it as done.
            store.SetString(StoreKeys.GAME_SETTING, SavedRecords.SaveSetting(new GameSetting { tutorialClassic = false }));
            SeedGame(store, DataGameMode.TIME_10X10, 55, 120);
        }, tutorial: true).RunToHome();
        // A second is allowed to pass so that a tutorial game starting by itself would be caught
        // by the next assertion.
        app.Host.RunFor(1f);
        Assert.Equal(ScreenIds.Menu, app.Current);
        var newGame = app.Menu.newGameBtn.GetComponent<Button>();
        Assert.True(app.Menu.newGameBtn.activeSelf);
        // Nothing to leave in the classic slot: the button waits, dimmed.
        Assert.False(newGame.interactable);

        // No board button is pressed: the default board, 1, already leads to the seeded TIME_10X10
        // slot.
        app.Press(app.Row(GameMode.TIME).button);
        Assert.True(newGame.interactable);
        app.Press(newGame);
        Assert.Equal(ScreenIds.Game, app.Current);
        Assert.Equal(GameMode.TIME, app.Game.GetGameMode());
        Assert.Equal(DataGameMode.TIME_10X10, app.Game.CurrentDataGameMode);
        // A new game drops the saved 55 but keeps the slot's best of 120.
        Assert.Equal(0, app.Game.currentScore);
        Assert.Equal(120, app.Game.bestScore);
    }

    [Fact]
    public void TheLeaderboardButtonOpensTheLeaderboardPopup()
    {
        using var app = new AppRig().RunToHome();
        app.Press(app.Menu.leaderboardButton);
        Assert.True(app.Popups.GetPopupById(PopupIds.Leaderboard).isShowing);
        Assert.Equal(ScreenIds.Menu, app.Current);
    }

    [Fact]
    public void TheLevelButtonOpensTheLevelGrid()
    {
        using var app = new AppRig().RunToHome();
        // Nothing may be logged yet, or the later check would not prove that this press logged the
        // event.
        Assert.Null(AnalyticsLog.Instance.Last(AnalyticsEvents.MENU_OPEN_LEVEL));

        Assert.True(app.Menu.levelButton.IsInteractable());
        app.Press(app.Menu.levelButton);
        Assert.Equal((ScreenIds.Activity, Tabbar.ACTIVITY_TAB), (app.Current, app.Tabbar.selectedIndex));
        Assert.False(app.Game.InLevel);
        Assert.NotNull(AnalyticsLog.Instance.Last(AnalyticsEvents.MENU_OPEN_LEVEL));
        // The grid is already open, so the helper skips the Levels button and taps the cell.
        app.OpenLevelFromGrid(1);
        Assert.Equal(ScreenIds.Game, app.Current);
        Assert.Equal(1, Ormond.Level.LevelManager.Instance.levelNum);
    }

    [Fact]
    public void LeavingTheBoardIsOneReturnHomeAndTheFirstSetUpIsNone()
    {
        int returns = 0;
        // The handler is attached as soon as the scene is built, before the launch runs, so a
        // return raised during set-up would be counted.
        using var app = new AppRig(afterBuild: _ => GameManager.Instance.ReturnHome += () => returns++).RunToHome();
        Assert.Equal(0, returns);

        app.PlayFromHome();
        // The board object is kept from before leaving, so the later check looks at the same one.
        var board = app.Play.GetCurrentBoard.gameObject;
        Assert.True(board.activeSelf);
        app.Host.PressBack();
        app.Host.RunFor(0.4f);
        Assert.Equal(1, returns);
        Assert.False(board.activeSelf);
        Assert.False(app.Play.isInGame);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBotAgreesToTheNoticeAndPressesPlayOnTheHomeScreen(bool agreed)
    {
        AutoPlayer bot = null;
        using var app = new AppRig(agreePrivacy: agreed, afterBuild: _ => bot = new GameObject("AutoPlayer").AddComponent<AutoPlayer>());
        // The test taps nothing itself. When the notice was not agreed beforehand, the stored 1
        // below can only come from the bot's run.
        Assert.True(app.Host.RunUntil(() => app.Play.isInGame, 6f), "the bot did not start a game from home");
        Assert.Equal(1, bot.gamesStarted);
        Assert.Equal(1, app.Store.GetInt(StoreKeys.PRIVACY_AGREE));
        Assert.Equal(ScreenIds.Game, app.Current);
        Assert.True(app.Host.RunUntil(() => bot.placements > 0, 6f), "the bot did not play its game");
    }

    [Fact]
    public void TheBackKeyGoesFromTheBoardToHomeAndFromHomeQuits()
    {
        using var app = new AppRig().RunToHome();
        app.PlayFromHome();
        Assert.Equal(new[] { ScreenIds.Menu }, app.Screens.backStack);

        app.Host.PressBack();
        app.Host.RunFor(0.4f);
        Assert.Equal(ScreenIds.Menu, app.Current);
        Assert.False(app.Scene.Platform.QuitRequested);

        app.Host.PressBack();
        Assert.True(app.Scene.Platform.QuitRequested);
    }

    [Fact]
    public void TheSettingsGearOpensSettingOutAndTheInGameButtonsFollowVisibleButton()
    {
        using var app = new AppRig().RunToHome();
        // The recorder goes to the front of the popup list, so the gear opens it in place of the
        // real settings popup.
        var recorder = app.Record(PopupIds.SettingOut);
        app.PlayFromHome();
        var gear = app.Game.buttonsInGame.Single(b => b.gameObject.name == "SettingsButton");
        Assert.True(gear.IsInteractable());
        app.Press(gear);
        Assert.Single(recorder.shownWith);
        recorder.Hide(true);

        app.Game.VisibleButton(false);
        Assert.All(app.Game.buttonsInGame, b => Assert.False(b.interactable));
        app.Host.TapUI(gear);
        app.Host.RunFor(0.3f);
        // Still one showing: the tap on the disabled gear added none.
        Assert.Single(recorder.shownWith);
    }
}
