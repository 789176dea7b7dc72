using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Blockwise.Desktop.Hosting;

/// <summary>
/// The window as a desktop window: F11 takes it full screen and back; while it is minimised or another window has
/// the focus the game is put aside (no clock of it moves: the time bar, the second-chance countdown, the ads'
/// countdowns), and it goes on from where it stood; and where it is and how large (or that it is maximised) is
/// kept for the next start. Sizes are remembered as on a plain screen, so a window moved to a screen with another
/// scale keeps its apparent size.
/// </summary>
sealed class WindowKeeper
{
    /// <summary>Longest frame step given to the game on the frame it comes back from being put aside.</summary>
    const float ResumeStep = 1f / 60f;
    /// <summary>Seconds the window must stay as it is before a change of it is written.</summary>
    const float SettleSeconds = 1f;

    readonly string folder;
    readonly Action<string> warn;
    readonly float scale;
    WindowPlacement placement, saved;
    bool fullScreen, hadFocus, suspended;
    float unchangedFor;

    /// <param name="folder">Where the placement is kept; null keeps nothing (check runs).</param>
    public WindowKeeper(string folder, float scale, WindowPlacement remembered, Action<string> warn)
    {
        this.folder = folder;
        this.scale = scale;
        this.warn = warn;
        placement = saved = remembered;
    }

    public bool FullScreen => fullScreen;

    /// <summary>The game is put aside: the window is minimised, or it had the focus and lost it.</summary>
    public bool Suspended => suspended;

    /// <summary>Once per frame, before the game's frame: F11, being put aside, and where the window is now.</summary>
    public void Frame(bool f11, float frameTime)
    {
        if (f11) ToggleFullScreen();
        bool focused = RL.IsWindowFocused();
        hadFocus |= focused;
        suspended = RL.IsWindowMinimized() || (hadFocus && !focused);
        Track(frameTime);
    }

    /// <summary>The frame step to give the game: as it came, but no jump on the frame after it was put aside.</summary>
    public float Step(float frameTime, bool wasSuspended) => wasSuspended ? Math.Min(frameTime, ResumeStep) : frameTime;

    void ToggleFullScreen()
    {
        RL.ToggleBorderlessWindowed();
        fullScreen = !fullScreen;
    }

    // The normal window's place and size, while it is one (not full screen, not minimised); maximised, its size
    // before it was, so that a window restored later comes back to it.
    void Track(float frameTime)
    {
        if (fullScreen || RL.IsWindowMinimized()) return;
        WindowPlacement now;
        if (RL.IsWindowMaximized()) now = (placement ?? Current()) with { Maximised = true };
        else now = Current();
        if (now != placement)
        {
            placement = now;
            unchangedFor = 0f;
        }
        unchangedFor += frameTime;
        if (placement != saved && unchangedFor >= SettleSeconds) Save();
    }

    WindowPlacement Current()
    {
        var at = RL.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, (int)MathF.Round(RL.GetScreenWidth() / scale), (int)MathF.Round(RL.GetScreenHeight() / scale), false);
    }

    /// <summary>Keeps the window's placement now (also called on exit).</summary>
    public void Save()
    {
        if (folder == null || placement == null || placement == saved) return;
        // A write that fails is told of once; the next change of the window tries again.
        placement.Save(folder, warn);
        saved = placement;
    }
}
