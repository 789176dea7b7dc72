/*
 * Covers the settings popup opened from the game screen: the music, sound and vibration switches,
 * and the replay and home buttons. The switches are followed through three fixtures that share one
 * store, each standing for a new start of the game, and are checked in the saved settings, the
 * icons and the audio sources. The interstitial rule for replays is tested on its own as a plain
 * function of the game count.
 */
using PopUpFrameWork;
using ScreenFrameWork;
using Blockwise.Tests.Core;

namespace Blockwise.Tests.Popups;

/// <summary>The settings popup: its switches are kept across starts and silence the right source; replay and home.</summary>
public class SettingPopupTests
{
    static readonly GameLaunch Classic8 = new() { mode = GameMode.CLASSIC, board = BoardType.Classic_8x8 };

    /// <summary>
    /// Opens the popup by pressing the button on the game screen, so that screen must be showing
    /// and no other popup may cover the button.
    /// </summary>
    static SettingPopup OpenSettings(GameFixture game)
    {
        game.Host.Press(game.Scene.Find("SettingsButton").GetComponent<Button>());
        var settings = PopupScene.Popup<SettingPopup>(PopupIds.SettingOut);
        Assert.True(settings.isShowing);
        return settings;
    }

    [Fact]
    public void SwitchesPersistAcrossARestartAndMuteTheirOwnSource()
    {
        var store = KeyValueStore.InMemory();
        var game = new GameFixture(Classic8, store);
        var sounds = SoundManager.Instance;
        Assert.False(sounds.musicSource.mute || sounds.soundSource.mute);
        var settings = OpenSettings(game);
        Assert.Same(settings.on, settings.musicIcon.sprite);

        game.Host.Press(settings.musicButton);
        Assert.True(game.Game.GetGameSetting().muteMusic);
        Assert.True(sounds.musicSource.mute);
        // Each source is checked separately, so a switch wired to both sources or to the wrong one
        // would fail here.
        Assert.False(sounds.soundSource.mute);
        Assert.Same(settings.off, settings.musicIcon.sprite);
        Assert.Same(settings.on, settings.soundIcon.sprite);

        // The press that silences the sound still clicks; the next press is silent.
        int clicks = PopupScene.ButtonClicks(game.Scene).Count;
        game.Host.Press(settings.soundButton);
        Assert.Equal(clicks + 1, PopupScene.ButtonClicks(game.Scene).Count);
        Assert.True(sounds.soundSource.mute);
        game.Host.Press(settings.vibrateButton);
        Assert.Equal(clicks + 1, PopupScene.ButtonClicks(game.Scene).Count);
        Assert.True(game.Game.GetGameSetting().muteVibrate);
        // Played directly after the switch is off; the empty list shows that a muted vibration is
        // not even recorded.
        Haptics.Current.Play(HapticStrength.Light);
        Assert.Empty(Haptics.Current.Played);
        game.Dispose();

        var again = new GameFixture(Classic8, store);
        var setting = again.Game.GetGameSetting();
        Assert.Equal((true, true, true), (setting.muteMusic, setting.muteSound, setting.muteVibrate));
        // Fetched again because the first fixture is gone and a new scene has been started.
        sounds = SoundManager.Instance;
        Assert.True(sounds.musicSource.mute && sounds.soundSource.mute);
        settings = OpenSettings(again);
        Assert.All(new[] { settings.musicIcon, settings.soundIcon, settings.vibrateIcon }, icon => Assert.Same(settings.off, icon.sprite));

        // Only music is switched back on, which shows that the restored switches still work
        // independently of each other.
        again.Host.Press(settings.musicButton);
        Assert.False(sounds.musicSource.mute);
        Assert.True(sounds.soundSource.mute);
        again.Dispose();
        // A value changed back must be saved too, not only the first change away from the default.
        using var third = new GameFixture(Classic8, store);
        Assert.False(third.Game.GetGameSetting().muteMusic);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void ReplayAsksForAnInterstitialAfterAnOddNumberOfGames(int gamesPlayed, bool interstitial) =>
        Assert.Equal(interstitial, SettingPopup.ReplayShowsInterstitial(gamesPlayed));

    [Fact]
    public void ReplayRestartsTheGameInPlayAndHomeLeavesIt()
    {
        // Timed mode is used so that a replay which fell back to classic mode would be noticed.
        var game = new GameFixture(new GameLaunch { mode = GameMode.TIME, board = BoardType.Classic_8x8 });
        // Gives the game a score to lose: after the replay the current score is 0 while the best
        // stays at 30.
        game.Game.UpdateScore(30);
        int played = game.Game.ClassicPlayTimes;
        var settings = OpenSettings(game);

        game.Host.Press(settings.replayButton);
        Assert.False(settings.isShowing);
        Assert.Equal(GameMode.TIME, game.Game.GetGameMode());
        Assert.Equal((0, 30), (game.Game.currentScore, game.Game.bestScore));
        Assert.Equal(played + 1, game.Game.ClassicPlayTimes);
        Assert.NotNull(AnalyticsLog.Instance.Last("replay_setting"));

        // The home button needs a home screen to land on, so one is added if the scene has none.
        PopupScene.EnsureHomeScreen();
        settings = OpenSettings(game);
        game.Host.Press(settings.homeButton);
        Assert.False(settings.isShowing);
        Assert.Equal(ScreenIds.Menu, ScreenManager.Instance.CurrentScreenId);
        Assert.NotNull(AnalyticsLog.Instance.Last("back_home"));
    }
}
