using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Blockwise.Desktop.Hosting;

/// <summary>Turns raylib's mouse and keyboard into the engine's one-finger input model, once per frame.</summary>
sealed class InputFeed : IDisposable
{
    static readonly (KeyboardKey key, KeyCode code)[] EditKeys =
    {
        (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
        (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Left, KeyCode.Left), (KeyboardKey.Right, KeyCode.Right),
        (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
        (KeyboardKey.Up, KeyCode.Up), (KeyboardKey.Down, KeyCode.Down), (KeyboardKey.Tab, KeyCode.Tab),
        (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.One, KeyCode.Alpha1), (KeyboardKey.Two, KeyCode.Alpha2),
        (KeyboardKey.Three, KeyCode.Alpha3), (KeyboardKey.Kp1, KeyCode.Alpha1), (KeyboardKey.Kp2, KeyCode.Alpha2),
        (KeyboardKey.Kp3, KeyCode.Alpha3),
    };

    readonly PointerFeed pointer = new();
    // raylib keeps one state per button per frame, so a press and release that arrive together leave no
    // trace in it; the window system's own record of the clicks fills that gap where there is one.
    readonly X11Clicks clicks = X11Clicks.TryOpen();

    /// <summary>Feeds one frame; <paramref name="origin"/> is the window pixel where the game's view starts.</summary>
    public void Feed(InputState input, Vector2 origin)
    {
        bool pressed = RL.IsMouseButtonPressed(MouseButton.Left);
        bool released = RL.IsMouseButtonReleased(MouseButton.Left);
        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        var (rawPresses, rawReleases) = clicks?.Poll() ?? (0, 0);
        bool missed = rawPresses > 0 && rawReleases > 0 && !pressed && !released && !down && RL.IsCursorOnScreen();
        // A whole click between frames is a tap where the click was made, which the window may not know yet.
        var at = RL.GetMousePosition();
        if (missed && clicks.PointerOnScreen() is { } onScreen) at = onScreen - RL.GetWindowPosition();
        pointer.Feed(input, new MouseReading(at - origin, pressed, released, down, missed));

        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0) input.Scroll(wheel);

        input.SetShift(RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift));
        // Escape is the back key; raylib's own exit key is switched off by the host.
        if (RL.IsKeyPressed(KeyboardKey.Escape)) input.KeyDown(KeyCode.Escape);
        foreach (var (key, code) in EditKeys)
            if (RL.IsKeyPressed(key) || RL.IsKeyPressedRepeat(key)) input.KeyDown(code);

        var typed = new System.Text.StringBuilder();
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c >= 32 && c != 127 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0) input.Type(typed.ToString());
    }

    public void Dispose() => clicks?.Dispose();
}

/// <summary>
/// The left button as the window reported it for one frame: the pointer in view pixels, pressed or released
/// since the last frame, held now, and a whole click (press and release) that came between two frames
/// without showing in the button state.
/// </summary>
readonly record struct MouseReading(Vector2 Position, bool Pressed, bool Released, bool Down, bool ClickBetweenFrames = false);

/// <summary>The pointer half of the feed: presses, drags and releases from one frame's reading, and quick clicks as taps.</summary>
sealed class PointerFeed
{
    bool held;
    // The second half of a tap, delivered at the start of the next frame.
    bool upDue;
    Vector2 last;

    public void Feed(InputState input, MouseReading m)
    {
        var pos = m.Position;
        if (upDue)
        {
            upDue = false;
            held = false;
            input.PointerUp(pos);
        }

        if (!held && m.Pressed)
        {
            held = true;
            input.PointerDown(pos);
        }
        else if (!held && (m.Released || m.ClickBetweenFrames))
        {
            // Pressed and released within one frame (a touchpad tap, a fast or synthetic click): the press
            // never showed. It is a tap: down on this frame, up on the next, so buttons and pieces see both.
            held = upDue = true;
            input.PointerDown(pos);
        }
        else if (held && pos != last)
        {
            input.PointerMove(pos);
        }

        // A release outside the window still ends the press.
        if (held && !upDue && (m.Released || !m.Down))
        {
            held = false;
            input.PointerUp(pos);
        }
        last = pos;
    }
}
