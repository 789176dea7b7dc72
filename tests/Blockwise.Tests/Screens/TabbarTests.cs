/*
 * Drives the tab bar through an AppRig and checks that the current screen, the selected index and
 * the highlight stay in step. Tabs are addressed by their position in TabScreens: 0 records, 1
 * menu, 2 daily, 3 activity. Most tests press a tab or start a game, let the host run about 0.4 s
 * for the transition, then compare all three. Returning home from a game also counts towards the
 * rate popup, so the timing of that return is checked here too.
 */
using PopUpFrameWork;
using ScreenFrameWork;

namespace Blockwise.Tests.Screens;

/// <summary>The tab bar: switching, the highlight, hiding during a game, coming back, and the rate prompt count.</summary>
public class TabbarTests
{
    /// <summary>
    /// Checks all tabs, not just the selected one, so a highlight left on at the previous tab fails
    /// as well. A tab that is on has background alpha 1 and its image and title active; the others
    /// have alpha 0 and both inactive.
    /// </summary>
    static void AssertHighlight(Tabbar bar, int index)
    {
        Assert.Equal(index, bar.selectedIndex);
        for (int i = 0; i < bar.TabScreens.Length; i++)
        {
            bool on = i == index;
            Assert.Equal(on ? 1f : 0f, bar.hightlightBgs[i].GetComponent<CanvasGroup>().alpha);
            Assert.Equal(on, bar.hightlightImages[i].activeSelf);
            Assert.Equal(on, bar.hightLightTitles[i].activeSelf);
        }
    }

    [Fact]
    public void TheTabsAreTheFourHomeScreensAndHomeIsSelectedAtStart()
    {
        using var app = new AppRig().RunToHome();
        // The order matters: the indices used throughout these tests, and those logged with a
        // switch, are positions in this array.
        Assert.Equal(new[] { "records", "menu", "daily", "activity" }, app.Tabbar.TabScreens);
        Assert.All(app.Tabbar.TabScreens, id => Assert.NotNull(app.Screens.GetScreenById(id)));
        AssertHighlight(app.Tabbar, 1);
        Assert.True(app.Tabbar.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData(0, "records")]
    [InlineData(2, "daily")]
    [InlineData(3, "activity")]
    public void ATabShowsItsScreenHighlightsItselfAndIsLogged(int index, string screen)
    {
        using var app = new AppRig().RunToHome();
        app.Press(app.Tab(index));
        Assert.Equal(screen, app.Current);
        AssertHighlight(app.Tabbar, index);
        // Reads the latest event of that name, which must be the one from this press, with the
        // platform's details and the clock's time attached.
        var logged = AnalyticsLog.Instance.Last("tabbar_switch");
        Assert.Equal(index, logged.Parameters["index"]);
        Assert.Equal(app.Scene.Platform.Version, logged.Parameters["version"]);
        Assert.Equal(app.Scene.Platform.RegionName, logged.Parameters["region"]);
        Assert.Equal(app.Scene.Platform.LocalTimeShort(app.Clock.Now), logged.Parameters["local_time"]);

        // Back from any tab leads home, and from home the app quits.
        app.Host.PressBack();
        app.Host.RunFor(0.4f);
        Assert.Equal(ScreenIds.Menu, app.Current);
        AssertHighlight(app.Tabbar, 1);
        // The single back press was used up by going home, so it must not have asked the app to
        // quit as well.
        Assert.False(app.Scene.Platform.QuitRequested);
    }

    [Fact]
    public void PressingTheCurrentTabLogsAndHighlightsWithoutSwitching()
    {
        using var app = new AppRig().RunToHome();
        var switches = new List<(string, string)>();
        // Subscribed after the app has reached home, so switches made during start-up are not in
        // the list.
        app.Screens.OnSwitchingScreens += (from, to) => switches.Add((from, to));
        // A stale highlight is put right by the press.
        app.Tabbar.hightlightImages[1].SetActive(false);
        // Counted before the press, because the log may already hold events of this name; only the
        // difference of one matters.
        int logged = AnalyticsLog.Instance.Events.Count(e => e.Name == "tabbar_switch");

        app.Press(app.Tab(1));
        Assert.Empty(switches);
        Assert.Equal(ScreenIds.Menu, app.Current);
        AssertHighlight(app.Tabbar, 1);
        Assert.Equal(logged + 1, AnalyticsLog.Instance.Events.Count(e => e.Name == "tabbar_switch"));
    }

    [Fact]
    public void TheBarHidesDuringAGameAndComesBackOnTheSelectedTab()
    {
        using var app = new AppRig().RunToHome();
        app.PlayFromHome();
        Assert.False(app.Tabbar.gameObject.activeSelf);

        app.Host.PressBack();
        app.Host.RunFor(0.4f);
        Assert.Equal(ScreenIds.Menu, app.Current);
        Assert.True(app.Tabbar.gameObject.activeSelf);
        AssertHighlight(app.Tabbar, 1);
        // Leaving by the back button must also clear the in-game flag, not merely bring the bar
        // back.
        Assert.False(app.Play.isInGame);
    }

    [Fact]
    public void AGameStartedFromTheRecordsPageReturnsToTheRecordsTab()
    {
        // A saved game makes the records page offer to continue it.
        using var app = new AppRig(store => Core.SceneRig.SeedSlot(store, DataGameMode.CLASSIC_10X10, s => s.bestScore = 50)).RunToHome();
        app.Press(app.Tab(0));
        Assert.True(app.Records.continueButton.activeSelf);
        app.Press(app.Records.continueButton.GetComponent<Button>());
        Assert.Equal(ScreenIds.Game, app.Current);
        Assert.False(app.Tabbar.gameObject.activeSelf);

        // Back from the game leads to the tab it was started from, and only a second back goes on
        // to home.
        app.Host.PressBack();
        app.Host.RunFor(0.4f);
        Assert.Equal(ScreenIds.Records, app.Current);
        AssertHighlight(app.Tabbar, 0);
        app.Host.PressBack();
        app.Host.RunFor(0.4f);
        Assert.Equal(ScreenIds.Menu, app.Current);
    }

    [Fact]
    public void HomeFromTheGameOverPopupLandsOnTheHomeTab()
    {
        using var app = new AppRig().RunToHome();
        app.Press(app.Tab(3));
        app.Tabbar.SwitchScreen(1);
        app.Host.RunFor(0.4f);
        app.PlayFromHome();
        // The records tab was the last one looked at before this game.
        app.Tabbar.selectedIndex = 0;

        app.Popups.Show(PopupIds.GameOver, new object[] { 12, 40 });
        app.Host.RunFor(0.4f);
        var over = (GameOverPopup)app.Popups.GetPopupById(PopupIds.GameOver);
        Assert.True(over.isShowing);
        app.Press(over.homeButton);

        Assert.False(over.isShowing);
        Assert.Equal(ScreenIds.Menu, app.Current);
        Assert.True(app.Tabbar.gameObject.activeSelf);
        AssertHighlight(app.Tabbar, 1);
        // Going home through the popup counts as one return, just as the back button does.
        Assert.Equal(1, RatePrompt.PlayCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFifthReturnHomeOffersTheRatePopupUnlessTheGameIsRated(bool rated)
    {
        using var app = new AppRig(store => { if (rated) store.SetInt(StoreKeys.APP_RATED, 1); }).RunToHome();
        // Records each showing of the popup, so the test can count showings over all rounds and
        // not only see whether it is open now.
        var rate = app.Record(PopupIds.Rate);
        // Goes one round past the fifth to show that the popup is not offered again: the total is
        // 0 after rounds 1 to 4 and stays 1 after rounds 5 and 6.
        for (int round = 1; round <= 6; round++)
        {
            int before = rate.shownWith.Count;
            app.PlayFromHome();
            app.Host.PressBack();
            // The return is counted by 0.45 s but the popup must not be up yet; it has to appear
            // within the next 0.1 s. In round 5 the count is therefore still 0 here and 1 after
            // the second run.
            app.Host.RunFor(0.45f);
            Assert.Equal(round, RatePrompt.PlayCount);
            Assert.Equal(before, rate.shownWith.Count);
            app.Host.RunFor(0.1f);
            int expected = !rated && round >= 5 ? 1 : 0;
            Assert.True(expected == rate.shownWith.Count, $"after return {round}: rate shown {rate.shownWith.Count} times");
            // Closed before the next round, which starts from the home screen again.
            if (rate.isShowing) rate.Hide(true);
            app.Host.RunFor(0.3f);
        }
    }

    [Fact]
    public void ACompletedDailyChallengeSelectsTheDailyTab()
    {
        using var app = new AppRig().RunToHome();
        // Called directly, without playing a challenge; the bar must both switch the screen and
        // move the highlight.
        app.Tabbar.OnDailyComplete();
        app.Host.RunFor(0.4f);
        Assert.Equal(ScreenIds.Daily, app.Current);
        AssertHighlight(app.Tabbar, 2);
    }
}
