/*
 * Turns the argument list into a HostOptions or a single line of error text, and prints the help.
 * Parse builds the declarations, hands their options to System.CommandLine, and asks FirstError
 * for a complaint; only a line without one has its settings applied, after which the rules between
 * options are checked. The text of a value reaches its setting through a Try reader, which Value
 * or Values wraps as a custom parser and Read calls, so refused text becomes a parse error rather
 * than an exception. Nothing is kept between calls except the constant word tables: the option
 * objects belong to one call, and only they can look up that call's results.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Reflection;

namespace Blockwise.Desktop.Hosting;

/// <summary>
/// The desktop game's command line, read with System.CommandLine. Every option is declared once, in <see cref="Declare"/>:
/// its name, the value it takes and which values are allowed, its help line, the help section it is listed under, and
/// the setting it fills. The help is written from the same list, and a test holds the README's table to the help, so
/// adding an option is one line in <see cref="Declare"/> (plus its field in the settings and its README row).
/// Whatever is not declared is an error: an unknown option, a stray word, a missing value, a value out of range.
/// </summary>
static class HostCommandLine
{
    public const string ProgramName = "Blockwise.Desktop";
    public const string Usage = "usage: " + ProgramName + " [options]   (" + ProgramName + " --help lists them)";

    /// <summary>The help's sections, listed in this order.</summary>
    enum Section { Play, Runs, Checks }

    /// <summary>
    /// The last arm catches whatever has no arm of its own, so a section added to the enum is
    /// headed like Checks until it gets one here.
    /// </summary>
    static string Title(Section section) => section switch
    {
        Section.Play => "Playing",
        Section.Runs => "Timed runs and pictures (CI and benchmarks)",
        _ => "Looks and checks (to look at one part of the game)",
    };

    /// <summary>Reads a value; false when the text is not one.</summary>
    delegate bool Reader<T>(string text, out T value);

    /// <summary>One declared option: where its help line goes, and how its value reaches the settings.</summary>
    sealed record Declared(Section Section, Option Option, Action<ParseResult, HostOptions> Apply)
    {
        /// <summary>The option as the help and the README write it: its names, then what it takes.</summary>
        public string Usage =>
            string.Join(", ", Option.Aliases.Prepend(Option.Name)) + (Option.Arity.MaximumNumberOfValues > 0 ? " " + Option.HelpName : "");
    }

    /// <summary>
    /// The row order is the order in the help and in error messages. Word also searches this table
    /// backwards, from value to word, so each value that can end up in the settings needs a row.
    /// </summary>
    static readonly (string word, GameMode value)[] Modes =
        { ("classic", GameMode.CLASSIC), ("time", GameMode.TIME), ("bomb", GameMode.BOMB), ("hexa", GameMode.HEXA) };
    /// <summary>
    /// The word "9" selects Classic_10x10, the value behind what the help calls the 9x9 board. The
    /// words are what players type, so they need not follow the enum's names.
    /// </summary>
    static readonly (string word, BoardType value)[] Boards =
        { ("8", BoardType.Classic_8x8), ("9", BoardType.Classic_10x10), ("hexa", BoardType.Hexa) };
    /// <summary>
    /// "f11" carries KeyCode.None on purpose: DesktopHost takes None on the given frame as an F11
    /// press for the window and keeps it out of the scene's input. Another word mapped to None
    /// would act as F11 too.
    /// </summary>
    static readonly (string word, KeyCode value)[] Keys =
    {
        ("1", KeyCode.Alpha1), ("2", KeyCode.Alpha2), ("3", KeyCode.Alpha3), ("left", KeyCode.Left), ("right", KeyCode.Right),
        ("up", KeyCode.Up), ("down", KeyCode.Down), ("tab", KeyCode.Tab), ("enter", KeyCode.Return), ("space", KeyCode.Space),
        ("escape", KeyCode.Escape), ("f11", KeyCode.None),
    };
    // A tab is named by its screen's id, except the home screen's.
    static readonly (string word, string value)[] Tabs =
        { (ScreenIds.Records, ScreenIds.Records), ("home", ScreenIds.Menu), (ScreenIds.Daily, ScreenIds.Daily), (ScreenIds.Activity, ScreenIds.Activity) };
    static readonly (string word, SampleAdOverlay.Kind value)[] SampleAds =
        { ("interstitial", SampleAdOverlay.Kind.Interstitial), ("rewarded", SampleAdOverlay.Kind.Rewarded) };

    /// <summary>
    /// The list's order matters twice: WriteHelp prints options, and the sections they first appear
    /// in, in this order, and Parse applies the settings in it. Every call makes new option
    /// objects.
    /// </summary>
    static List<Declared> Declare()
    {
        var all = new List<Declared>();
        // Each option fills its setting only when it is given, so the defaults stay with the settings.
        void Add<T>(Section section, Option<T> option, Action<HostOptions, T> apply) =>
            all.Add(new Declared(section, option, (result, o) =>
            {
                // The result is null for an option that was not given, and Implicit when the
                // parser supplied a default by itself. The pattern refuses both, so apply runs
                // only for what was typed.
                if (result.GetResult(option) is { Implicit: false }) apply(o, result.GetValue(option));
            }));

        Add(Section.Play, Words("--mode", Modes, "after the launch page, start that rule set's endless game"), (o, v) => o.Game.mode = v);
        Add(Section.Play, Words("--board", Boards, "the board of that game (default 9, the 9x9 board; hexa is the hexagonal rule set's)"),
            (o, v) => o.Game.board = v);
        Add(Section.Play, Number("--level", "N", 1, int.MaxValue, "after the launch page, start adventure level N (with --autoplay the bot plays it)"),
            (o, v) => o.Game.level = v);
        Add(Section.Play, Flag("--daily", "after the launch page, start today's daily level (with --autoplay the bot plays it)"),
            (o, _) => o.Game.daily = true);
        Add(Section.Play, Words("--tab", Tabs, "after the launch page, show that tab"), (o, v) => o.Game.tab = v);
        Add(Section.Play, Value<DateTime>("--today", "yyyy-MM-dd", "a date written yyyy-MM-dd (for example 2026-12-23)", TryDate,
            "the game's local clock starts on that date, at the time of day it is now"), (o, v) => o.Today = v);
        Add(Section.Play, Flag("--autoplay", "let the game play itself, through the same mouse input a player uses (no ads)"),
            (o, _) => o.Game.autoplay = true);
        Add(Section.Play, Flag("--no-ads", "every ad network off"), (o, _) => o.Game.noAds = true);
        Add(Section.Play, Flag("--no-audio", "do not open the audio device"), (o, _) => o.NoAudio = true);
        Add(Section.Play, Value<string>("--data-dir", "DIR", "a folder", TryPath, "keep the store in DIR (default: the user's data folder)"),
            (o, v) => o.DataDir = v);
        // Either side alone sets SizeGiven, which stops DesktopHost from loading the remembered
        // placement. With only --width given, the height is therefore the one HostOptions starts
        // with, not the one the window was last left at.
        Add(Section.Play, Number("--width", "W", HostOptions.MinWidth, HostOptions.MaxSide,
            $"window width in pixels (default {HostOptions.DefaultWidth}, or as the window was last left); a window larger than the screen is shrunk to fit, keeping its shape"),
            (o, v) => (o.Width, o.SizeGiven) = (v, true));
        Add(Section.Play, Number("--height", "H", HostOptions.MinHeight, HostOptions.MaxSide,
            $"window height in pixels (default {HostOptions.DefaultHeight})"), (o, v) => (o.Height, o.SizeGiven) = (v, true));
        Add(Section.Play, Value<string>("--config-dir", "DIR", "a folder", TryPath,
            "keep the window's size and place in DIR (default: the user's config folder; timed runs keep none unless it is given)"),
            (o, v) => o.ConfigDir = v);
        Add(Section.Play, Value<string>("--server", "URL", "an http:// or https:// address", TryServer,
            "the leaderboard server (default: none, the game keeps its boards on this device)"), (o, v) => o.Game.serverUrl = v);
        // An ordinary flag, as Parse clears the built-in help. It only sets Help, and only if the
        // rest of the line is valid: "--help --frames 0" returns the error about --frames.
        Add(Section.Play, Flag("--help", "list these options and exit", "-h"), (o, _) => o.Help = true);

        // Giving this does more than limit the run: DesktopHost treats a non-null Frames as a
        // check run, with fixed steps, no browser, and no window settings unless --config-dir is
        // given.
        Add(Section.Runs, Number("--frames", "N", 1, int.MaxValue, "run N frames (at a fixed 1/60 s step) and exit"), (o, v) => o.Frames = v);
        Add(Section.Runs, Value<string>("--screenshot", "FILE", "a file name", TryPath, "save the last frame as a PNG (its folder is made)"),
            (o, v) => o.Screenshot = v);
        Add(Section.Runs, Flag("--stats", "on exit, print frame times, picture-cache figures and memory (resident now and at its peak; live heap and resident every 500 frames from the end of the start)"),
            (o, _) => o.Stats = true);
        Add(Section.Runs, Value<string>("--frame-log", "FILE", "a file name", TryPath, "on exit, write every frame's tick and draw milliseconds to FILE, and whether it was drawn, one frame a line"),
            (o, v) => o.FrameLog = v);
        Add(Section.Runs, Flag("--exit-on-home", "print the times from start to the first frame and to the home screen, then exit"), (o, _) => o.ExitOnHome = true);
        Add(Section.Runs, Flag("--analytics-now", "the analytics start-up is ready at once (start-up timings)"),
            (o, _) => o.Game.analyticsNow = true);

        // AddRange appends the parsed list to the settings' own. For "270,630@30" the host presses
        // on frame 30 and lets go on frame 31.
        Add(Section.Checks, Values<(Vector2, int)>("--tap", "X,Y@FRAME", "X,Y@FRAME (for example 270,630@30)", TryTap,
            "a tap at that window pixel, down on that frame and up on the next (repeatable)"), (o, v) => o.Taps.AddRange(v));
        Add(Section.Checks, Values<(Vector2, Vector2, int, int)>("--drag", "X1,Y1>X2,Y2@FRAME[-UP]",
            "X1,Y1>X2,Y2@FRAME or X1,Y1>X2,Y2@FRAME-UP (for example 270,800>270,500@30-90)", TryDrag,
            $"a press at the first pixel on that frame that slides to the second in {HostOptions.DragSlideFrames} frames and is held, or let go on frame UP (repeatable)"),
            (o, v) => o.Drags.AddRange(v));
        Add(Section.Checks, Values<(KeyCode, bool, int)>("--key", "[shift+]KEY@FRAME", "[shift+]KEY@FRAME, the KEY one of " + string.Join(", ", Keys.Select(k => k.word)), TryKey,
            "a key pressed on that frame, for example 1@60, shift+up@90 or f11@30 (repeatable)"), (o, v) => o.Keys.AddRange(v));
        // The ids listed in the error text come from PopupIdList, the same source TryPopup checks
        // against, so the message cannot fall behind the accepted ids.
        Add(Section.Checks, Value<(string, int)>("--popup", "ID[@FRAME]", "ID or ID@FRAME, the ID one of " + string.Join(", ", PopupIdList()), TryPopup,
            $"open a dialog by its id on that frame (default {HostOptions.DefaultPopupFrame}), to look at it"), (o, v) => o.Popup = v);
        Add(Section.Checks, Value<List<int>>("--daily-won", "DAYS", "days of the month such as 1,3,5-9", TryDays,
            "mark those days of today's month as won in the store before the game starts, to look at the calendar"),
            (o, v) => o.Game.dailyWon = v);
        Add(Section.Checks, Words("--show-ad", SampleAds, "show a sample ad as soon as one loads, to look at it"), (o, v) => o.Game.showAd = v);
        Add(Section.Checks, Flag("--showcase", "the small scene that shows off the engine's drawing, tweens, screens and popups"),
            (o, _) => o.Game.showcase = true);
        Add(Section.Checks, Flag("--art-test", "a sheet of every procedural picture"), (o, _) => o.ArtTest = true);
        Add(Section.Checks, Value<string>("--write-sounds", "DIR", "a folder", TryPath, "write every synthesised sound as a WAV file into DIR, then exit"),
            (o, v) => o.WriteSounds = v);
        return all;
    }

    /// <summary>The settings the command line asks for, or the first thing wrong with it, in one line.</summary>
    public static (HostOptions options, string error) Parse(IReadOnlyList<string> args)
    {
        // The same list must serve both the parser and the Apply calls below. Results are looked
        // up by option object, so a second Declare() would yield options this result knows nothing
        // about.
        var declared = Declare();
        var root = new RootCommand(ProgramName);
        // Nothing but the declared options: no built-in help or version, no directives, no @file expansion.
        root.Options.Clear();
        root.Directives.Clear();
        foreach (var d in declared) root.Options.Add(d.Option);
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Errors are settled before any setting is applied, so no Apply meets a value its reader
        // refused.
        if (FirstError(result, declared) is { } error) return (null, error);

        var options = new HostOptions();
        foreach (var d in declared) d.Apply(result, options);
        // This rule needs both settings, so it can only be checked once all are applied. When just
        // one of the two was given, Word names the enum's default value for the other, so the
        // message still quotes a pair.
        if (options.Game.Conflict() is { } reason)
            return (null, $"--mode {Word(Modes, options.Game.mode)} with --board {Word(Boards, options.Game.board)}: {reason}");
        // The daily level brings its own game, while these three each choose a different one. They
        // are nullable, so HasValue tells a given option from one left out.
        if (options.Game.daily && (options.Game.level.HasValue || options.Game.mode.HasValue || options.Game.board.HasValue))
            return (null, "--daily starts today's daily level: it cannot be given with --level, --mode or --board");
        return (options, null);
    }

    /// <summary>Every option, section by section, one line each.</summary>
    public static void WriteHelp(TextWriter output)
    {
        var declared = Declare();
        // The widest usage text plus three blanks: if the longest is 30 characters, each is padded
        // to 33, and after the indent of two the descriptions all start 35 characters in.
        int column = declared.Max(d => d.Usage.Length) + 3;
        output.WriteLine("Blockwise, a block-placement puzzle game.");
        output.WriteLine();
        output.WriteLine($"usage: {ProgramName} [options]");
        // GroupBy yields groups in the order their keys first appear, so the sections follow
        // Declare's list and not the enum's values.
        foreach (var section in declared.GroupBy(d => d.Section))
        {
            output.WriteLine();
            output.WriteLine(Title(section.Key) + ":");
            foreach (var d in section) output.WriteLine("  " + d.Usage.PadRight(column) + d.Option.Description);
        }
        output.WriteLine();
        output.WriteLine(Launcher.ExitCodes);
    }

    /// <summary>
    /// Returns one complaint, or null for a valid line. The order of the checks decides which of
    /// several problems the player reads: directives, then bad values, then stray words, then
    /// whatever else the parser reports.
    /// </summary>
    static string FirstError(ParseResult result, List<Declared> declared)
    {
        // A leading [word] is taken as a directive even with none declared, and would be dropped unseen.
        foreach (var token in result.Tokens)
            if (token.Type == TokenType.Directive) return Stray(token.Value, declared);
        // A bad value comes first: the stray word after it is often the value's own remainder ("--data-dir --frames 3").
        var first = result.Errors.FirstOrDefault(e => e.SymbolResult is OptionResult or ArgumentResult);
        // Two library errors are reworded here. "--width" with nothing after it has no tokens and
        // becomes "--width needs a value (W)"; "--width 600 --width 700" has two tokens against a
        // maximum of one and becomes "given more than once". Messages added by Read pass through
        // unchanged.
        if (first != null)
            return first.SymbolResult switch
            {
                OptionResult { Tokens.Count: 0 } missing => $"{missing.Option.Name} needs a value ({missing.Option.HelpName})",
                OptionResult twice when twice.Tokens.Count > twice.Option.Arity.MaximumNumberOfValues => $"{twice.Option.Name} is given more than once",
                _ => first.Message,
            };
        if (result.UnmatchedTokens.Count > 0) return Stray(result.UnmatchedTokens[0], declared);
        return result.Errors.Count > 0 ? result.Errors[0].Message : null;
    }

    /// <summary>
    /// Words the error for text that matched no option. "--Width" differs from a declared name only
    /// in case, so the answer points to --width; a word without a leading dash is reported as not
    /// being an option at all.
    /// </summary>
    static string Stray(string word, List<Declared> declared)
    {
        if (!word.StartsWith('-')) return $"unexpected word '{word}': the game takes only options";
        // Only names are compared, not aliases, so "-H" gets the plain message without a hint.
        var near = declared.Select(d => d.Option.Name).FirstOrDefault(name => string.Equals(name, word, StringComparison.OrdinalIgnoreCase));
        return near != null ? $"unknown option '{word}' (options are written in lower case: {near})" : $"unknown option '{word}'";
    }

    // ---- kinds of option ----

    static Option<bool> Flag(string name, string description, params string[] aliases) =>
        new(name, aliases) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>
    /// Builds the help's "classic|time|..." and the error's "one of ..." from the table itself, so
    /// a new row is accepted, listed and explained at once. Matching ignores case.
    /// </summary>
    static Option<T> Words<T>(string name, (string word, T value)[] words, string description) =>
        Value(name, string.Join("|", words.Select(w => w.word)), "one of " + string.Join(", ", words.Select(w => w.word)),
            (string text, out T value) =>
            {
                foreach (var (word, v) in words)
                    if (string.Equals(word, text, StringComparison.OrdinalIgnoreCase)) { value = v; return true; }
                value = default;
                return false;
            }, description);

    /// <summary>
    /// A max of int.MaxValue only changes the wording to "at least". Text too large for an int
    /// fails to parse and gets the same message as one out of range: "--frames 0" and "--frames
    /// 99999999999" both answer "a whole number of at least 1".
    /// </summary>
    static Option<int> Number(string name, string helpName, int min, int max, string description) =>
        Value(name, helpName, max == int.MaxValue ? $"a whole number of at least {min}" : $"a whole number from {min} to {max}",
            (string text, out int value) =>
                int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max,
            description);

    static Option<T> Value<T>(string name, string helpName, string expects, Reader<T> read, string description)
    {
        var option = new Option<T>(name) { HelpName = helpName, Description = description, Arity = ArgumentArity.ExactlyOne };
        // Tokens[0] relies on the ExactlyOne arity above; an arity that allowed no value would
        // need its own check here.
        option.CustomParser = result => Read(result, result.Tokens[0].Value, name, expects, read);
        return option;
    }

    /// <summary>An option that may be given more than once; each value is read on its own.</summary>
    static Option<List<T>> Values<T>(string name, string helpName, string expects, Reader<T> read, string description)
    {
        // Each value needs its own option name: in "--tap 1,2@3 4,5@6" the second value is a stray
        // word, while "--tap 1,2@3 --tap 4,5@6" gathers both in one list.
        var option = new Option<List<T>>(name)
        {
            HelpName = helpName, Description = description, Arity = ArgumentArity.OneOrMore, AllowMultipleArgumentsPerToken = false,
        };
        option.CustomParser = result => result.Tokens.Select(token => Read(result, token.Value, name, expects, read)).ToList();
        return option;
    }

    /// <summary>
    /// Calls the reader and turns a refusal into an error on the result. For example "--level -5"
    /// reaches the number reader and is refused for its range, while "--data-dir -x" counts as a
    /// missing value; a folder of that name has to be written "./-x".
    /// </summary>
    static T Read<T>(ArgumentResult result, string text, string name, string expects, Reader<T> read)
    {
        // An option right after one that needs a value is a missing value, never the value itself
        // (a negative number still reaches its reader).
        if (text.StartsWith('-') && (text.Length == 1 || !char.IsAsciiDigit(text[1])))
            result.AddError($"{name} needs a value ({result.Argument.HelpName}) before '{text}'");
        else if (!read(text, out var value)) result.AddError($"{name} needs {expects}, not '{text}'");
        else return value;
        // Only a placeholder: an error was added on both paths to here, so Parse returns before
        // the value is used.
        return default;
    }

    /// <summary>
    /// The reverse of Words, for messages. First throws when no row has the value, so the table
    /// must cover it; a null is looked up as the enum's default.
    /// </summary>
    static string Word<T>((string word, T value)[] words, T? value) where T : struct =>
        words.First(w => EqualityComparer<T>.Default.Equals(w.value, value.GetValueOrDefault())).word;

    // ---- values ----

    static bool TryServer(string text, out string value)
    {
        // Keeps scheme, host, port and path, and ends the path in exactly one slash: "/boards" and
        // "/boards/" both become "/boards/". User info, a query or a fragment refuses the address
        // instead of being dropped silently.
        value = Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && string.IsNullOrEmpty(uri.UserInfo) && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment)
            ? uri.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/"
            : null;
        return value != null;
    }

    /// <summary>
    /// Checks only the form of the text and does not touch the disk, so a folder that is missing or
    /// cannot be written shows up only when it is used.
    /// </summary>
    static bool TryPath(string text, out string value)
    {
        value = text;
        return !string.IsNullOrWhiteSpace(text) && text.IndexOfAny(Path.GetInvalidPathChars()) < 0;
    }

    /// <summary>"yyyy-MM-dd", a real date.</summary>
    static bool TryDate(string text, out DateTime value) =>
        DateTime.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out value);

    /// <summary>"1,3,5-9": days of a month (1 to 31), single or as ranges.</summary>
    static bool TryDays(string text, out List<int> value)
    {
        // Days stay in the order written, duplicates included: "1,3,5-9" gives 1, 3, 5, 6, 7, 8,
        // 9, and "3,1-3" gives 3, 1, 2, 3.
        value = new List<int>();
        foreach (var part in text.Split(','))
        {
            var ends = part.Split('-');
            // An empty part, as in "1,,3", fails in TryDay and refuses the whole text, as does a
            // part with two dashes.
            if (ends.Length > 2 || !TryDay(ends[0], out int from)) return false;
            int to = from;
            // A single day keeps to equal to from, so the loop below adds it once. A range that
            // runs backwards, such as "9-5", is refused rather than read as empty.
            if (ends.Length == 2 && (!TryDay(ends[1], out to) || to < from)) return false;
            for (int day = from; day <= to; day++) value.Add(day);
        }
        return true;
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so a sign or a blank, as in "1, 3", is refused.
    /// </summary>
    static bool TryDay(string text, out int day) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out day) && day >= 1 && day <= 31;

    /// <summary>"X,Y@FRAME": a tap at that window pixel, down on that frame and up on the next.</summary>
    static bool TryTap(string text, out (Vector2, int) value)
    {
        var at = text.Split('@');
        value = default;
        if (at.Length != 2 || Point(at[0]) is not { } position || !TryFrame(at[1], out var frame)) return false;
        value = (position, frame);
        return true;
    }

    /// <summary>
    /// "X1,Y1>X2,Y2@FRAME" or "X1,Y1>X2,Y2@FRAME-UPFRAME": pressed at the first window pixel on that frame, slid to
    /// the second, and held (or let go on the second frame given).
    /// </summary>
    static bool TryDrag(string text, out (Vector2, Vector2, int, int) value)
    {
        // Traced for "270,800>270,500@30-90": the "@" parts the path from "30-90", the ">" parts
        // the two points, and the dash gives frame 30 and up 90.
        var at = text.Split('@');
        var ends = at[0].Split('>');
        var frames = at.Length == 2 ? at[1].Split('-') : Array.Empty<string>();
        value = default;
        // Zero stands for "held to the end". It cannot clash with a real release, as TryFrame
        // accepts only 1 and above.
        int up = 0;
        // The length test must come before frames[0], as the array is empty when there is not
        // exactly one "@". The release must be later than the press: the host handles one pointer
        // event per drag and frame, press first, so a release on the same frame would never be
        // sent.
        if (ends.Length != 2 || Point(ends[0]) is not { } from || Point(ends[1]) is not { } to
            || frames.Length is not (1 or 2) || !TryFrame(frames[0], out var frame)
            || (frames.Length == 2 && (!TryFrame(frames[1], out up) || up <= frame)))
            return false;
        value = (from, to, frame, up);
        return true;
    }

    /// <summary>"KEY@FRAME" or "shift+KEY@FRAME": a key pressed on that frame.</summary>
    static bool TryKey(string text, out (KeyCode, bool, int) value)
    {
        value = default;
        var at = text.Split('@');
        if (at.Length != 2 || !TryFrame(at[1], out var frame)) return false;
        const string shift = "shift+";
        // For "shift+up@90" the prefix is cut off, "up" is looked up, and the value is (Up, true,
        // 90).
        bool shifted = at[0].StartsWith(shift, StringComparison.OrdinalIgnoreCase);
        string name = shifted ? at[0][shift.Length..] : at[0];
        foreach (var (word, key) in Keys)
            if (string.Equals(word, name, StringComparison.OrdinalIgnoreCase))
            {
                value = (key, shifted, frame);
                return true;
            }
        return false;
    }

    /// <summary>"ID" or "ID@FRAME", the ID one of the game's popups.</summary>
    static bool TryPopup(string text, out (string, int) value)
    {
        var at = text.Split('@');
        int frame = HostOptions.DefaultPopupFrame;
        value = default;
        // Ids are compared with their exact case, unlike the word tables. Without an "@" the
        // default frame stands; with one, a valid frame must follow.
        if (at.Length > 2 || !PopupIdList().Contains(at[0]) || (at.Length == 2 && !TryFrame(at[1], out frame))) return false;
        value = (at[0], frame);
        return true;
    }

    /// <summary>The ids the game's popup list declares.</summary>
    static IEnumerable<string> PopupIdList() =>
        typeof(PopupIds).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue());

    /// <summary>
    /// Frames count from 1, the host's first frame, so 0 and negative numbers are refused.
    /// </summary>
    static bool TryFrame(string text, out int frame) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out frame) && frame >= 1;

    /// <summary>
    /// Null means the text is no point. The invariant culture keeps the comma as the divider and
    /// the dot as the decimal sign on every system; "NaN" and "Infinity" do parse as floats, which
    /// is why IsFinite is asked as well.
    /// </summary>
    static Vector2? Point(string text)
    {
        var xy = text.Split(',');
        if (xy.Length == 2
            && float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            && float.IsFinite(x) && float.IsFinite(y))
            return new Vector2(x, y);
        return null;
    }
}
