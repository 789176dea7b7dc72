namespace Blockwise.Desktop.Rendering;

/// <summary>
/// Decides whether a recorded frame has to be drawn. A frame whose record equals the one on screen shows the same
/// pixels (see <see cref="DrawList"/>), so it is skipped, unless the screen may have lost its picture (the window was
/// uncovered, resized or restored) or the frame is to be captured. Holds two records and swaps them: the one on
/// screen and the one being recorded.
/// </summary>
sealed class FrameGate
{
    DrawList shown, next = new();

    /// <summary>The record to fill for this frame.</summary>
    public DrawList Next => next;

    /// <summary>Whether the frame just recorded must be drawn.</summary>
    public bool MustDraw(bool force) => force || shown == null || !next.SameAs(shown);

    /// <summary>The frame just recorded is on screen now.</summary>
    public void Shown()
    {
        var old = shown ?? new DrawList();
        shown = next;
        next = old;
    }
}
