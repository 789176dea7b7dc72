/*
 * Plays levels from start to win, loss, replay or resume and checks the popups, the saved data and
 * the analytics on the way. LevelFlowTests builds a LevelRig with short level texts, clears cells
 * directly and moves the scene's time on by hand, so the delays of the win sequence can be
 * measured. Most wins go through Won, which clears the top row of a OneGem level and leaves the
 * game in PreWin; the popups only follow as time runs. FirstLevelsThroughThePointerTests plays the
 * first levels in a whole AppRig instead, by pressing and dragging.
 */
using Ormond.Level;
using PopUpFrameWork;
using ScreenFrameWork;
using static Blockwise.Tests.Levels.LevelItemTests;
using LevelState = Ormond.Level.GameState;

namespace Blockwise.Tests.Levels;

public class LevelFlowTests
{
    /// <summary>A gem in a row of blocks: clearing that row wins the level.</summary>
    static string OneGem(int number, string extra = "") => Level(new[] { "g#######" }, null, "target Gem 1\n" + extra).Replace("level 1", "level " + number);

    /// <summary>
    /// Needs a level from OneGem, already being played: its gem is in the first text line, which is
    /// row 7. It returns with the state at PreWin and no popup awaited, so callers have to run the
    /// time on themselves.
    /// </summary>
    static LevelRig Won(LevelRig rig)
    {
        rig.Clear(rig.Row(7), 0.8f);
        Assert.Equal(LevelState.PreWin, rig.Levels.GameState);
        return rig;
    }

    [Fact]
    public void AWonLevelGoesThroughThePreWinPopupToTheWinPopupAndRecordsTheWin()
    {
        // Levels 1 and 2 start with stars because the last level reached is the first one without
        // them; winning level 3 then has to move it to 4.
        using var rig = new LevelRig(s => { s.SetInt("Level.001.StarsCount", 3); s.SetInt("Level.002.StarsCount", 3); }).WithLevels((3, OneGem(3)));
        rig.PlayLevel(3);
        var states = new List<LevelState>();
        var at = new Dictionary<LevelState, float>();
        // Notes each state with the scene time at which it came, so the delays below are
        // differences between entries. It is attached after PlayLevel, so the change to Playing is
        // not in the list.
        rig.Levels.OnGamestateChanged += (s, n) => { Assert.Equal(3, n); states.Add(s); at[s] = rig.Scene.time.time; };
        Assert.True(rig.Play.CanClickPiece);

        Won(rig);
        Assert.False(rig.Play.CanClickPiece);
        // The win, stars, score and next level are already stored here, before any popup has
        // opened, so leaving during the sequence would not lose them.
        Assert.Equal(1, rig.Store.GetInt(StoreKeys.WIN));
        Assert.Equal((3, 1000), (rig.Store.GetInt("Level.003.StarsCount"), rig.Store.GetInt("Level.003.Score")));
        Assert.Equal(4, rig.Progress.LastLevelReached());
        Assert.True(rig.LevelGame.win);

        // 0.6 s after the win the pre-win popup; 1.5 s later it hands over; 0.2 s later the win popup.
        Assert.True(rig.Host.RunUntil(() => rig.Showing(PopupIds.LevelPreWin), 1f));
        // The last argument compares to one decimal, which leaves room for the length of a frame.
        Assert.Equal(0.6f, rig.Scene.time.time - at[LevelState.PreWin], 1);
        Assert.True(rig.Host.RunUntil(() => rig.Levels.GameState == LevelState.PreWinAnimation, 2f));
        Assert.Equal(1.5f, at[LevelState.PreWinAnimation] - at[LevelState.PreWin] - 0.6f, 1);
        Assert.False(rig.Showing(PopupIds.LevelPreWin));
        Assert.False(rig.Showing(PopupIds.LevelWin));
        Assert.True(rig.Host.RunUntil(() => rig.Showing(PopupIds.LevelWin), 1f));
        Assert.Equal(0.2f, at[LevelState.Win] - at[LevelState.PreWinAnimation], 1);
        Assert.Equal(new[] { LevelState.PreWin, LevelState.PreWinAnimation, LevelState.Win }, states);
        Assert.Equal(0, rig.Levels.playTimes);
        // The won attempt is emptied: nothing replays a board that is won at once.
        Assert.Equal("", rig.Store.GetString(StoreKeys.DataInLevel(3)));
        var end = AnalyticsLog.Instance.Last(AnalyticsLog.LEVEL_END);
        Assert.Equal((3, 1), ((int)end.Parameters[AnalyticsLog.LEVEL_NAME], (int)end.Parameters["success"]));
        Assert.Equal("Lv 3", ((LevelWinPopup)rig.Popup(PopupIds.LevelWin)).levelText.text);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void TheWinIsSavedTheMomentItIsRecorded()
    {
        using var rig = new LevelRig().WithLevels((2, OneGem(2))).PlayLevel(2);
        // Lets the writes from starting the level reach the store first; otherwise a dirty store
        // could not be told apart from an unsaved win.
        rig.Host.RunFrames(2);
        Assert.False(rig.Store.IsDirty);
        // Sets the state directly, without clearing the board. No frame runs before the checks, so
        // a clean store right after this line means that the win was saved within the assignment.
        rig.Levels.GameState = LevelState.PreWin;
        Assert.False(rig.Store.IsDirty, "the stars wait for the end of the frame");
        Assert.Equal(3, rig.Progress.GetStars(2));
    }

    /// <summary>
    /// Levels 9, 10, 14 and 17 end a stretch of the map and offer no next level. Level 95 lies
    /// beyond the 90 levels of the map and does offer one.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, false)]
    [InlineData(11, true)]
    [InlineData(14, false)]
    [InlineData(17, false)]
    [InlineData(20, true)]
    [InlineData(95, true)]
    public void TheWinPopupOffersTheNextLevelExceptAtTheEndsOfAStretch(int level, bool next)
    {
        // Level 95 plays the record of level 10.
        using var rig = new LevelRig().WithLevels((level, OneGem(level)), (10, OneGem(10)));
        rig.PlayLevel(level);
        // The win popup needs 0.6 + 1.5 + 0.2 = 2.3 seconds after the win, so 2.5 seconds is
        // enough for it to open. Other tests here rely on the same sum.
        Won(rig).Host.RunFor(2.5f);
        var popup = (LevelWinPopup)rig.Popup(PopupIds.LevelWin);
        Assert.True(popup.isShowing);
        Assert.Equal(next, popup.nextButton.activeSelf);
        Assert.Equal($"Lv {level}", popup.levelText.text);
        // The part after && limits the daily check to levels up to 90; for level 95 the condition
        // is false whatever ShowsNext returns.
        Assert.False(LevelWinPopup.ShowsNext(level, daily: true, 90) && level <= 90, "a daily win never offers a next level");
    }

    [Fact]
    public void NextStartsTheNextLevelWithItsOwnBoardAndABarThatCanWinIt()
    {
        // The number comes in with the extra lines here, so the "level 1" line is taken out to
        // leave the record with one number.
        var second = Level(new[] { "........", "a#######" }, null, "target Acorn 1\nlevel 3").Replace("level 1\n", "");
        using var rig = new LevelRig(s => s.SetInt("Level.001.StarsCount", 3)).WithLevels((2, OneGem(2)), (3, second));
        rig.PlayLevel(2);
        Won(rig).Host.RunFor(2.5f);
        var popup = (LevelWinPopup)rig.Popup(PopupIds.LevelWin);
        rig.Host.TapUI(popup.nextButtonControl);
        rig.Host.RunFor(0.8f);

        Assert.False(popup.isShowing);
        Assert.Equal((3, LevelState.Playing), (rig.Levels.levelNum, rig.Levels.GameState));
        // The picture shows an acorn as 'A', although the level text writes it as 'a'.
        Assert.Equal(new[] { "........", "A#######" }, rig.Picture().Take(2));
        var target = rig.Targets.Single();
        Assert.Equal(LevelItemNames.Acorn, target.targetBind.Key);
        // The bar on screen is counted as well as the manager's list: a gem target left over from
        // level 2 could never be met in level 3.
        Assert.Single(rig.Scene.FindObjectOfType<TargetContainer>().GetComponentsInChildren<TargetObject>());
        Assert.True(rig.Play.CanClickPiece);
        // The acorn is in the second text line, which is row 6. Clearing it must win, which shows
        // that the new target is really connected to the new board.
        rig.Clear(rig.Row(6), 0.8f);
        Assert.Equal(LevelState.PreWin, rig.Levels.GameState);
        Assert.Equal(AnalyticsEvents.LEVEL_END_NEXT, AnalyticsLog.Instance.Last(AnalyticsEvents.LEVEL_END_NEXT).Name);
    }

    /// <summary>
    /// Level 42 is on the grid, so home leads back to it. Level 95 is beyond the grid and leads to
    /// the home screen.
    /// </summary>
    [Theory]
    [InlineData(42, ScreenIds.Activity, Tabbar.ACTIVITY_TAB)]
    [InlineData(95, ScreenIds.Menu, GameOverPopup.HOME_TAB)]
    public void HomeFromAWonLevelEndsOnTheLevelGridOrHomeBeyondIt(int level, string screen, int tab)
    {
        using var rig = new LevelRig().WithLevels((level, OneGem(level)), (10, OneGem(10)));
        rig.PlayLevel(level);
        Won(rig).Host.RunFor(2.5f);
        rig.Host.TapUI(((LevelWinPopup)rig.Popup(PopupIds.LevelWin)).homeButton);
        rig.Host.RunFor(0.6f);
        Assert.Equal(screen, ScreenManager.Instance.CurrentScreenId);
        Assert.Equal(tab, Tabbar.Instance.selectedIndex);
        Assert.False(rig.Play.isInGame);
    }

    [Fact]
    public void ALostLevelShowsTheFailedPopupAndReplayStartsItAfresh()
    {
        using var rig = new LevelRig().WithLevels((4, OneGem(4)));
        rig.PlayLevel(4);
        var start = rig.Picture();
        // Removes a plain block and not the gem in column 0. The board then differs from the start
        // while the target stays open, so the replay has something to restore.
        rig.Clear(new[] { rig.Cell(7, 3) }, 0.2f);
        Assert.NotEqual(start, rig.Picture());

        // The loss is forced through the flag and a direct call, so the popup can be checked
        // without running any frames.
        rig.Play.IsGameOver = true;
        rig.Game.GameOverProccess();
        var failed = (LevelFailedPopup)rig.Popup(PopupIds.LevelFailed);
        Assert.True(failed.isShowing);
        Assert.Equal("Lv 4", failed.levelText.text);
        // A lost attempt is emptied in the store, so the replay cannot resume the lost board.
        Assert.Equal("", rig.Store.GetString(StoreKeys.DataInLevel(4)));
        Assert.False(rig.Showing(PopupIds.GameOver));

        rig.Host.RunFor(0.4f);
        rig.Host.TapUI(failed.replayButton);
        rig.Host.RunFor(0.5f);
        Assert.False(failed.isShowing);
        // playTimes counts attempts at this level: the first try and the replay make 2.
        Assert.Equal((4, 2), (rig.Levels.levelNum, rig.Levels.playTimes));
        Assert.Equal(start, rig.Picture());
        Assert.Equal("0/1", rig.Targets.Single().countUI.text);
        Assert.NotNull(AnalyticsLog.Instance.Last(AnalyticsEvents.REPLAY_LEVEL));
    }

    [Fact]
    public void RestartInTheSettingsStartsTheLevelAfreshAndLeavesTheEndlessGameAlone()
    {
        using var rig = new LevelRig().WithLevels((4, OneGem(4)));
        rig.PlayLevel(4);
        var start = rig.Picture();
        // Taken after the level has started and compared at the end: a restart that went to the
        // endless game would write its board under this key.
        string endless = rig.Store.GetString(StoreKeys.DATA_IN_GAME, "");
        rig.Clear(new[] { rig.Cell(7, 5) }, 0.2f);
        var settings = (SettingPopup)rig.Popup(PopupIds.SettingOut);
        rig.Popups.Show(PopupIds.SettingOut);
        rig.Host.RunFor(0.4f);
        rig.Host.TapUI(settings.replayButton);
        rig.Host.RunFor(0.5f);
        Assert.True(rig.Game.InLevel);
        Assert.Equal((4, 2), (rig.Levels.levelNum, rig.Levels.playTimes));
        Assert.Equal(start, rig.Picture());
        Assert.Equal(endless, rig.Store.GetString(StoreKeys.DATA_IN_GAME, ""));
    }

    [Fact]
    public void OnlyEveryOtherFailedAttemptAsksForAnInterstitial()
    {
        using var rig = new LevelRig(ads: true).WithLevels((4, OneGem(4)));
        var failed = (LevelFailedPopup)rig.Popup(PopupIds.LevelFailed);
        int Asked() => AnalyticsLog.Instance.Events.Count(e => e.Name == AnalyticsEvents.LEVEL_FAILED_INTER);
        var counts = new List<int>();
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            rig.PlayLevel(4);
            // Waits until an ad could be shown. Without this, a count of 0 might only mean that no
            // ad was ready, not that the attempt was skipped.
            Assert.True(rig.Host.RunUntil(() => AdManager.Instance.CanShowInterstitial(), 10f));
            // The log keeps the events of earlier attempts, so each attempt is measured as a
            // difference.
            int before = Asked();
            rig.Play.IsGameOver = true;
            rig.Game.GameOver();
            Assert.True(failed.isShowing);
            counts.Add(Asked() - before);
            failed.Hide(false);
            rig.Host.RunFor(0.4f);
        }
        // The first failure does not ask, the second does and the third does not.
        Assert.Equal(new[] { 0, 1, 0 }, counts);
    }

    [Fact]
    public void ALevelWonByItsLastMoveIsNotLostWhenNothingFitsAfterIt()
    {
        // Every row above the bottom has one hole, so after the bottom row goes no 2x2 square fits.
        var rows = new[] { "#######.", "######.#", "#####.##", "####.###", "###.####", "##.#####", "#.######", "g#####.." };
        var text = Level(rows, null, "target Gem 1\npieces line2_h square2 square2");
        using var rig = new LevelRig().WithLevels((1, text)).PlayLevel(1);
        // Puts the two-cell line from slot 0 into columns 6 and 7 of row 0. That completes the row
        // with the gem and leaves two squares in the tray.
        Assert.True(rig.Place(0, 0, 6));
        // Longer than the 2.3 seconds of the win sequence, so a late failed or second-chance popup
        // would show up as well.
        rig.Host.RunFor(4f);

        Assert.True(rig.Showing(PopupIds.LevelWin));
        Assert.False(rig.Showing(PopupIds.LevelFailed));
        Assert.False(rig.Showing(PopupIds.SecondChance));
        Assert.Equal(LevelState.Win, rig.Levels.GameState);
    }

    [Fact]
    public void AScoreLevelIsWonOnceHoweverOftenTheScorePassesItsTarget()
    {
        var text = Level(new[] { "#......." }, null, "mode scoretarget\nscore 40");
        using var rig = new LevelRig().WithLevels((6, text.Replace("level 1", "level 6"))).PlayLevel(6);
        int preWins = 0;
        rig.Levels.OnGamestateChanged += (s, _) => { if (s == LevelState.PreWin) preWins++; };
        // The scores are 15, 30, 45, 60 and 75. The third step passes the target of 40 and the
        // last two are above it again, so a win that was not guarded would be counted three times.
        for (int i = 0; i < 5; i++) rig.Game.UpdateScore(15);
        rig.Host.RunFor(3f);
        Assert.Equal(1, preWins);
        Assert.Single(AnalyticsLog.Instance.Events, e => e.Name == AnalyticsLog.LEVEL_END);
        Assert.Equal(LevelState.Win, rig.Levels.GameState);
    }

    [Fact]
    public void LeavingDuringTheWinSequenceLeavesTheNextAttemptAlone()
    {
        using var rig = new LevelRig().WithLevels((2, OneGem(2)), (3, OneGem(3)));
        rig.PlayLevel(2);
        Won(rig);
        // Leaves 0.3 seconds into the sequence, before the pre-win popup is due at 0.6 seconds, so
        // its remaining steps are still waiting when the screen changes.
        rig.Host.RunFor(0.3f);
        ScreenManager.Instance.Show(ScreenIds.Menu);
        rig.Host.RunFor(0.2f);
        rig.PlayLevel(3);
        // Outlasts the whole win sequence of level 2. A step of it that was still waiting would
        // have changed the state of level 3 by now.
        rig.Host.RunFor(4f);
        Assert.Equal(LevelState.Playing, rig.Levels.GameState);
        Assert.False(rig.Showing(PopupIds.LevelWin));
        Assert.False(rig.Showing(PopupIds.LevelPreWin));
        Assert.Equal(0, rig.Progress.GetStars(3));
        Assert.True(rig.Play.CanClickPiece);
    }

    [Fact]
    public void ThePreWinPopupIgnoresTheBackKeyAndHiddenEarlyStillLeadsToTheWin()
    {
        using var rig = new LevelRig().WithLevels((2, OneGem(2))).PlayLevel(2);
        Won(rig).Host.RunFor(0.7f);
        var prewin = rig.Popup(PopupIds.LevelPreWin);
        Assert.True(prewin.isShowing);
        rig.Host.PressBack();
        Assert.True(prewin.isShowing);
        // Hidden about 0.1 seconds after opening instead of after its 1.5 seconds. The win popup
        // still has to follow after the usual 0.2 seconds, which the next 0.3 seconds cover.
        prewin.Hide(true);
        rig.Host.RunFor(0.3f);
        Assert.Equal(LevelState.Win, rig.Levels.GameState);
        Assert.True(rig.Showing(PopupIds.LevelWin));
    }

    [Fact]
    public void AWonLevelOnTheMapIsNotPlayedAgainAndOtherWaysInStartTheLastLevelReached()
    {
        using var rig = new LevelRig(s =>
        {
            s.SetInt("Level.001.StarsCount", 3);
            s.SetInt("Level.002.StarsCount", 3);
        });
        rig.Progress.CurrentLevel = 4;
        // Level 2 already has stars, so asking for it neither starts a level nor moves
        // CurrentLevel away from 4.
        rig.LevelGame.OpenMenuPlay(2);
        Assert.Equal(4, rig.Progress.CurrentLevel);
        Assert.False(rig.Game.InLevel);

        rig.Progress.SelectLevel(2);
        Assert.False(rig.Game.InLevel);

        // The game-over popup's way into the levels plays the first level without stars.
        var over = (GameOverPopup)rig.Popup(PopupIds.GameOver);
        rig.Popups.Show(PopupIds.GameOver, new object[] { 1, 1 });
        rig.Host.RunFor(0.3f);
        over.OnEventPlayLevel();
        rig.Host.RunFor(0.3f);
        // Level 3 is the first without stars. It is chosen even though CurrentLevel was set to 4
        // above.
        Assert.Equal((true, 3), (rig.Game.InLevel, rig.Levels.levelNum));
    }

    [Fact]
    public void TheLastLevelReachedHasNoUpperBound()
    {
        using var rig = new LevelRig(s =>
        {
            // Gives stars to 250 levels without a gap, far more than the map's 90; the count has
            // to go on to 251.
            for (int n = 1; n <= 250; n++) s.SetInt(string.Format("Level.{0:000}.StarsCount", n), 3);
        });
        Assert.Equal(251, rig.Progress.LastLevelReached());
        Assert.Equal(251, rig.Progress.CurrentLevel);
    }

    [Fact]
    public void AKilledLevelResumesWithItsBoardItemsLayersOverlaysAndTargets()
    {
        // Both rigs get this store. The first is disposed before the second is built, so the
        // second has to rebuild the level from what was saved.
        var store = KeyValueStore.InMemory();
        string[] before;
        List<(string, int)> targets;
        using (var rig = new LevelRig(store: store))
        {
            // Has to be set before PlayLevel, in both rigs, so that level 1 is read from the
            // fixtures.
            rig.Levels.levelContent = LevelFileTests.Fixtures;
            rig.PlayLevel(1);
            // The iced gem keeps one layer of ice; two gems, a thin ice and a crate of one layer go; the others peel.
            foreach (int row in new[] { 0, 2, 4 }) rig.Clear(rig.Row(row), 1f);
            before = rig.Picture();
            targets = rig.Targets.Select(t => (t.targetBind.Key, t.Count)).ToList();
            // Count is what is still to be collected: of three gems two are gone, leaving 1, and
            // of three crates the single-layer one is gone, leaving 2.
            Assert.Equal(new[] { ("Gem", 1), ("Crate", 2), ("Snail", 1), ("Box", 1), ("Ice", 2) }, targets);
        }
        using (var rig = new LevelRig(store: store))
        {
            rig.Levels.levelContent = LevelFileTests.Fixtures;
            rig.PlayLevel(1);
            Assert.Equal(before, rig.Picture());
            Assert.Equal(targets, rig.Targets.Select(t => (t.targetBind.Key, t.Count)).ToList());
            // Each of these lost one layer before the restart: the ice on the gem and on the block
            // went from 2 to 1, and the crates from 2 to 1 and from 3 to 2. A fresh start would
            // show the higher numbers.
            Assert.Equal(1, rig.Cell(0, 2).OverlapItem.itemDetail.overlapLayer);
            Assert.Equal(1, rig.Cell(2, 3).OverlapItem.layeredBlock.currentLayer);
            Assert.Equal((1, 2), (rig.Cell(4, 3).BlockItem.itemDetail.layer, rig.Cell(4, 4).BlockItem.layeredBlock.currentLayer));
            // Resuming continues the same attempt, so it is not counted as another one.
            Assert.Equal(1, rig.Levels.playTimes);
        }
    }

    [Fact]
    public void TheFailedPopupPutsItsScoreMarkerWithinTheBar()
    {
        var text = Level(new[] { "#......." }, null, "mode scoretarget\nscore 500");
        using var rig = new LevelRig().WithLevels((1, text)).PlayLevel(1);
        var failed = (LevelFailedPopup)rig.Popup(PopupIds.LevelFailed);
        float width = failed.scoreProgressImage.rectTransform.rect.width;
        // The share is score divided by target, kept between 0 and 1: 250 of 500 gives 0.5, while
        // 900 of 500 would be 1.8 and is held at 1. The text still shows the full score.
        foreach (var (score, share) in new[] { (250, 0.5f), (0, 0f), (900, 1f) })
        {
            rig.Slot.currentScore = score;
            failed.InitUI();
            Assert.Equal(width * share, failed.headerGo.anchoredPosition.X, 3);
            Assert.Equal(share, failed.scoreProgressImage.fillAmount, 3);
            Assert.Equal(score.ToString(), failed.curScoreText.text);
        }
    }
}

/// <summary>The first levels played as a player does: every press and drag through the pointer.</summary>
public class FirstLevelsThroughThePointerTests
{
    [Fact]
    public void HomeLevelsWinLevelOneThenLevelTwoAndNextStartsLevelThree()
    {
        using var app = new Screens.AppRig().RunToHome();
        var rig = new PointerPlay(app);

        app.OpenLevelFromGrid(1);
        Assert.Equal((ScreenIds.Game, 1), (app.Current, LevelManager.Instance.levelNum));
        Assert.Equal("0/4", LevelManager.Instance.targetObjects.Single().countUI.text);
        // The square fills both gaps at once: two rows, four gems.
        Assert.True(rig.Place(1, 0, 6));
        rig.WaitFor(PopupIds.LevelPreWin);
        rig.WaitFor(PopupIds.LevelWin);
        var win = (LevelWinPopup)app.Popups.GetPopupById(PopupIds.LevelWin);
        Assert.False(win.nextButton.activeSelf, "level 1 ends a stretch of the map");
        Assert.Equal(3, LevelGameManager.Instance.Progress.GetStars(1));
        app.Press(win.homeButton, 0.6f);
        Assert.Equal(ScreenIds.Activity, app.Current);
        // The cells count from 0, so Cells[0] is level 1.
        Assert.False(app.Activity.levelGridManager.Cells[0].rootGo.activeSelf, "level 1 shows as won");

        app.OpenLevelFromGrid(2);
        Assert.Equal(2, LevelManager.Instance.levelNum);
        // Level 2 takes two pieces, so the first drag must leave the level running for the second.
        Assert.True(rig.Place(0, 6, 1));
        Assert.True(rig.Place(1, 4, 6));
        rig.WaitFor(PopupIds.LevelWin);
        Assert.True(win.nextButton.activeSelf);
        app.Press(win.nextButtonControl, 1f);

        Assert.False(win.isShowing);
        Assert.Equal((3, LevelState.Playing), (LevelManager.Instance.levelNum, LevelManager.Instance.GameState));
        var acorns = LevelManager.Instance.targetObjects.Single();
        Assert.Equal((LevelItemNames.Acorn, "0/6"), (acorns.targetBind.Key, acorns.countUI.text));
        // The target asks for six acorns and the board starts with five, so clearing the starting
        // board alone does not win.
        Assert.Equal(5, app.Play.GetCurrentBoard.GetItems(LevelItemNames.Acorn).Count);
        Assert.True(app.Play.CanClickPiece);
        Assert.Empty(app.Errors);
    }

    /// <summary>Drags through the pointer of an app rig, as <see cref="LevelRig.Place"/> does.</summary>
    sealed class PointerPlay
    {
        readonly Screens.AppRig app;
        public PointerPlay(Screens.AppRig app) { this.app = app; }

        public bool Place(int slot, int row, int column) => Core.FingerPlay.Place(app.Host, slot, row, column, 0.3f);

        /// <summary>Until the popup is open and has zoomed in.</summary>
        public void WaitFor(string popup)
        {
            // Fails with the popup's name if it has not opened within 5 seconds of scene time.
            Assert.True(app.Host.RunUntil(() => app.Popups.GetPopupById(popup).isShowing, 5f), popup + " did not open");
            app.Host.RunFor(0.3f);
        }
    }
}
