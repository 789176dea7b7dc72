namespace Blockwise.Engine;

public enum KeyCode
{
    None, Escape, Backspace, Return, Delete, Left, Right, Home, End,
    Up, Down, Tab, Space, Alpha1, Alpha2, Alpha3,
}

/// <summary>
/// One pointer (the finger or the mouse), the keys that went down and typed text, as seen in the current frame.
/// Screen coordinates are pixels with the origin at the top-left and y growing downwards.
/// The host feeds events between frames; flags that last one frame are cleared after the frame.
/// </summary>
public sealed class InputState
{
    readonly HashSet<KeyCode> keysDown = new();
    readonly System.Text.StringBuilder typed = new();

    public Vector2 pointerPosition { get; private set; }
    public bool pointerHeld { get; private set; }
    public bool pointerDownThisFrame { get; private set; }
    public bool pointerUpThisFrame { get; private set; }
    /// <summary>Where the pointer went down, for the press that is held or just released.</summary>
    public Vector2 pressPosition { get; private set; }
    public float scrollDelta { get; private set; }
    public string inputString => typed.ToString();
    public bool backKeyDown => keysDown.Contains(KeyCode.Escape);
    /// <summary>A shift key is held (the host sets it every frame).</summary>
    public bool shiftHeld { get; private set; }
    /// <summary>Pointer positions in order within this frame (down, moves, up), for the UI event system.</summary>
    internal readonly List<(PointerPhase phase, Vector2 pos)> pointerEvents = new();

    // Input that game code injects while a frame runs (a bot, a tutorial) would be cleared before anyone
    // reads it; it is held back and delivered at the start of the next frame instead.
    readonly List<Action> deferred = new();
    internal bool frameRunning;

    bool Defer(Action again)
    {
        if (!frameRunning) return false;
        deferred.Add(again);
        return true;
    }

    internal void BeginFrame()
    {
        if (deferred.Count == 0) return;
        var batch = deferred.ToArray();
        deferred.Clear();
        foreach (var a in batch) a();
    }

    public void PointerDown(Vector2 screen)
    {
        if (Defer(() => PointerDown(screen))) return;
        pointerPosition = pressPosition = screen;
        pointerHeld = true;
        pointerDownThisFrame = true;
        pointerEvents.Add((PointerPhase.Down, screen));
    }

    public void PointerMove(Vector2 screen)
    {
        if (Defer(() => PointerMove(screen))) return;
        if (screen == pointerPosition) return;
        pointerPosition = screen;
        pointerEvents.Add((PointerPhase.Move, screen));
    }

    public void PointerUp(Vector2 screen)
    {
        if (Defer(() => PointerUp(screen))) return;
        if (!pointerHeld && !pointerDownThisFrame) return;
        pointerPosition = screen;
        pointerHeld = false;
        pointerUpThisFrame = true;
        pointerEvents.Add((PointerPhase.Up, screen));
    }

    public void KeyDown(KeyCode key) { if (!Defer(() => KeyDown(key))) keysDown.Add(key); }
    public void SetShift(bool held) { if (!Defer(() => SetShift(held))) shiftHeld = held; }

    /// <summary>
    /// Takes a key that went down this frame for the caller alone: whoever reads it later in the frame no longer
    /// sees it (a held piece put back with Escape must not also go back a screen). False when it was not down.
    /// </summary>
    public bool Consume(KeyCode key) => keysDown.Remove(key);
    public void Type(string text) { if (!Defer(() => Type(text))) typed.Append(text); }
    public void Scroll(float delta) => scrollDelta += delta;
    public bool GetKeyDown(KeyCode key) => keysDown.Contains(key);

    internal void EndFrame()
    {
        pointerDownThisFrame = pointerUpThisFrame = false;
        keysDown.Clear();
        typed.Clear();
        scrollDelta = 0;
        pointerEvents.Clear();
    }
}

public enum PointerPhase { Down, Move, Up }

/// <summary>Shortcut to the input of the scene being ticked on this thread.</summary>
public static class Input
{
    static InputState I => Scene.Current.input;
    public static bool GetMouseButtonDown(int button) => button == 0 && I.pointerDownThisFrame;
    public static bool GetMouseButton(int button) => button == 0 && (I.pointerHeld || I.pointerDownThisFrame);
    public static bool GetMouseButtonUp(int button) => button == 0 && I.pointerUpThisFrame;
    public static Vector3 mousePosition => new(I.pointerPosition, 0);
    public static int touchCount => I.pointerHeld ? 1 : 0;
    public static bool GetKeyDown(KeyCode key) => I.GetKeyDown(key);
    public static string inputString => I.inputString;
}
