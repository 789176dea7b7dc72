/*
 * Runs the showcase scene without a display and checks what a player would see after taps,
 * back-key presses and elapsed time. The nested helper builds the scene through GameBootstrap,
 * lets it settle for two frames, and then looks objects up by path on each access. Tests drive
 * input through the host and read the outcome from the scene, the screen manager and the popup
 * manager. Both managers are reached through statics, so a test must construct its helper before
 * asking for a screen or popup.
 */
using PopUpFrameWork;
using ScreenFrameWork;

namespace Blockwise.Tests.UI;

public class ShowcaseTests
{
    sealed class Showcase
    {
        /// <summary>
        /// Being a field initialiser, this runs before the constructor body, so the scene is
        /// already built when the first two frames run.
        /// </summary>
        public readonly HeadlessHost Host = new(null, scene => GameBootstrap.Build(scene, new GameStartOptions { showcase = true }));
        public ScreenManager Screens => ScreenManager.Instance;
        public Popup Gift => PopupManager.instance.GetPopupById(PopupIds.GiftGet);
        /// <summary>
        /// Throws instead of returning null, so a renamed or missing object fails with its path in
        /// the message.
        /// </summary>
        public GameObject Find(string path) => Host.Scene.FindByPath(path) ?? throw new Xunit.Sdk.XunitException("missing " + path);
        public GameObject GiftButton => Find($"Canvas/{ShowcaseScene.MenuScreenName}/{ShowcaseScene.GiftButtonName}");
        public GameObject RecordsButton => Find($"Canvas/{ShowcaseScene.MenuScreenName}/{ShowcaseScene.RecordsButtonName}");
        public GameObject BackButton => Find($"Canvas/{ShowcaseScene.BackButtonName}");
        public GameObject CloseButton => Find($"Canvas/{ShowcaseScene.GiftPopupName}/Panel/{ShowcaseScene.CloseButtonName}");
        public GameObject CollectButton => Find($"Canvas/{ShowcaseScene.GiftPopupName}/Panel/{ShowcaseScene.CollectButtonName}");

        public Showcase() => Host.RunFrames(2);
    }

    [Fact]
    public void StartsOnTheMenuWithATitleAndAPulsingButton()
    {
        var s = new Showcase();
        Assert.Equal(ScreenIds.Menu, s.Screens.CurrentScreenId);
        var title = s.Find($"Canvas/{ShowcaseScene.MenuScreenName}/Title").GetComponent<Text>();
        Assert.Equal("Blockwise", title.text);
        Assert.Equal(FontStyle.Bold, title.fontStyle);
        Assert.False(s.Gift.gameObject.activeSelf);

        // One sample per frame over 60 frames. The spread proves movement, and the range bounds
        // the pulse to between 0.99 and 1.08.
        var scales = new List<float>();
        for (int i = 0; i < 60; i++) { s.Host.RunFrames(1); scales.Add(s.GiftButton.transform.localScale.X); }
        Assert.True(scales.Max() - scales.Min() > 0.03f, "the gift button pulses");
        Assert.All(scales, x => Assert.InRange(x, 0.99f, 1.08f));
        Assert.True(UIAnimation.GetAnimationsById(s.GiftButton, "pulse").All(a => a.IsPlaying));
    }

    [Fact]
    public void WorldPieceMoves()
    {
        var s = new Showcase();
        var piece = s.Find("ShowcasePiece").transform;
        var start = piece.localPosition;
        s.Host.RunFor(0.8f);
        Assert.NotEqual(start, piece.localPosition);
    }

    [Fact]
    public void GiftButtonOpensThePopupAndTheBackKeyClosesIt()
    {
        var s = new Showcase();
        s.Host.TapUI(s.GiftButton);
        Assert.True(s.Gift.isShowing);
        Assert.Equal(new[] { s.Gift }, PopupManager.instance.activePopups);
        // The popup counts as showing straight after the tap, but alpha and scale are only checked
        // at their end values once 0.4 seconds have passed.
        s.Host.RunFor(0.4f);
        Assert.Equal(1f, s.Gift.CG.alpha);
        Assert.Equal(1f, s.Gift.animContainer.transform.localScale.X, 3);

        s.Host.PressBack();
        Assert.False(s.Gift.isShowing);
        // The popup consumes this back press, so neither a quit nor a screen change may follow
        // from it.
        Assert.False(s.Host.Scene.Platform.QuitRequested);
        Assert.Equal(ScreenIds.Menu, s.Screens.CurrentScreenId);
        s.Host.RunFor(0.4f);
        Assert.False(s.Gift.gameObject.activeSelf);

        // With no popup open the back key on the home screen quits.
        s.Host.PressBack();
        Assert.True(s.Host.Scene.Platform.QuitRequested);
    }

    [Theory]
    [InlineData(ShowcaseScene.CloseButtonName)]
    [InlineData(ShowcaseScene.CollectButtonName)]
    public void PopupButtonsCloseIt(string buttonName)
    {
        var s = new Showcase();
        s.Host.TapUI(s.GiftButton);
        s.Host.RunFor(0.4f);
        int giftTaps = 0;
        // Added after the tap that opened the popup, so the counter sees only a tap that falls
        // through the popup to the button beneath.
        s.GiftButton.GetComponent<Button>().onClick.AddListener(() => giftTaps++);
        s.Host.TapUI(buttonName == ShowcaseScene.CloseButtonName ? s.CloseButton : s.CollectButton);
        Assert.False(s.Gift.isShowing);
        Assert.Equal(0, giftTaps);
        Assert.Empty(PopupManager.instance.activePopups);
    }

    [Fact]
    public void RecordsScreenSwipesInAndBackReturns()
    {
        var s = new Showcase();
        var back = s.BackButton.GetComponent<Button>();
        // Passes when the button is either not interactable or at most half visible.
        Assert.False(back.interactable && s.BackButton.GetComponent<CanvasGroup>().alpha > 0.5f);

        s.Host.TapUI(s.RecordsButton);
        Assert.Equal(ScreenIds.Records, s.Screens.CurrentScreenId);
        var records = s.Screens.GetScreenById(ScreenIds.Records);
        // Read in the same frame as the tap, while the swipe still has distance to cover; half a
        // second later the offset must be exactly zero.
        Assert.True(records.RectT.anchoredPosition.X > 0, "enters from the right");
        s.Host.RunFor(0.5f);
        Assert.Equal(0f, records.RectT.anchoredPosition.X);
        Assert.Equal(1f, s.BackButton.GetComponent<CanvasGroup>().alpha);
        Assert.True(back.interactable);

        s.Host.PressBack();
        Assert.Equal(ScreenIds.Menu, s.Screens.CurrentScreenId);
        s.Host.RunFor(0.5f);
        Assert.Equal(0f, s.Screens.GetScreenById(ScreenIds.Menu).RectT.anchoredPosition.X);
        Assert.False(s.Host.Scene.Platform.QuitRequested);

        // The second round trip returns through the on-screen button instead of the back key, and
        // must leave no history behind.
        s.Host.TapUI(s.RecordsButton);
        s.Host.RunFor(0.5f);
        s.Host.TapUI(s.BackButton);
        Assert.Equal(ScreenIds.Menu, s.Screens.CurrentScreenId);
        Assert.Empty(s.Screens.backStack);
    }
}
