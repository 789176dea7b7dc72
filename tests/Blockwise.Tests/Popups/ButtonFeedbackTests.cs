/*
 * Drives the settings button of a running game with pointer events and checks its click sound and
 * its press animation. Both tests aim at the button's centre on the screen; the sound is expected
 * at once, the scale after some frames.
 */
using PopUpFrameWork;
using Blockwise.Tests.Core;

namespace Blockwise.Tests.Popups;

/// <summary>What every built button does under the finger: the click sound on the way down, and the press scale.</summary>
public class ButtonFeedbackTests
{
    [Fact]
    public void AButtonClicksAsTheFingerGoesDownAndADisabledOneStaysSilent()
    {
        var game = new GameFixture(new GameLaunch { mode = GameMode.CLASSIC, board = BoardType.Classic_8x8 });
        var gear = game.Scene.Find("SettingsButton").GetComponent<Button>();
        Assert.NotNull(gear.GetComponent<SoundButton>());
        int before = PopupScene.ButtonClicks(game.Scene).Count;

        game.Host.PointerDown(game.Host.ScreenCenterOf(gear.gameObject));
        // Checked before the release, so the sound belongs to the press; the popup opens only on
        // release.
        var click = Assert.Single(PopupScene.ButtonClicks(game.Scene).Skip(before));
        Assert.Equal(SoundManager.Instance.soundSource.SourceId, click.SourceId);
        game.Host.PointerUp(game.Host.ScreenCenterOf(gear.gameObject));
        Assert.True(PopupManager.instance.GetPopupById(PopupIds.SettingOut).isShowing);
        // Closed again so that it cannot take the next tap.
        PopupManager.instance.GetPopupById(PopupIds.SettingOut).Hide(true);
        game.Host.RunFor(0.4f);

        game.Game.VisibleButton(false);
        game.Host.Tap(game.Host.ScreenCenterOf(gear.gameObject));
        // Still the one click from before: the tap on the disabled button added none.
        Assert.Single(PopupScene.ButtonClicks(game.Scene).Skip(before));
    }

    [Fact]
    public void APressedButtonSinksAndSpringsBackPastItsSize()
    {
        var game = new GameFixture(new GameLaunch { mode = GameMode.CLASSIC, board = BoardType.Classic_8x8 });
        var gear = game.Scene.Find("SettingsButton").transform;
        var at = game.Host.ScreenCenterOf(gear.gameObject);

        game.Host.PointerDown(at);
        game.Host.RunFor(0.15f);
        Assert.Equal(0.95f, gear.localScale.X, 3);
        Assert.Equal(0.95f, gear.localScale.Y, 3);

        game.Host.PointerUp(at);
        // The overshoot is brief, so the largest scale is collected frame by frame; the last frame
        // must be back at 1.
        float peak = 0f;
        for (int i = 0; i < 30; i++)
        {
            game.Host.RunFrames(1);
            peak = Math.Max(peak, gear.localScale.X);
        }
        Assert.InRange(peak, 1.01f, 1.05f);
        Assert.Equal(1f, gear.localScale.X, 4);
    }
}
