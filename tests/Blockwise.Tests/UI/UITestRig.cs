/*
 * Assembles the small UI scenes that tests act on. The constructor creates the host and then a
 * canvas; Panel hangs stretched rectangles beneath it, and Screen and Button build on Panel by
 * adding their own components. Nothing here shows a screen or advances time, so callers do that
 * through Host.
 */
using PopUpFrameWork;
using ScreenFrameWork;

namespace Blockwise.Tests.UI;

/// <summary>A headless scene with one canvas, built the way the game's scene builder lays out UI.</summary>
sealed class UITestRig
{
    public readonly HeadlessHost Host;
    public readonly GameObject Canvas;

    public UITestRig(float frameStep = 1f / 60f)
    {
        Host = new HeadlessHost { FrameStep = frameStep };
        Canvas = new GameObject("Canvas");
        Canvas.AddComponent<RectTransform>();
        Canvas.AddComponent<Canvas>();
    }

    public Scene Scene => Host.Scene;

    /// <summary>A plain UI object filling its parent.</summary>
    public RectTransform Panel(string name, Transform parent = null)
    {
        // Without a parent the object goes directly under the canvas.
        var go = new GameObject(name, parent ?? Canvas.transform);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    public T Screen<T>(string id, Screen.TransitionInfo show = null, Screen.TransitionInfo hide = null) where T : Screen, new()
    {
        var rt = Panel(id + "Screen");
        rt.gameObject.AddComponent<CanvasGroup>();
        var screen = rt.gameObject.AddComponent<T>();
        // The id and transitions are assigned only after AddComponent returns; an omitted
        // transition becomes a default TransitionInfo, never null.
        screen.id = id;
        screen.showTransition = show ?? new Screen.TransitionInfo();
        screen.hideTransition = hide ?? new Screen.TransitionInfo();
        return screen;
    }

    /// <summary>A tappable button filling the given parent.</summary>
    public Button Button(string name, Transform parent)
    {
        var rt = Panel(name, parent);
        // Replaces the stretch set by Panel with a centred box of 300 by 120.
        rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 120));
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Linear style keeps progress proportional to elapsed time, so midway values are easy to
    /// predict.
    /// </summary>
    public static Screen.TransitionInfo Transition(Screen.TransitionInfo.Type type, float duration = 0.5f, bool animate = true) => new()
    {
        animate = animate,
        animationType = type,
        animationDuration = duration,
        animationStyle = UIAnimation.Style.Linear,
    };
}
