/*
 * Tests the grid of levels on the activity tab, nine to a page over ten pages, each page with a
 * jigsaw of its own. Most tests seed wins and finished jigsaws through the rig, open the tab and
 * compare the nine cells as one short string from Faces. Pages count from 0 in CurrentScene and
 * from 1 in the text shown. The later tests follow the player into a level and back, which also
 * decides how long the pointing hand stays.
 */
using Ormond.Level;

namespace Blockwise.Tests.Activity;

/// <summary>The paged level grid on the activity tab: which page it opens on, its cells, its arrows and its jigsaw card.</summary>
public class LevelGridTests
{
    /// <summary>The cells of the page shown, as the player sees them: W won, U unlocked (h with the hand), L locked.</summary>
    static string Faces(ActivityRig rig) => string.Concat(rig.Grid.Cells.Select(c =>
        !c.rootGo.activeSelf ? "W" : c.unlockIcon.activeSelf ? (c.handGo.activeSelf ? "h" : "U") : "L"));

    /// <summary>
    /// With nothing stored, only level 1 can be played, and the jigsaw waits for all nine levels of
    /// its page.
    /// </summary>
    [Fact]
    public void ANewPlayerSeesPageOneWithLevelOneOpenUnderTheHandAndTheRestAndTheJigsawLocked()
    {
        using var rig = new ActivityRig();
        rig.OpenActivity();
        Assert.Equal(Enumerable.Range(1, 9), rig.Grid.Cells.Select(c => c.num));
        Assert.Equal("hLLLLLLLL", Faces(rig));
        Assert.Equal("1", rig.Cell(1).numberTexts[0].text);
        Assert.Equal("Page 1 of 10", rig.Grid.pageText.text);
        // The first arrow goes back and the second forward, so page 1 shows only the second.
        Assert.Equal((false, true), (rig.Grid.arrows[0].activeSelf, rig.Grid.arrows[1].activeSelf));
        Assert.True(rig.JigsawButton.locked);
        Assert.True(rig.JigsawButton.lockObj.activeSelf);
        // White leaves a picture's colours as they are; a locked one is tinted.
        Assert.NotEqual(Color.white, rig.JigsawButton.picture.color);
        Assert.False(rig.Grid.jigsawBtn.activeSelf);
        Assert.Equal(Jigsaw.JigsawPictures.Meadow, rig.Grid.jigsawImage.sprite.detail);

        // The locked picture does not open its puzzle.
        rig.App.Press(rig.JigsawButton.button);
        Assert.Equal(ScreenIds.Activity, rig.App.Current);
        Assert.Null(AnalyticsLog.Instance.Last(AnalyticsEvents.JIGSAW_START));
    }

    /// <summary>
    /// Nine wins unlock the jigsaw but do not turn the page, since that takes a finished jigsaw.
    /// </summary>
    [Fact]
    public void WithLevelsOneToNineWonThePageShowsThemWonAndItsJigsawUnlocked()
    {
        using var rig = new ActivityRig(won: 9);
        rig.OpenActivity();
        Assert.Equal("WWWWWWWWW", Faces(rig));
        Assert.False(rig.JigsawButton.locked);
        Assert.False(rig.JigsawButton.lockObj.activeSelf);
        Assert.Equal(Color.white, rig.JigsawButton.picture.color);
        Assert.False(rig.JigsawButton.starRow.activeSelf, "no stars before the jigsaw is finished");
        Assert.True(rig.Grid.jigsawBtn.activeSelf);
        // The picture opens it too.
        rig.App.Press(rig.JigsawButton.button);
        Assert.Equal(ScreenIds.Jigsaw, rig.App.Current);
    }

    /// <summary>
    /// The page follows the finished jigsaws, not the wins: with 24 levels won and only the first
    /// jigsaw done, page 2 opens although level 25 is on page 3. With all ten done the grid stays
    /// on the last page.
    /// </summary>
    [Theory]
    // won levels, finished jigsaws, the page shown (from 0), its faces
    [InlineData(0, new int[0], 0, "hLLLLLLLL")]
    [InlineData(4, new int[0], 0, "WWWWhLLLL")]
    [InlineData(9, new[] { 0 }, 1, "hLLLLLLLL")]
    [InlineData(24, new[] { 0 }, 1, "WWWWWWWWW")]
    [InlineData(24, new[] { 0, 1 }, 2, "WWWWWWhLL")]
    [InlineData(50, new[] { 0, 1, 2 }, 3, "WWWWWWWWW")]
    [InlineData(90, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 }, 9, "WWWWWWWWW")]
    public void TheGridOpensOnTheFirstPageWhoseJigsawIsNotFinished(int won, int[] finished, int page, string faces)
    {
        using var rig = new ActivityRig(won, s => ActivityRig.Finish(s, finished));
        rig.OpenActivity();
        Assert.Equal(page, rig.Grid.CurrentScene);
        // Page index 1 starts with level 10, index 9 with level 82.
        Assert.Equal(page * 9 + 1, rig.Grid.Cells[0].num);
        // The hand counts as plain unlocked on both sides, so this test is about which cells are
        // open, not about the hand.
        Assert.Equal(faces.Replace('h', 'U'), Faces(rig).Replace('h', 'U'));
        // The jigsaw needs every level of its page: index 1 needs 18 wins, so 24 are enough, while
        // index 2 needs 27 and stays locked.
        bool complete = won >= page * 9 + 9;
        Assert.Equal(complete, rig.Grid.jigsawBtn.activeSelf);
        Assert.Equal(!complete, rig.JigsawButton.locked);
        bool solved = finished.Contains(page);
        Assert.Equal(solved, rig.JigsawButton.starRow.activeSelf);
    }

    /// <summary>
    /// Tries the limits both through the arrows and by calling Next and Prev directly, since a
    /// hidden arrow alone would not stop a call.
    /// </summary>
    [Fact]
    public void TheArrowsGoPageByPageAndStopAtTheFirstAndTheLastPage()
    {
        using var rig = new ActivityRig();
        rig.OpenActivity();
        var (prev, next) = (rig.Grid.arrows[0].GetComponent<Button>(), rig.Grid.arrows[1].GetComponent<Button>());
        for (int page = 1; page <= 9; page++)
        {
            rig.App.Press(next);
            Assert.Equal(page, rig.Grid.CurrentScene);
        }
        Assert.Equal(Enumerable.Range(82, 9), rig.Grid.Cells.Select(c => c.num));
        Assert.Equal((true, false), (rig.Grid.arrows[0].activeSelf, rig.Grid.arrows[1].activeSelf));
        Assert.Equal(Jigsaw.JigsawPictures.Tulips, rig.Grid.jigsawImage.sprite.detail);
        // Past the last page there is no empty page without a jigsaw.
        rig.Grid.Next();
        Assert.Equal(9, rig.Grid.CurrentScene);
        Assert.Equal(9, rig.Grid.Cells.Count);
        rig.App.Press(prev);
        Assert.Equal(8, rig.Grid.CurrentScene);
        // Twelve steps back from page index 8 are more than there are pages, so the extra ones
        // must do nothing.
        for (int i = 0; i < 12; i++) rig.Grid.Prev();
        Assert.Equal(0, rig.Grid.CurrentScene);
        rig.Host.RunFrames(1);
        Assert.Equal((false, true), (rig.Grid.arrows[0].activeSelf, rig.Grid.arrows[1].activeSelf));
    }

    /// <summary>
    /// With two wins, level 3 is the only cell that answers a tap: 5 is locked and 1 is already
    /// won.
    /// </summary>
    [Fact]
    public void AnUnlockedCellPlaysItsLevelAndALockedOneIgnoresTheTap()
    {
        using var rig = new ActivityRig(won: 2);
        rig.OpenActivity();
        rig.App.Press(rig.Cell(5));
        Assert.Equal(ScreenIds.Activity, rig.App.Current);
        // No analytics event either, so the tap was ignored and not merely cut short later.
        Assert.Null(AnalyticsLog.Instance.Last(AnalyticsEvents.GRIDE_OPEN_LEVEL));
        // A won level is not played again from the grid.
        rig.App.Press(rig.Cell(1));
        Assert.Equal(ScreenIds.Activity, rig.App.Current);

        rig.App.Press(rig.Cell(3));
        Assert.Equal(ScreenIds.Game, rig.App.Current);
        Assert.Equal(3, LevelManager.Instance.levelNum);
        Assert.NotNull(AnalyticsLog.Instance.Last(AnalyticsEvents.GRIDE_OPEN_LEVEL));
    }

    /// <summary>
    /// The hand is governed by a stored flag. Opening level 2 from the grid leaves it at 0, opening
    /// level 3 sets it to 1, and from then on the next open level shows without the hand.
    /// </summary>
    [Fact]
    public void ThePointingHandStaysUntilALevelFromThreeOnIsOpenedFromTheGrid()
    {
        using var rig = new ActivityRig(won: 1);
        rig.OpenActivity();
        Assert.Equal("WhLLLLLLL", Faces(rig));
        rig.App.Press(rig.Cell(2));
        Assert.Equal(0, rig.Store.GetInt(StoreKeys.LEVEL_GRID_TUTORIAL_SHOWN));
        // Going home from a level opened on the grid leads to the grid, not to the menu.
        GameManager.Instance.GoHome();
        rig.Host.RunFor(0.5f);
        Assert.Equal(ScreenIds.Activity, rig.App.Current);
        Assert.Equal("WhLLLLLLL", Faces(rig));

        // Writes only level 2's win, straight to the store, in place of playing it. The cells
        // change only once RefreshScreen has read it.
        ActivityRig.Win(rig.Store, 2, first: 2);
        rig.Grid.RefreshScreen();
        Assert.Equal("WWhLLLLLL", Faces(rig));
        rig.Host.RunFrames(1);
        rig.App.Press(rig.Cell(3));
        Assert.Equal(1, rig.Store.GetInt(StoreKeys.LEVEL_GRID_TUTORIAL_SHOWN));
        GameManager.Instance.GoHome();
        rig.Host.RunFor(0.5f);
        ActivityRig.Win(rig.Store, 3, first: 3);
        rig.Grid.RefreshScreen();
        // Level 4 is open but has no hand, because the flag was set by opening level 3.
        Assert.Equal("WWWULLLLL", Faces(rig));
    }

    /// <summary>
    /// Leaving by the back button must select the home tab without raising ReturnHome, the event
    /// counted here.
    /// </summary>
    [Fact]
    public void TheBackButtonLeavesForTheHomeTabAndStaysThere()
    {
        using var rig = new ActivityRig();
        int returns = 0;
        GameManager.Instance.ReturnHome += () => returns++;
        rig.OpenActivity();
        rig.App.Press(rig.App.Activity.backButton);
        rig.Host.RunFor(0.5f);
        Assert.Equal(ScreenIds.Menu, rig.App.Current);
        Assert.Equal(GameOverPopup.HOME_TAB, rig.App.Tabbar.selectedIndex);
        Assert.Equal(0, returns);
    }

    /// <summary>
    /// The way home from a lost level depends on where the level was opened; from the grid it ends
    /// on the activity screen with its tab selected.
    /// </summary>
    [Fact]
    public void HomeFromALostLevelOfTheGridLandsBackOnTheGrid()
    {
        using var rig = new ActivityRig(won: 3, ads: AdSettings.Off);
        rig.App.OpenLevelFromGrid(4);
        Assert.Equal(4, LevelManager.Instance.levelNum);
        // The loss is set up by hand, the flag first and then the game-over step, so no blocks
        // have to be played.
        rig.App.Play.IsGameOver = true;
        rig.App.Game.GameOverProccess();
        rig.Host.RunFor(0.5f);
        var failed = (LevelFailedPopup)rig.App.Popups.GetPopupById(PopupIds.LevelFailed);
        Assert.True(failed.isShowing);
        rig.App.Press(failed.homeButton, 0.6f);
        Assert.Equal((ScreenIds.Activity, Tabbar.ACTIVITY_TAB), (rig.App.Current, rig.App.Tabbar.selectedIndex));
        // Level 4 was opened from the grid: the hand is gone.
        Assert.Equal("WWWULLLLL", Faces(rig));
    }

    /// <summary>
    /// Takes the last level of each page, 9, 18 and so on up to 90. A next button there would carry
    /// the player past the jigsaw just unlocked.
    /// </summary>
    [Fact]
    public void AWinOnAPagesLastLevelOffersNoNextLevelSoThePlayerGoesBackToTheGridAndItsJigsaw()
    {
        int pages = LevelGameManager.TOTAL_LEVELS / ActivityBuilder.LEVELS_ON_SCREEN;
        for (int page = 1; page <= pages; page++)
            Assert.False(LevelWinPopup.ShowsNext(page * ActivityBuilder.LEVELS_ON_SCREEN, daily: false, LevelGameManager.TOTAL_LEVELS), $"page {page}");
    }
}
