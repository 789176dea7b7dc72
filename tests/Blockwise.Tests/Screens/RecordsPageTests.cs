/*
 * Checks what the records page shows after the app has been driven to it through the real tab bar.
 * Each test builds an AppRig, optionally with a callback that fills the store beforehand, runs it
 * to the home screen, presses tab 0 and then reads the page's labels and roots. Simulated time
 * moves only through the host's RunFor calls, so screen changes must be given time before the next
 * assertion. Seeded stores cover records from earlier sessions, while one test plays a game first
 * to cover how records get there.
 */
using ScreenFrameWork;
using Blockwise.Tests.Core;

namespace Blockwise.Tests.Screens;

/// <summary>The records page: the period records and the 9x9 best from the store, and its continue button.</summary>
public class RecordsPageTests
{
    /// <summary>
    /// The four period scores all differ, so a label wired to another period's record fails the
    /// comparison.
    /// </summary>
    static void SeedRecords(KeyValueStore store, string lastPlay)
    {
        store.SetString(ScoreManager.DATETIME_LAST_PLAY, lastPlay);
        store.SetInt(ScoreManager.SCORE_TODAY_LAST_PLAY, 120);
        store.SetInt(ScoreManager.SCORE_WEEK_LAST_PLAY, 150);
        store.SetInt(ScoreManager.SCORE_MONTH_LAST_PLAY, 300);
        store.SetInt(ScoreManager.SCORE_YEAR_LAST_PLAY, 900);
        SceneRig.SeedSlot(store, DataGameMode.CLASSIC_10X10, s => s.bestScore = 1234);
        // The 8x8 best is the larger one, so a page that read the wrong mode or took the highest
        // of both would show 5,000 instead of 1,234.
        SceneRig.SeedSlot(store, DataGameMode.CLASSIC_8X8, s => s.bestScore = 5000);
    }

    // The clock reads Wednesday 2026-12-23.
    [Theory]
    [InlineData("2026-12-23", "120", "150", "300", "900")]
    [InlineData("2026-12-21", "0", "150", "300", "900")]
    [InlineData("2026-12-02", "0", "0", "300", "900")]
    [InlineData("2026-01-10", "0", "0", "0", "900")]
    [InlineData("2025-12-23", "0", "0", "0", "0")]
    [InlineData("not a date", "0", "0", "0", "0")]
    public void ThePageShowsThePeriodRecordsStillCurrentAndTheBestOfTheNineByNineGame(string lastPlay, string today, string week,
        string month, string year)
    {
        // Each row keeps a score only while the last play falls in the same period as the clock.
        // 21 December is the Monday of the same week, so only today drops to 0; 2 December also
        // loses the week. 23 December 2025 matches in day and month but not in year, so all four
        // are 0, as for text that does not parse.
        using var app = new AppRig(store => SeedRecords(store, lastPlay)).RunToHome();
        app.Press(app.Tab(0));
        var page = app.Records;
        Assert.Equal(new[] { today, week, month, year, "1,234" },
            new[] { page.scoreToday.text, page.scoreWeek.text, page.scoreMonth.text, page.scoreYear.text, page.scoreBest.text });
        Assert.True(page.scoreRoot.activeInHierarchy);
        Assert.False(page.rankRoot.activeSelf);
        // The seeded slots keep the button visible even in the rows where the date has expired or
        // is unreadable.
        Assert.True(page.continueButton.activeSelf);
    }

    [Fact]
    public void WithNothingStoredTheRecordsAreNoughtAndThereIsNothingToContinue()
    {
        using var app = new AppRig().RunToHome();
        app.Press(app.Tab(0));
        var page = app.Records;
        Assert.All(new[] { page.scoreToday, page.scoreWeek, page.scoreMonth, page.scoreYear, page.scoreBest }, t => Assert.Equal("0", t.text));
        Assert.False(page.continueButton.activeSelf);
    }

    [Fact]
    public void AClassicGameRaisesTheRecordsShownOnTheNextVisit()
    {
        using var app = new AppRig().RunToHome();
        app.PlayFromHome();
        app.Game.UpdateScore(75);
        app.Host.PressBack();
        app.Host.RunFor(0.4f);

        app.Press(app.Tab(0));
        var page = app.Records;
        Assert.Equal("75", page.scoreToday.text);
        Assert.Equal("75", page.scoreYear.text);
        Assert.Equal("75", page.scoreBest.text);
        Assert.True(page.continueButton.activeSelf);
        Assert.Equal("Continue Classic", page.continueLabel.text);

        // Continuing must restore the saved game, so the score is 75 again rather than 0.
        app.Press(page.continueButton.GetComponent<Button>());
        Assert.Equal(ScreenIds.Game, app.Current);
        Assert.Equal(75, app.Game.currentScore);
    }

    [Fact]
    public void TheRankingsPageIsRememberedAcrossShowings()
    {
        using var app = new AppRig().RunToHome();
        app.Press(app.Tab(0));
        var page = app.Records;
        // The switch is called directly and takes effect after half a second, so 0.6 s is enough
        // to see the new page.
        page.OnSwitchRight();
        app.Host.RunFor(0.6f);
        Assert.True(page.rankRoot.activeSelf && page.selectedTile2.activeSelf);
        Assert.False(page.scoreRoot.activeSelf || page.selectedTile.activeSelf);

        // Leaving for the home tab and returning must keep the selection, which is read from the
        // same page object.
        app.Press(app.Tab(1));
        app.Press(app.Tab(0));
        Assert.Equal(1, page.selectIndex);
        Assert.True(page.rankRoot.activeSelf);
        page.OnSwitchLeft();
        app.Host.RunFor(0.4f);
        Assert.True(page.rankRoot.activeSelf, "the page changes half a second after the switch");
        app.Host.RunFor(0.2f);
        Assert.True(page.scoreRoot.activeSelf);
    }
}
