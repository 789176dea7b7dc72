/*
 * Exercises the rating popup by touching its ten half stars, numbered 0 to 9 from the left, and by
 * pressing submit and close. The nested Rig opens the popup on a fixture without a running game
 * and turns the star sprites into a string that can be compared at a glance. Submitting is judged
 * by the stored rated flag, the opened store page and the logged event. The last test leaves the
 * Rig aside and calls the rate prompt directly.
 */
using PopUpFrameWork;
using Blockwise.Tests.Core;

namespace Blockwise.Tests.Popups;

/// <summary>The star rating under the finger, the submit rule and the rate prompt.</summary>
public class RatePopupTests
{
    sealed class Rig
    {
        public readonly GameFixture Game = new(new GameLaunch { startGame = false });
        public readonly RatePopup Popup;
        public SelectRatingStars Stars => Popup.selectRatingStars;
        public HeadlessHost Host => Game.Host;

        public Rig()
        {
            // The popup has to be open and given time to settle before the stars are touched,
            // since the taps go to screen points.
            PopupManager.instance.Show(PopupIds.Rate);
            Game.Host.RunFor(0.4f);
            Popup = PopupScene.Popup<RatePopup>(PopupIds.Rate);
            Assert.True(Popup.isShowing);
        }

        /// <summary>The screen point in the middle of the visible half of half star i.</summary>
        public Vector2 Half(int i) => Host.ScreenCenterOf(Stars.allStars[i].transform.parent.gameObject);

        public void Touch(int i) => Host.Tap(Half(i));

        /// <summary>The filled halves as a string, one character per half: '#' filled, '.' empty.</summary>
        public string Filled() => string.Concat(Stars.allStars.Select(s => s.sprite.name.Contains("filled") ? '#' : '.'));

        /// <summary>
        /// Turns a rating into the last half star it fills: 3.5 gives place 6 and 5.0 gives place
        /// 9. It holds for 0.5 to 5.0 in steps of a half; a rating of 0 would give place -1.
        /// </summary>
        public void RateThroughTheFinger(float rating)
        {
            Touch((int)(rating * 2) - 1);
            Assert.Equal(rating, Stars.currentRating);
        }
    }

    /// <summary>
    /// Touching an empty half fills everything up to it, while touching a filled one empties only
    /// the halves after it; the rating is half the number filled. For 7, 6, 1 the first touch fills
    /// eight halves, the second empties the last of them, and the third leaves two, which makes
    /// 1.0.
    /// </summary>
    [Theory]
    // touches (half-star places, left to right from 0), filled halves afterwards, rating
    [InlineData(new[] { 2 }, "###.......", 1.5f)]
    [InlineData(new[] { 2, 2 }, "###.......", 1.5f)]   // the same filled half again empties only what lies after it
    [InlineData(new[] { 0 }, "#.........", 0.5f)]
    [InlineData(new[] { 9 }, "##########", 5.0f)]
    [InlineData(new[] { 9, 3 }, "####......", 2.0f)]
    [InlineData(new[] { 4, 7 }, "########..", 4.0f)]
    [InlineData(new[] { 7, 6, 1 }, "##........", 1.0f)]
    public void TouchingAHalfStarFillsOrEmptiesByTheRule(int[] touches, string filled, float rating)
    {
        var rig = new Rig();
        Assert.Equal("..........", rig.Filled());
        foreach (var i in touches) rig.Touch(i);
        Assert.Equal(filled, rig.Filled());
        Assert.Equal(rating, rig.Stars.currentRating);
    }

    [Fact]
    public void SlidingAcrossTheStarsFollowsTheFinger()
    {
        var rig = new Rig();
        // The finger stays down at the end, so the moves below continue the same slide instead of
        // starting a new touch.
        rig.Host.Drag(rig.Half(0), rig.Half(7), frames: 12, release: false);
        Assert.Equal(("########..", 4.0f), (rig.Filled(), rig.Stars.currentRating));
        // Back to the left without lifting: the halves after the finger empty.
        for (int i = 1; i <= 6; i++) rig.Host.PointerMove(Vector2.Lerp(rig.Half(7), rig.Half(3), i / 6f));
        rig.Host.PointerUp(rig.Half(3));
        Assert.Equal(("####......", 2.0f), (rig.Filled(), rig.Stars.currentRating));
    }

    [Fact]
    public void TouchesBesideTheStarsAndBadPlacesChangeNothing()
    {
        var rig = new Rig();
        rig.Touch(5);
        var between = (rig.Half(5) + rig.Half(6)) / 2f; // the gap between the third and fourth star
        rig.Host.Tap(between);
        // Places -1 and 10 lie just outside the valid range of 0 to 9. They are passed in directly
        // because no touch can land on them.
        rig.Stars.SelectStar(-1);
        rig.Stars.SelectStar(10);
        Assert.Equal(("######....", 3.0f), (rig.Filled(), rig.Stars.currentRating));
    }

    /// <summary>
    /// The values 3.5 and 4.0 stand on either side of the store threshold. Below it the game still
    /// counts as rated, but no page opens.
    /// </summary>
    [Theory]
    [InlineData(3.5f, false)]
    [InlineData(4.0f, true)]
    [InlineData(5.0f, true)]
    [InlineData(0.5f, false)]
    public void SubmittingMarksTheGameRatedAndOpensTheStoreFromFourStars(float rating, bool opensStore)
    {
        var rig = new Rig();
        rig.RateThroughTheFinger(rating);
        // A bare tap is used here because Press would also run 0.4 seconds and skip past the delay
        // that is checked next.
        rig.Host.TapUI(rig.Popup.btnSubmitReview);

        // The store page waits a moment after the press.
        Assert.Equal(0, rig.Game.Store.GetInt(StoreKeys.APP_RATED));
        rig.Host.RunFor(0.3f);

        Assert.Equal(1, rig.Game.Store.GetInt(StoreKeys.APP_RATED));
        Assert.False(rig.Popup.isShowing);
        var opened = rig.Game.Platform().OpenedUrls;
        if (opensStore) Assert.Equal(MenuPopupsBuilder.StorePageAddress + MenuPopupsBuilder.PackageId, Assert.Single(opened));
        else Assert.Empty(opened);
        var ev = AnalyticsLog.Instance.Last("app_rate");
        Assert.Equal((double)rating, ev.Parameters["rate"]);
        Assert.True(ev.Parameters.ContainsKey("version") && ev.Parameters.ContainsKey("region") && ev.Parameters.ContainsKey("local_time"));
    }

    [Fact]
    public void SubmitWaitsForAStarAndTheCloseButtonLeavesTheGameUnrated()
    {
        var rig = new Rig();
        Assert.False(rig.Popup.btnSubmitReview.interactable);
        // The button is not interactable while no star is chosen, so this press must leave the
        // popup open.
        rig.Host.Press(rig.Popup.btnSubmitReview);
        Assert.True(rig.Popup.isShowing);

        rig.Host.Press(rig.Popup.btnClose);
        Assert.False(rig.Popup.isShowing);
        Assert.Equal(0, rig.Game.Store.GetInt(StoreKeys.APP_RATED));
        Assert.Null(AnalyticsLog.Instance.Last("app_rate"));
    }

    [Fact]
    public void ThePromptOpensTheRatePopupOnlyUntilTheGameIsRated()
    {
        var game = new GameFixture(new GameLaunch { startGame = false });
        var popup = PopupScene.Popup<RatePopup>(PopupIds.Rate);
        Assert.Equal(0, RatePrompt.PlayCount);
        RatePrompt.PlayCount = 4;
        Assert.Equal(4, RatePrompt.PlayCount);

        // The popup is expected as soon as the call returns, with no frame run in between.
        RatePrompt.Instance.ShowRateDelay();
        Assert.True(popup.isShowing);
        // Closed by hand so that the final check can only fail if the second prompt opens the
        // popup again.
        popup.Hide(true);
        game.Host.RunFor(0.4f);

        game.Store.SetInt(StoreKeys.APP_RATED, 1);
        RatePrompt.Instance.ShowRateDelay();
        Assert.False(popup.isShowing);
    }
}
