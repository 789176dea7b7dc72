/*
 * Drives the game-over and settings popups on a rig whose ad networks fill requests, and checks
 * which presses lead to an ad or to the consent form. Each test builds its own AdsRig, acts
 * through the static manager instances and by tapping buttons, and reads the outcome from logged
 * events, the ad overlay or the consent dialog. An ad has to be loaded before the press under
 * test, so the tests wait for one first.
 */
using PopUpFrameWork;
using Blockwise.Tests.Ads;

namespace Blockwise.Tests.Popups;

/// <summary>The breaks the menu popups ask for, with the sample ad networks filling every request.</summary>
public class MenuPopupAdTests
{
    /// <summary>
    /// A running total since the rig was built, so an unchanged 1 later in a test means no further
    /// ad was shown.
    /// </summary>
    static int Interstitials(AdsRig rig) => rig.Events("inter_ad_primary").Count;

    [Fact]
    public void GameOverLogsAndAsksForAnInterstitialWhenOneIsLoaded()
    {
        var rig = new AdsRig();
        rig.WaitForInterstitial();
        PlayingManager.Instance.IsGameOver = true;
        GameManager.Instance.GameOver();

        Assert.True(rig.GameOverShowing);
        Assert.Single(rig.Events("gameover_inter"));
        rig.WaitForOverlay();
        Assert.Equal(1, Interstitials(rig));
    }

    [Fact]
    public void ReplayFromTheSettingsShowsABreakAfterAnOddNumberOfGamesOnly()
    {
        var rig = new AdsRig();
        var game = GameManager.Instance;
        var settings = (SettingPopup)PopupManager.instance.GetPopupById(PopupIds.SettingOut);
        rig.WaitForInterstitial();
        // The first game already counts as 1, which is odd, so its replay brings a break; the
        // replay at 2 does not.
        Assert.Equal(1, game.ClassicPlayTimes);

        PopupManager.instance.Show(PopupIds.SettingOut);
        rig.Host.RunFor(0.4f);
        rig.Host.TapUI(settings.replayButton);
        rig.Close(rig.WaitForOverlay());
        Assert.Equal(1, Interstitials(rig));

        // The second game: a loaded ad and no waiting gate, yet no break.
        Assert.Equal(2, game.ClassicPlayTimes);
        rig.WaitForInterstitial();
        // Without this, the missing break could be put down to the ad shown moments ago instead of
        // the even game count.
        rig.Ads.adDisplayedTime = -1000f;
        PopupManager.instance.Show(PopupIds.SettingOut);
        rig.Host.RunFor(0.4f);
        rig.Host.TapUI(settings.replayButton);
        rig.Host.RunFor(3f);
        Assert.Null(rig.Overlay);
        Assert.Equal(1, Interstitials(rig));
        Assert.Equal(3, game.ClassicPlayTimes);
        Assert.Equal(2, rig.Events("replay_setting").Count);
    }

    [Fact]
    public void AdChoicesInTheSettingsBringBackTheConsentForm()
    {
        var rig = new AdsRig(AdsRig.Filled() with { consentForm = true });
        var consent = (PrimaryConsent)rig.Primary.Consent;
        // The first form has to be answered and gone, or the dialog found at the end could still
        // be this one.
        rig.WaitUntil(() => consent.Dialog != null, what: "the first-start consent form");
        rig.Host.RunFor(0.5f);
        rig.Host.TapUI(consent.Dialog.allowButton);
        rig.Host.RunFor(0.5f);
        Assert.Null(consent.Dialog);

        PopupManager.instance.Show(PopupIds.SettingOut);
        rig.Host.RunFor(0.4f);
        var settings = (SettingPopup)PopupManager.instance.GetPopupById(PopupIds.SettingOut);
        rig.Host.TapUI(settings.adChoicesButton);
        rig.Host.RunFrames(2);
        Assert.NotNull(consent.Dialog);
    }
}
