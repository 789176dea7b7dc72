using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Blockwise.Desktop.Hosting;

/// <summary>Turns raylib's mouse and keyboard into the engine's one-finger input model, once per frame.</summary>
sealed class InputFeed
{
    static readonly (KeyboardKey key, KeyCode code)[] EditKeys =
    {
        (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
        (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Left, KeyCode.Left), (KeyboardKey.Right, KeyCode.Right),
        (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
    };

    bool held;
    Vector2 last;

    /// <summary>Feeds one frame; <paramref name="origin"/> is the window pixel where the game's view starts.</summary>
    public void Feed(InputState input, Vector2 origin)
    {
        var pos = RL.GetMousePosition() - origin;
        if (RL.IsMouseButtonPressed(MouseButton.Left) && !held)
        {
            held = true;
            input.PointerDown(pos);
        }
        else if (held && pos != last)
        {
            input.PointerMove(pos);
        }
        // A release outside the window still ends the press.
        if (held && (RL.IsMouseButtonReleased(MouseButton.Left) || !RL.IsMouseButtonDown(MouseButton.Left)))
        {
            held = false;
            input.PointerUp(pos);
        }
        last = pos;

        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0) input.Scroll(wheel);

        // Escape is the back key; raylib's own exit key is switched off by the host.
        if (RL.IsKeyPressed(KeyboardKey.Escape)) input.KeyDown(KeyCode.Escape);
        foreach (var (key, code) in EditKeys)
            if (RL.IsKeyPressed(key) || RL.IsKeyPressedRepeat(key)) input.KeyDown(code);

        var typed = new System.Text.StringBuilder();
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c >= 32 && c != 127 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0) input.Type(typed.ToString());
    }
}
