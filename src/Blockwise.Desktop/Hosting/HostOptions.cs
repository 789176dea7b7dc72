using System.Globalization;

namespace Blockwise.Desktop.Hosting;

/// <summary>
/// The desktop host's command line. Every word is also handed to the game untouched.
/// Besides the documented options there are a few for looking at the host itself, left out of the usage text:
/// --art-test (a sheet of every painted picture instead of the game), --tap X,Y@FRAME (a scripted tap),
/// --drag X1,Y1>X2,Y2@FRAME[-UPFRAME] (a scripted press that slides and is held, to look at a piece in hand), --stats (frame, painting and memory figures on exit) and --write-sounds DIR (the synthesised clips as WAV files).
/// --exit-on-home prints the wall time from process start to the first frame drawn on the home screen and exits.
/// </summary>
sealed class HostOptions
{
    public int? Frames;
    public string Screenshot;
    public string DataDir;
    public int Width = 540, Height = 960;
    public bool ArtTest;
    public bool NoAudio;
    /// <summary>Prints frame timings, picture-cache and memory figures on exit.</summary>
    public bool Stats;
    /// <summary>Writes every synthesised clip as a WAV file into this folder and exits, to listen to them.</summary>
    public string WriteSounds;
    public bool Help;
    /// <summary>Prints the wall time from process start to the first frame drawn on the home screen, then exits (start-up timing).</summary>
    public bool ExitOnHome;
    /// <summary>Scripted taps for look-checks: screen position and the frame the finger goes down on.</summary>
    public readonly List<(Vector2 position, int frame)> Taps = new();
    /// <summary>Scripted drags: the finger goes down at the first point on that frame, slides to the second and stays down
    /// (or goes up on the up frame when that is not 0).</summary>
    public readonly List<(Vector2 from, Vector2 to, int frame, int up)> Drags = new();
    /// <summary>Frames a scripted drag takes to slide from its first point to its second.</summary>
    public const int DragSlideFrames = 20;
    /// <summary>A popup opened with sample content on a frame, to look at it (--popup ID[@FRAME]).</summary>
    public (string id, int frame) Popup;
    public string[] Args = Array.Empty<string>();

    public const string Usage =
        "usage: Blockwise.Desktop [--frames N] [--screenshot FILE.png] [--data-dir DIR] [--width W] [--height H] [--no-audio] [game options...]\n" +
        "  --frames N        run N frames at a fixed 1/60 s step, then exit\n" +
        "  --screenshot FILE save the last frame as PNG before exiting (the folder is created)\n" +
        "  --data-dir DIR    where the saved progress lives (default: the user's data folder)\n" +
        "  --width/--height  window size in pixels (default 540 x 960)\n" +
        "  --no-audio        do not open the audio device";

    /// <summary>Reads the options this host knows; unknown words are left for the game. Throws ArgumentException on bad values.</summary>
    public static HostOptions Parse(string[] args)
    {
        var o = new HostOptions { Args = (string[])args.Clone() };
        for (int i = 0; i < args.Length; i++)
        {
            var (name, inline) = Split(args[i]);
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{name} needs a value");
                return args[++i];
            }
            switch (name)
            {
                case "--frames": o.Frames = PositiveInt(name, Value(), 1); break;
                case "--screenshot": o.Screenshot = NonEmpty(name, Value()); break;
                case "--data-dir": o.DataDir = NonEmpty(name, Value()); break;
                case "--width": o.Width = PositiveInt(name, Value(), 64); break;
                case "--height": o.Height = PositiveInt(name, Value(), 64); break;
                case "--art-test": o.ArtTest = true; break;
                case "--no-audio": o.NoAudio = true; break;
                case "--stats": o.Stats = true; break;
                case "--write-sounds": o.WriteSounds = NonEmpty(name, Value()); break;
                case "--tap": o.Taps.Add(Tap(Value())); break;
                case "--drag": o.Drags.Add(Drag(Value())); break;
                case "--popup": o.Popup = PopupAt(Value()); break;
                case "--exit-on-home": o.ExitOnHome = true; break;
                case "--help": case "-h": o.Help = true; break;
            }
        }
        return o;
    }

    static (string name, string inline) Split(string arg)
    {
        if (!arg.StartsWith("--", StringComparison.Ordinal)) return (arg, null);
        int eq = arg.IndexOf('=');
        return eq < 0 ? (arg, null) : (arg[..eq], arg[(eq + 1)..]);
    }

    /// <summary>"X,Y@FRAME": a tap at that window pixel, down on that frame and up on the next.</summary>
    static (Vector2, int) Tap(string text)
    {
        var at = text.Split('@');
        var xy = at[0].Split(',');
        if (at.Length == 2 && xy.Length == 2
            && float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            && int.TryParse(at[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) && frame >= 1)
            return (new Vector2(x, y), frame);
        throw new ArgumentException($"--tap needs X,Y@FRAME (for example 270,630@30), not '{text}'");
    }

    /// <summary>
    /// "X1,Y1>X2,Y2@FRAME" or "X1,Y1>X2,Y2@FRAME-UPFRAME": pressed at the first window pixel on that frame, slid to
    /// the second, and held (or let go on the second frame given).
    /// </summary>
    static (Vector2, Vector2, int, int) Drag(string text)
    {
        var at = text.Split('@');
        var ends = at[0].Split('>');
        var frames = at.Length == 2 ? at[1].Split('-') : Array.Empty<string>();
        int up = 0;
        if (ends.Length == 2 && Point(ends[0]) is Vector2 from && Point(ends[1]) is Vector2 to
            && frames.Length is 1 or 2
            && int.TryParse(frames[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) && frame >= 1
            && (frames.Length == 1 || (int.TryParse(frames[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out up) && up > frame)))
            return (from, to, frame, up);
        throw new ArgumentException($"--drag needs X1,Y1>X2,Y2@FRAME or X1,Y1>X2,Y2@FRAME-UPFRAME (for example 270,800>270,500@30-90), not '{text}'");
    }

    static Vector2? Point(string text)
    {
        var xy = text.Split(',');
        if (xy.Length == 2
            && float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
            return new Vector2(x, y);
        return null;
    }

    /// <summary>"ID" or "ID@FRAME" (frame 30 when not given).</summary>
    static (string, int) PopupAt(string text)
    {
        var at = text.Split('@');
        if (at.Length == 1 && at[0].Length > 0) return (at[0], 30);
        if (at.Length == 2 && at[0].Length > 0 && int.TryParse(at[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) && frame >= 1)
            return (at[0], frame);
        throw new ArgumentException($"--popup needs ID or ID@FRAME (for example settingOut@60), not '{text}'");
    }

    static int PositiveInt(string name, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min)
            throw new ArgumentException($"{name} needs a whole number of at least {min}, not '{text}'");
        return v;
    }

    static string NonEmpty(string name, string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new ArgumentException($"{name} needs a value");
        return text;
    }
}
