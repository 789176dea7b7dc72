namespace Blockwise.Desktop.Hosting;

/// <summary>
/// What the desktop host was asked to do, read from the command line by <see cref="HostCommandLine"/>: every value here
/// has been checked. The game's own part goes to the game as it is (<see cref="Game"/>).
/// </summary>
sealed class HostOptions
{
    public const int DefaultWidth = 540, DefaultHeight = 960;
    /// <summary>The smallest window the layout is made for.</summary>
    public const int MinWidth = 240, MinHeight = 320;
    /// <summary>The largest window side asked for on the command line; a window larger than the screen is shrunk to fit it as well.</summary>
    public const int MaxSide = 7680;
    /// <summary>Frames a scripted drag takes to slide from its first point to its second.</summary>
    public const int DragSlideFrames = 20;
    /// <summary>The frame a popup named without one opens on.</summary>
    public const int DefaultPopupFrame = 30;

    public readonly GameStartOptions Game = new();

    public bool Help;
    /// <summary>The date the game's local clock starts on (the time of day is the real one); none: the real date.</summary>
    public DateTime? Today;
    public int? Frames;
    public string Screenshot;
    /// <summary>The folder the store lives in; the launcher fills in the user's data folder when none is given.</summary>
    public string DataDir;
    public int Width = DefaultWidth, Height = DefaultHeight;
    /// <summary>--width or --height was given: the window opens at that size rather than as it was last left.</summary>
    public bool SizeGiven;
    /// <summary>Where the host keeps the window's size and place; null for the user's config folder.</summary>
    public string ConfigDir;
    public bool ArtTest;
    public bool NoAudio;
    /// <summary>Prints frame timings, picture-cache and memory figures on exit.</summary>
    public bool Stats;
    /// <summary>Writes every frame's tick and draw milliseconds to this file on exit (benchmarks).</summary>
    public string FrameLog;
    /// <summary>Writes every synthesised clip as a WAV file into this folder and exits, to listen to them.</summary>
    public string WriteSounds;
    /// <summary>Prints the wall time from process start to the first frame drawn on the home screen, then exits (start-up timing).</summary>
    public bool ExitOnHome;
    /// <summary>Scripted taps for look-checks: screen position and the frame the finger goes down on.</summary>
    public readonly List<(Vector2 position, int frame)> Taps = new();
    /// <summary>Scripted drags: the finger goes down at the first point on that frame, slides to the second and stays down
    /// (or goes up on the up frame when that is not 0).</summary>
    public readonly List<(Vector2 from, Vector2 to, int frame, int up)> Drags = new();
    /// <summary>
    /// Scripted keys: the key, whether shift is held with it, and the frame it goes down on. <see cref="KeyCode.None"/>
    /// stands for F11, which the host answers itself (full screen).
    /// </summary>
    public readonly List<(KeyCode key, bool shift, int frame)> Keys = new();
    /// <summary>A popup opened with sample content on a frame, to look at it.</summary>
    public (string id, int frame) Popup;
}
