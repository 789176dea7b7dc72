/*
 * Plays the daily level end to end in a headless app and checks what it leaves in the store, the
 * analytics log and the visible panels. Tests build their own DailyRig, start the level through
 * PlayFrom or PlayDailyLevel, and may finish it with WinFixture, which needs the fixture's gap
 * still open and its piece still in slot 1. The time of day stands still until a test sets
 * rig.Clock.Now; running the host only lets frames and animations pass. That lets midnight fall at
 * an exact step, between starting a level and winning, replaying or looking at it.
 */
using Ormond.Level;
using PopUpFrameWork;
using ScreenFrameWork;
using LevelState = Ormond.Level.GameState;

namespace Blockwise.Tests.Daily;

/// <summary>Today's daily level: played from the tab or the home button, won, lost, replayed, resumed, across midnight.</summary>
public class DailyFlowTests
{
    [Fact]
    public void AWinThroughThePointerFromTheDailyTabStarsTheDayAndHomeComesBackToTheTab()
    {
        using var rig = new DailyRig();
        Assert.True(rig.HomeButton.newEventGo.activeSelf, "today is not won: the badge shows");
        var panel = rig.OpenTab();
        Assert.True(panel.playButton.activeSelf);
        Assert.False(panel.completePanel.activeSelf);
        Assert.False(DailyRig.StarShown(rig.Cell(23)));

        rig.PlayFrom(panel);
        // A daily level's number is the day of the month, so 23 December selects level 23.
        Assert.Equal((23, LevelType.DailyChallenge), (rig.Levels.levelNum, rig.Levels.levelType));
        Assert.NotNull(AnalyticsLog.Instance.Last(AnalyticsEvents.DAILY_PLAY));
        var start = AnalyticsLog.Instance.Last(AnalyticsEvents.DAILY_LEVEL_START);
        Assert.Equal(0, (int)start.Parameters[AnalyticsParam.FINISHED]);
        Assert.Equal("Daily · 23 Dec", rig.App.Scene.FindObjectOfType<LevelCounter>().label.text);

        rig.WinFixture();
        // The date's flag and the running total are read while the win popup is still open, so
        // neither may depend on the player going home.
        Assert.Equal(1, rig.Store.GetInt(StoreKeys.DailyChallengePassed(rig.Today)));
        Assert.Equal(1, rig.Store.GetInt(StoreKeys.DAILY_TOTAL_FINISH));
        var win = rig.WinPopup;
        Assert.False(win.nextButton.activeSelf, "a daily win never offers a next level");
        Assert.Equal(("Daily complete", "23 December"), (win.titleText.text, win.levelText.text));
        var end = AnalyticsLog.Instance.Last(AnalyticsEvents.DAILY_LEVEL_END);
        Assert.Equal((23, 1, 1), ((int)end.Parameters[AnalyticsParam.LEVEL_NAME], (int)end.Parameters[AnalyticsParam.SUCCESS], (int)end.Parameters[AnalyticsParam.DAILY_FINISH_TOTAL]));
        // The saved board of day 23 is emptied by the win; the slot is keyed by day number alone,
        // so a leftover would be there for the next 23rd.
        Assert.Equal("", rig.Store.GetString(StoreKeys.DataInDailyLevel(23)));

        rig.App.Press(win.homeButton, 0.6f);
        Assert.Equal(ScreenIds.Daily, rig.App.Current);
        Assert.Equal(Tabbar.DAILY_TAB, rig.App.Tabbar.selectedIndex);
        Assert.False(rig.HomeButton.newEventGo.activeSelf, "the badge goes with the win");
        panel = rig.Panel;
        Assert.True(panel.completePanel.activeSelf);
        Assert.False(panel.playButton.activeSelf);
        var today = rig.Cell(23);
        Assert.True(DailyRig.StarShown(today) && DailyRig.MarkerShown(today));
        // A won day shows its star in place of its number, so the label is empty rather than "23".
        Assert.Equal("", DailyRig.Label(today));
        Assert.Equal("1 day won in December", panel.wonText.text);
        Assert.Empty(rig.App.Errors);
    }

    [Fact]
    public void TheHomeButtonOpensThePopupWhosePlayStartsTodaysLevelAndWhichKnowsWhenTodayIsDone()
    {
        using var rig = new DailyRig();
        rig.App.Press(rig.HomeButton, 0.5f);
        Assert.True(rig.Popup.isShowing);
        Assert.NotNull(AnalyticsLog.Instance.Last(AnalyticsEvents.SHOW_DAILYPOP));
        var panel = rig.Popup.dailyPanel;
        // The popup reuses the tab's panel type without a calendar, so panel code has to cope with
        // a null datePicker.
        Assert.Null(panel.datePicker);
        Assert.Equal("Wednesday, 23 December", panel.dateText.text);
        Assert.True(panel.emptyTrackHint.activeSelf);
        Assert.False(panel.starSegmentRoot.activeSelf);

        rig.PlayFrom(panel);
        Assert.False(rig.Popup.isShowing);
        rig.WinFixture();
        rig.App.Press(rig.WinPopup.homeButton, 0.6f);

        // Home after a daily win leads to the daily tab, so the home tab has to be selected before
        // its daily button can be pressed again.
        rig.App.Tabbar.SwitchScreen(GameOverPopup.HOME_TAB);
        rig.Host.RunFor(0.4f);
        rig.App.Press(rig.HomeButton, 0.5f);
        panel = rig.Popup.dailyPanel;
        Assert.True(panel.completePanel.activeSelf);
        Assert.False(panel.playButton.activeSelf);
        // 14 hours to midnight puts the rig's clock at 10:00:00; the exact figure also shows that
        // the frames run so far have not moved it.
        Assert.Equal("Next challenge in 14:00:00", panel.countdownText.text);
        rig.App.Press(panel.closeButton, 0.5f);
        Assert.False(rig.Popup.isShowing);
    }

    [Fact]
    public void AKilledDailyResumesThatDayAndTheSameDayNumberInAnotherMonthStartsAfresh()
    {
        using var dir = new Storage.TempDirectory();
        var store = KeyValueStore.OpenFile(dir.Path);
        using (var rig = new DailyRig(store: store))
        {
            rig.PlayFrom(rig.OpenTab());
            Assert.Equal("2026-12-23", rig.Store.GetString(StoreKeys.DAY_RECORD_KEY));
            Assert.True(rig.Place(0, 4, 0));
            // One frame passes after the drop and nothing else: no trip home and no closing of the
            // level that could save the board on the way out.
            rig.Host.RunFrames(1);
            // Killed here: only what the store has committed survives.
        }

        // The second store opens the same directory while the first is still undisposed, so the
        // resumed board can only come from what was already on disk.
        using var reopened = KeyValueStore.OpenFile(dir.Path);
        using (var rig = new DailyRig(store: reopened))
        {
            rig.PlayFrom(rig.OpenTab());
            // The piece dropped at row 4, column 0 also covers column 1, so both cells must be
            // back.
            Assert.True(rig.CellShown(4, 0) && rig.CellShown(4, 1), "the same day resumes the board it left");
            Assert.False(rig.PieceInSlot(0), "and its tray");

            // Day 23 is left unfinished here, so its slot still holds a board when January's day
            // 23 is played below.
            rig.Game.GoHome();
            rig.Clock.Now = new DateTime(2026, 12, 24, 9, 0, 0);
            rig.Host.RunFor(0.5f);
            rig.PlayFrom(rig.OpenTab());
            Assert.Equal(24, rig.Levels.levelNum);
            Assert.False(rig.CellShown(4, 0), "the next day is the next day's level, new");

            rig.Game.GoHome();
            rig.Clock.Now = new DateTime(2027, 1, 23, 9, 0, 0);
            rig.Host.RunFor(0.5f);
            rig.PlayFrom(rig.OpenTab());
            Assert.Equal("2027-01-23", rig.Store.GetString(StoreKeys.DAY_RECORD_KEY));
            // DataInDailyLevel takes only the day number, so 23 December and 23 January share one
            // slot. The unfinished December board is still in it and must not be resumed.
            Assert.False(rig.CellShown(4, 0) || rig.CellShown(4, 1), "a month later day 23 is a new game");
            Assert.True(rig.PieceInSlot(0));
        }
        // Disposed only after the second rig has done its checks, so closing this store cannot
        // have helped the resume.
        store.Dispose();
    }

    [Fact]
    public void AWinAfterMidnightMarksTheNewDateAndASecondWinThatDayCountsTwice()
    {
        using var rig = new DailyRig(now: new DateTime(2026, 12, 23, 23, 59, 30));
        rig.PlayFrom(rig.OpenTab());
        // Forty seconds later the level in play is still number 23, but the win is filed under the
        // clock's date at the moment of winning, the 24th.
        rig.Clock.Now = new DateTime(2026, 12, 24, 0, 0, 10);
        rig.WinFixture();
        Assert.Equal(0, rig.Store.GetInt(StoreKeys.DailyChallengePassed(new DateTime(2026, 12, 23))));
        Assert.Equal(1, rig.Store.GetInt(StoreKeys.DailyChallengePassed(new DateTime(2026, 12, 24))));

        // Played again the same day (today's is day 24 now): the date stays won and the total counts both wins.
        rig.App.Press(rig.WinPopup.homeButton, 0.6f);
        // Started by a direct call because a panel hides its play button once today is won.
        rig.Game.PlayDailyLevel();
        rig.Host.RunFor(0.3f);
        Assert.Equal(24, rig.Levels.levelNum);
        rig.WinFixture();
        Assert.Equal(1, rig.Store.GetInt(StoreKeys.DailyChallengePassed(new DateTime(2026, 12, 24))));
        Assert.Equal(2, rig.Store.GetInt(StoreKeys.DAILY_TOTAL_FINISH));
    }

    [Fact]
    public void TheDayIsSavedWonTheMomentTheWinIsRecorded()
    {
        using var rig = new DailyRig();
        rig.PlayFrom(rig.OpenTab());
        rig.Host.RunFrames(2);
        // No frame runs between this assignment and the checks, so the setter itself must both
        // record the win and commit it to the store.
        rig.Levels.GameState = LevelState.PreWin;
        Assert.False(rig.Store.IsDirty, "nothing of the win waits for the end of the frame");
        Assert.True(rig.Daily.IsChallengeCompleted(rig.Today));
    }

    /// <summary>The two ways to replay a daily level from inside it.</summary>
    public static TheoryData<string> Replays => new() { PopupIds.SettingOut, PopupIds.LevelFailed };

    /// <summary>
    /// Runs once per popup. The level started as day 23 and the clock has since passed midnight, so
    /// the slot to empty (23) and the level to start (24) differ; using today's number for both
    /// would leave the old board in slot 23.
    /// </summary>
    [Theory]
    [MemberData(nameof(Replays))]
    public void AReplayAfterMidnightEmptiesTheSlotOfTheDayPlayedAndStartsToday(string popupId)
    {
        using var rig = new DailyRig(now: new DateTime(2026, 12, 23, 23, 58, 0));
        rig.PlayFrom(rig.OpenTab());
        Assert.True(rig.Place(0, 4, 0));
        rig.Host.RunFrames(1);
        // Proves that the move was saved, without which the empty slot checked after the replay
        // would mean nothing.
        Assert.NotEqual("", rig.Store.GetString(StoreKeys.DataInDailyLevel(23)));

        rig.Clock.Now = new DateTime(2026, 12, 24, 0, 1, 0);
        rig.App.Popups.Show(popupId);
        rig.Host.RunFor(0.4f);
        var replay = popupId == PopupIds.SettingOut
            ? ((SettingPopup)rig.App.Popups.GetPopupById(popupId)).replayButton
            : ((LevelFailedPopup)rig.App.Popups.GetPopupById(popupId)).replayButton;
        rig.App.Press(replay, 0.5f);

        Assert.Equal("", rig.Store.GetString(StoreKeys.DataInDailyLevel(23)));
        Assert.Equal((24, LevelType.DailyChallenge), (rig.Levels.levelNum, rig.Levels.levelType));
        Assert.False(rig.CellShown(4, 0));
        Assert.Empty(rig.App.Errors);
    }

    [Fact]
    public void HomeFromTheFailedPopupOfADailyLevelGoesBackToTheDailyTab()
    {
        using var rig = new DailyRig();
        rig.PlayFrom(rig.OpenTab());
        // The popup is shown directly instead of playing the board to a loss; only its text and
        // its way home are under test.
        rig.App.Popups.Show(PopupIds.LevelFailed);
        rig.Host.RunFor(0.4f);
        var failed = (LevelFailedPopup)rig.App.Popups.GetPopupById(PopupIds.LevelFailed);
        Assert.Equal("23 December", failed.levelText.text);
        rig.App.Press(failed.homeButton, 0.6f);
        Assert.Equal(ScreenIds.Daily, rig.App.Current);
        Assert.Equal(Tabbar.DAILY_TAB, rig.App.Tabbar.selectedIndex);
        Assert.True(rig.Panel.playButton.activeSelf);
    }

    [Fact]
    public void TheLevelOfADayIsTheRecordOfItsDayOfTheMonthSoDay31WaitsForALongMonth()
    {
        // Uses the shipped levels, since the fixtures cover only days 23 and 24.
        using var rig = new DailyRig(shipped: true);
        var played = new List<int>();
        // Covers 61 days, both ends included: 30 in November and 31 in December, so level 31 is
        // reached only on the last pass.
        for (var day = new DateTime(2026, 11, 1, 9, 0, 0); day <= new DateTime(2026, 12, 31, 9, 0, 0); day = day.AddDays(1))
        {
            rig.Clock.Now = day;
            rig.Game.PlayDailyLevel();
            Assert.True(rig.Game.IsDailyLevel, $"no daily level on {day:d}");
            // Compares the number asked for with the number inside the loaded record, which
            // catches a record stored under the wrong day.
            Assert.Equal((day.Day, day.Day), (rig.Levels.levelNum, rig.Levels.level.num));
            Assert.IsType<DailyBlockLevel>(rig.Levels.level);
            if (day.Month == 11) played.Add(rig.Levels.levelNum);
            rig.Game.GoHome();
        }
        Assert.Equal(Enumerable.Range(1, 30), played);
        Assert.Empty(rig.App.Errors);
    }

    [Fact]
    public void APageLeftOpenOverMidnightOffersTheNewDay()
    {
        // Seeds the 23rd as won and opens two seconds before midnight, so the page starts in its
        // completed state with the countdown nearly out.
        using var rig = new DailyRig(s => s.SetInt(StoreKeys.DailyChallengePassed(new DateTime(2026, 12, 23)), 1),
            now: new DateTime(2026, 12, 23, 23, 59, 58));
        var panel = rig.OpenTab();
        Assert.True(panel.completePanel.activeSelf);
        Assert.Equal("Next challenge in 00:00:02", panel.countdownText.text);
        Assert.False(rig.HomeButton.newEventGo.activeSelf);

        rig.Clock.Now = new DateTime(2026, 12, 24, 0, 0, 1);
        // Nothing is pressed after the clock moves: the open page and the home button must notice
        // the new date within two frames.
        rig.Host.RunFrames(2);
        Assert.True(panel.playButton.activeSelf);
        Assert.False(panel.completePanel.activeSelf);
        Assert.Equal("Thursday, 24 December", panel.dateText.text);
        Assert.True(DailyRig.MarkerShown(rig.Cell(24)));
        Assert.False(DailyRig.MarkerShown(rig.Cell(23)));
        // The star belongs to the date and stays on the 23rd, while the today marker follows the
        // clock to the 24th.
        Assert.True(DailyRig.StarShown(rig.Cell(23)));
        Assert.True(rig.HomeButton.newEventGo.activeSelf, "a new day brings the badge back");
    }
}
