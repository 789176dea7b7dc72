namespace Blockwise.Engine;

/// <summary>
/// Runs a scene without a window: fixed frame steps on simulated time, and a simulated finger.
/// Nothing here sleeps, so minutes of game time pass in a fraction of a second.
/// </summary>
public sealed class HeadlessHost
{
    public Scene Scene { get; }
    /// <summary>Seconds of game time per frame.</summary>
    public float FrameStep { get; set; } = 1f / 60f;

    public HeadlessHost(SceneOptions options = null, Action<Scene> build = null)
    {
        Scene = new Scene(options);
        build?.Invoke(Scene);
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Scene.Tick(FrameStep);
    }

    /// <summary>Runs whole frames until at least this much host time (unscaled, frames of <see cref="FrameStep"/>) has passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameStep - 1e-6);
        RunFrames(Math.Max(frames, 0));
    }

    /// <summary>
    /// Runs frames until the condition holds; false when the timeout runs out first. The timeout is host
    /// time, so it also ends while the game is paused or suspended.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds = 10f)
    {
        double end = Scene.time.hostTimeAsDouble + timeoutSeconds;
        while (!condition())
        {
            if (Scene.time.hostTimeAsDouble >= end - 1e-6) return false;
            Scene.Tick(FrameStep);
        }
        return true;
    }

    // ---- the finger, in screen pixels (origin top-left) ----

    public void PointerDown(Vector2 screen) { Scene.input.PointerDown(screen); RunFrames(1); }
    public void PointerMove(Vector2 screen) { Scene.input.PointerMove(screen); RunFrames(1); }
    public void PointerUp(Vector2 screen) { Scene.input.PointerUp(screen); RunFrames(1); }

    /// <summary>Down on one frame, up on the next.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        PointerUp(screen);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in even steps over the frames, releases at <paramref name="to"/>.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, bool release = true)
    {
        PointerDown(from);
        for (int i = 1; i <= frames; i++) PointerMove(Vector2.Lerp(from, to, i / (float)frames));
        if (release) PointerUp(to);
    }

    // ---- the finger, in world units (through the main camera) ----

    public Vector2 WorldToScreen(Vector3 world) =>
        (Scene.mainCamera ?? throw new InvalidOperationException("the scene has no camera")).WorldToScreenPoint(world);

    public void TapWorld(Vector3 world) => Tap(WorldToScreen(world));
    public void DragWorld(Vector3 from, Vector3 to, int frames = 10, bool release = true) => Drag(WorldToScreen(from), WorldToScreen(to), frames, release);

    // ---- the UI ----

    /// <summary>The screen pixel at the centre of a UI element.</summary>
    public Vector2 ScreenCenterOf(GameObject ui)
    {
        var rt = ui.GetComponent<RectTransform>() ?? throw new ArgumentException($"'{ui.name}' is not a UI element");
        return rt.ScreenCenter();
    }

    public void TapUI(GameObject ui) => Tap(ScreenCenterOf(ui));
    public void TapUI(Component ui) => TapUI(ui.gameObject);

    public void PressBack() { Scene.input.KeyDown(KeyCode.Escape); RunFrames(1); }
    public void Type(string text) { Scene.input.Type(text); RunFrames(1); }
    public void PressKey(KeyCode key) { Scene.input.KeyDown(key); RunFrames(1); }

    /// <summary>A key pressed with shift held, on one frame.</summary>
    public void PressShifted(KeyCode key)
    {
        Scene.input.SetShift(true);
        Scene.input.KeyDown(key);
        RunFrames(1);
        Scene.input.SetShift(false);
    }
}
