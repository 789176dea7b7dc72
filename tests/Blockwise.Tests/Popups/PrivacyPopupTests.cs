/*
 * Checks when the privacy notice appears, what agreeing and refusing do, and where its link leads.
 * Fixtures start without a game, so a test decides itself when the home screen comes up, mostly
 * through GoHome. A restart is played by disposing one fixture and building another on the same
 * in-memory store, which carries the agreement from the first run to the second.
 */
using PopUpFrameWork;
using ScreenFrameWork;
using Blockwise.Tests.Core;

namespace Blockwise.Tests.Popups;

/// <summary>The privacy notice: shown on the home screen until agreed, refusing quits, and its links.</summary>
public class PrivacyPopupTests
{
    static readonly GameLaunch NoGame = new() { startGame = false };

    /// <summary>
    /// Looked up at each read and not kept, because some tests build a second fixture and must then
    /// ask for the popup again.
    /// </summary>
    static PrivacyPopup Notice => PopupScene.Popup<PrivacyPopup>(PopupIds.Privacy);

    [Fact]
    public void TheNoticeShowsAtHomeUntilAgreedAndNeverAfter()
    {
        var store = KeyValueStore.InMemory();
        var first = new GameFixture(NoGame, store);
        first.GoHome();
        Assert.True(Notice.isShowing);
        Assert.False(Notice.canAndroidBackClosePopup);

        // The back key neither closes it nor quits behind it.
        first.Host.PressBack();
        Assert.True(Notice.isShowing);
        Assert.False(first.Scene.Platform.QuitRequested);

        first.Host.Press(Notice.agreeButton);
        Assert.False(Notice.isShowing);
        Assert.Equal(1, store.GetInt(StoreKeys.PRIVACY_AGREE));
        first.Dispose();

        var second = new GameFixture(NoGame, store);
        second.GoHome();
        // Extra time on top of the wait in GoHome, so that a notice arriving late would still be
        // caught.
        second.Host.RunFor(0.5f);
        Assert.False(Notice.isShowing);
        Assert.False(Notice.gameObject.activeSelf);
        second.Dispose();
    }

    [Fact]
    public void RefusingQuitsAndAsksAgainAtTheNextStart()
    {
        var store = KeyValueStore.InMemory();
        var first = new GameFixture(NoGame, store);
        first.GoHome();
        first.Host.Press(Notice.refuseButton);
        Assert.True(first.Scene.Platform.QuitRequested);
        // Refusing stores nothing, which is why the second fixture on this store has to show the
        // notice again.
        Assert.Equal(0, store.GetInt(StoreKeys.PRIVACY_AGREE));
        first.Dispose();

        var second = new GameFixture(NoGame, store);
        second.GoHome();
        Assert.True(Notice.isShowing);
        second.Dispose();
    }

    [Fact]
    public void AStartStraightIntoAGameLeavesTheNoticeForTheNextReturnHome()
    {
        var game = new GameFixture(NoGame);
        PopupScene.EnsureHomeScreen();
        // Whatever the start-up showed is set aside (not agreed to), and the game screen is up.
        Notice.Hide(true);
        ScreenManager.Instance.Show(ScreenIds.Game);
        game.Host.RunFor(0.5f);

        ScreenManager.Instance.Show(ScreenIds.Menu);
        // Home is left before a single frame has run. The half second that follows would reveal a
        // notice that was merely delayed and then opened over the game.
        game.Game.PlayEndless(GameMode.CLASSIC, BoardType.Classic_8x8); // in the same frame
        game.Host.RunFor(0.5f);
        Assert.False(Notice.isShowing);

        game.GoHome();
        Assert.True(Notice.isShowing);
    }

    [Fact]
    public void TheLinksOpenThePrivacyAddress()
    {
        var game = new GameFixture(NoGame);
        game.GoHome();
        game.Host.Press(Notice.linkButton);
        Assert.Equal(MenuPopupsBuilder.PrivacyAddress, Assert.Single(game.Platform().OpenedUrls));
        Assert.True(Notice.isShowing);

        // The settings popup carries the same link.
        Notice.OnAgree();
        PopupManager.instance.Show(PopupIds.SettingOut);
        game.Host.RunFor(0.4f);
        var link = PopupScene.Popup<SettingPopup>(PopupIds.SettingOut).GetComponentInChildren<PrivacyPolicyBtn>();
        game.Host.Press(link);
        // The list holds the addresses from both presses, so the settings link is the second
        // entry.
        Assert.Equal(2, game.Platform().OpenedUrls.Count);
        Assert.Equal(MenuPopupsBuilder.PrivacyAddress, game.Platform().OpenedUrls[1]);
    }
}
