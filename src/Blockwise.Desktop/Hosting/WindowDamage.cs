using RL = Raylib_cs.Raylib;

namespace Blockwise.Desktop.Hosting;

/// <summary>
/// Tells when the window may no longer show the last frame drawn, so that a frame must be drawn even though its
/// picture did not change: after a resize, on coming back from being minimised, on gaining the focus (a window
/// manager may have drawn over it meanwhile), and under X11 when the server reports part of it exposed.
/// </summary>
sealed class WindowDamage : IDisposable
{
    readonly X11Exposures exposures = X11Exposures.TryOpen();
    bool wasMinimised, wasFocused = true;

    /// <summary>Whether the window needs its picture again; once a frame.</summary>
    public bool Check()
    {
        bool minimised = RL.IsWindowMinimized(), focused = RL.IsWindowFocused();
        bool exposed = exposures?.Poll() ?? false;
        bool damaged = exposed || RL.IsWindowResized() || (wasMinimised && !minimised) || (focused && !wasFocused);
        wasMinimised = minimised;
        wasFocused = focused;
        return damaged;
    }

    public void Dispose() => exposures?.Dispose();
}
