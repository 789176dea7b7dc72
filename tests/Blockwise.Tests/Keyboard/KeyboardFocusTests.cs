using Blockwise.Tests.Core;
using Blockwise.Tests.Screens;
using PopUpFrameWork;
using ScreenFrameWork;

namespace Blockwise.Tests.Keyboard;

/// <summary>Focus by keys: where it starts, where Tab and the arrows take it, what Enter presses, and the ring.</summary>
public class KeyboardFocusTests
{
    static KeyboardFocus Focus => Scene.Current.FindObjectOfType<KeyboardFocus>();

    static bool Inside(Component c, GameObject root)
    {
        for (var t = c.transform; t != null; t = t.parent) if (t.gameObject == root) return true;
        return false;
    }

    [Fact]
    public void TabWalksTheHomeControlsInReadingOrderAndEnterPressesLikeATap()
    {
        using var app = new AppRig().RunToHome();
        var focus = Focus;
        Assert.False(focus.ring.gameObject.activeSelf);

        // The first key shows the ring on the play button and moves nothing.
        app.Host.PressKey(KeyCode.Tab);
        Assert.Same(app.Menu.playButton, focus.Control);
        Assert.True(focus.ring.gameObject.activeSelf);
        var ringCentre = focus.ring.ScreenCenter();
        Assert.True(Vector2.Distance(app.Host.ScreenCenterOf(app.Menu.playButton.gameObject), ringCentre) < 2f, "the ring sits on the focused control");

        // Tab goes through every control of the home screen and the tab bar once, top to bottom, then starts over.
        var seen = new List<Selectable>();
        for (int i = 0; i < 40 && !seen.Contains(focus.Control); i++)
        {
            seen.Add(focus.Control);
            app.Host.PressKey(KeyCode.Tab);
        }
        Assert.Same(app.Menu.playButton, focus.Control);
        Assert.All(seen, c => Assert.True(Inside(c, app.Menu.gameObject) || Inside(c, app.Tabbar.gameObject), c.name + " is not on the home screen"));
        Assert.Contains(app.Row(GameMode.HEXA).button, seen);
        Assert.Contains(app.Tab(0), seen);
        int classic = seen.IndexOf(app.Row(GameMode.CLASSIC).button), hexa = seen.IndexOf(app.Row(GameMode.HEXA).button);
        Assert.True(classic < hexa, "the rule sets come in their order down the screen");

        // Down from the classic card lands on the card under it; Enter on it chooses it, as a tap would.
        focus.Focus(app.Row(GameMode.CLASSIC).button);
        app.Host.PressKey(KeyCode.Down);
        Assert.Same(app.Row(GameMode.TIME).button, focus.Control);
        app.Host.PressKey(KeyCode.Return);
        app.Host.RunFor(0.3f);
        Assert.Equal(GameMode.TIME, app.Menu.selectedMode);

        // A press of the pointer hides the ring; the next key brings it back where it was.
        app.Host.Tap(new Vector2(5, 5));
        Assert.False(focus.ring.gameObject.activeSelf);
        app.Host.PressKey(KeyCode.Down);
        Assert.Same(app.Row(GameMode.TIME).button, focus.Control);
        Assert.True(focus.ring.gameObject.activeSelf);

        focus.Focus(app.Menu.playButton);
        app.Host.PressKey(KeyCode.Space);
        app.Host.RunFor(0.5f);
        Assert.Equal(ScreenIds.Game, app.Current);
        Assert.Equal(GameMode.TIME, app.Game.GetGameMode());
    }

    [Fact]
    public void APopupKeepsTheFocusInsideAndEscapeClosesIt()
    {
        using var app = new AppRig().RunToHome();
        app.PlayFromHome();
        var focus = Focus;
        app.Host.PressKey(KeyCode.Right);
        app.Game.ShowSettingOut();
        app.Host.RunFor(0.4f);
        var popup = app.Popups.GetPopupById(PopupIds.SettingOut);
        Assert.True(popup.isShowing);
        // The ring showed, so it moves into the popup at once, onto its first control.
        Assert.NotNull(focus.Control);
        for (int i = 0; i < 12; i++)
        {
            Assert.True(Inside(focus.Control, popup.gameObject), focus.Control.name + " is outside the popup");
            app.Host.PressKey(i % 2 == 0 ? KeyCode.Tab : KeyCode.Down);
        }
        // Keys for the board do nothing under the popup.
        app.Host.PressKey(KeyCode.Alpha1);
        Assert.Null(app.Play.selectedPiece);

        app.Host.PressBack();
        app.Host.RunFor(0.4f);
        Assert.False(popup.isShowing);
        Assert.Equal(ScreenIds.Game, app.Current);
    }

    [Fact]
    public void OnTheGameScreenTheFocusRestsOnTrayPiecesTooAndEnterTakesOne()
    {
        using var app = new AppRig().RunToHome();
        app.PlayFromHome();
        app.Host.RunFor(0.5f);
        var focus = Focus;
        var keys = Scene.Current.FindObjectOfType<KeyboardPlay>();

        focus.Focus(null, 1);
        app.Host.PressKey(KeyCode.Left);
        Assert.Null(focus.Control);
        Assert.Equal(0, focus.TraySlot);
        app.Host.PressKey(KeyCode.Return);
        Assert.Same(PieceManager.Instance.piecesInGame[0], keys.Held);
        Assert.False(focus.ring.gameObject.activeSelf, "no ring while a piece is moved by keys");

        // Escape puts the piece back with the focus on its slot; down from the tray is the booster row.
        app.Host.PressKey(KeyCode.Escape);
        Assert.Equal(0, focus.TraySlot);
        Assert.True(focus.ring.gameObject.activeSelf);
        app.Host.RunFor(0.2f);
        app.Host.PressKey(KeyCode.Down);
        Assert.NotNull(focus.Control);
        Assert.Contains(focus.Control, BoosterManager.Instance.rectButtonsBooster.Concat<Selectable>(BoosterManager.Instance.adsButton).Concat(app.Game.buttonsInGame));
    }

    [Fact]
    public void AfterAGameLostByKeysTheRingWaitsOnPlayAgain()
    {
        var rig = new SceneRig();
        rig.Game.classicBoard = 0;
        rig.Game.OnPlayClassicMode();
        rig.Game.PlayGame();
        rig.Host.RunFor(0.3f);
        var player = new KeyPlayer(rig.Host);
        player.Press(KeyCode.Tab);
        player.Press(KeyCode.Escape);
        while (!rig.Playing.IsGameOver && player.PlaceFirstFit()) rig.Host.RunFor(0.2f);
        Assert.True(rig.Host.RunUntil(() => rig.GameOverPopup.isShowing, 10f));
        rig.Host.RunFor(0.4f);
        Assert.Same(rig.GameOverPopup.replayButton, Focus.Control);
        Assert.True(Focus.ring.gameObject.activeSelf);
        player.Press(KeyCode.Return);
        rig.Host.RunFor(0.5f);
        Assert.False(rig.GameOverPopup.isShowing);
        Assert.False(rig.Playing.IsGameOver);
        Assert.Equal(0, rig.Game.currentScore);
    }
}
