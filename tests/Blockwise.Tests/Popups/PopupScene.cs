using PopUpFrameWork;
using ScreenFrameWork;
using Blockwise.Tests.Core;

namespace Blockwise.Tests.Popups;

/// <summary>Small helpers over the game's own scene for the menu popup tests.</summary>
static class PopupScene
{
    public static DefaultPlatform Platform(this GameFixture game) => (DefaultPlatform)game.Scene.Platform;

    public static T Popup<T>(string id) where T : Popup => (T)PopupManager.instance.GetPopupById(id);

    /// <summary>The home screen, or a plain stand-in for it while the scene has none.</summary>
    public static void EnsureHomeScreen()
    {
        var screens = ScreenManager.Instance;
        if (screens.GetScreenById(ScreenIds.Menu) != null) return;
        var canvas = PopupManager.instance.GetPopupById(PopupIds.GameOver).transform.parent;
        var home = UIBuild.NewScreen(canvas, "HomeStandIn", ScreenIds.Menu, UIBuild.Fade(), UIBuild.Fade());
        home.transform.SetAsFirstSibling();
        screens.screens.Add(home);
    }

    /// <summary>Shows the home screen and waits until whatever popup it brings has zoomed in.</summary>
    public static void GoHome(this GameFixture game)
    {
        EnsureHomeScreen();
        ScreenManager.Instance.Show(ScreenIds.Menu);
        game.Host.RunFor(0.4f);
    }

    /// <summary>Taps a control and waits out the popups' fade so the next tap lands on what is shown then.</summary>
    public static void Press(this HeadlessHost host, Component control, float settle = 0.4f)
    {
        host.TapUI(control);
        host.RunFor(settle);
    }

    public static List<AudioCommand> ButtonClicks(Scene scene) =>
        scene.Audio.History.Where(c => c.Kind == AudioCommandKind.OneShot && c.Clip == SoundIds.Button).ToList();
}
