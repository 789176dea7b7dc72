/*
 * Checks how the desktop game reads its command line, at two depths. Start sends a line through
 * Launcher.Run with captured writers and a callback in place of the game, which shows the exit
 * code, the printed text and whether play was reached. The good lines go straight to
 * HostCommandLine.Parse, and Summary flattens the resulting options into one string to compare.
 * The help test holds the printed option list against the tables in the README, and the last test
 * covers the fitting of a window to the screen.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Blockwise.Desktop.Hosting;

namespace Blockwise.Tests.Desktop;

/// <summary>
/// The desktop game's command line, through the start-up routine the program runs: bad lines stop with one line and
/// code 2 before anything starts, good ones reach the host and the game as typed settings, and the README's table
/// is the help's list.
/// </summary>
public class CommandLineTests
{
    /// <summary>
    /// The callback given to Launcher.Run only keeps the options it receives, so played stays null
    /// when the launcher stops before the game would start. The temporary folder is deleted on
    /// return: a caller that reads played.DataDir from a line without --data-dir gets the path of a
    /// folder that is gone.
    /// </summary>
    static (int code, string output, string errors, HostOptions played) Start(string line)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        HostOptions played = null;
        using var folder = new Storage.TempDirectory();
        // A folder of the test's own, so that a line that starts the game takes no lock on the user's one.
        var args = Words(line);
        // The two Prepend calls run in reverse, so "--frames 1" becomes "--data-dir <folder>
        // --frames 1". In front, the pair leaves the end of the line alone, where a bare "--mode"
        // has to stay the last word. Contains matches whole words, so a line here must write
        // --data-dir apart from its value, not joined with "=".
        if (!args.Contains("--data-dir")) args = args.Prepend(folder.Path).Prepend("--data-dir").ToArray();
        int code = Launcher.Run(args, output, errors, options =>
        {
            played = options;
            return Launcher.Done;
        });
        return (code, output.ToString(), errors.ToString(), played);
    }

    /// <summary>
    /// An empty line gives no words at all, and there is no quoting: a value that holds a space
    /// would fall apart into several words.
    /// </summary>
    static string[] Words(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("-x", "unknown option '-x'")]
    [InlineData("hello", "unexpected word 'hello'")]
    [InlineData("--FRAMES 10", "unknown option '--FRAMES' (options are written in lower case: --frames)")]
    [InlineData("--autoplay yes", "unexpected word 'yes'")]
    [InlineData("[diagram] --frames 3", "unexpected word '[diagram]'")]
    [InlineData("@options.txt", "unexpected word '@options.txt'")]
    [InlineData("--mode", "--mode needs a value (classic|time|bomb|hexa)")]
    [InlineData("--mode --autoplay", "--mode needs a value (classic|time|bomb|hexa) before '--autoplay'")]
    [InlineData("--data-dir --frames 3", "--data-dir needs a value (DIR) before '--frames'")]
    [InlineData("--mode fast", "--mode needs one of classic, time, bomb, hexa, not 'fast'")]
    [InlineData("--board 10", "--board needs one of 8, 9, hexa, not '10'")]
    [InlineData("--show-ad banner", "--show-ad needs one of interstitial, rewarded, not 'banner'")]
    [InlineData("--mode time --mode bomb", "--mode is given more than once")]
    [InlineData("--frames 1 --frames 2", "--frames is given more than once")]
    [InlineData("--mode time --board hexa", "--mode time with --board hexa: the hexagonal board has its own rule set")]
    [InlineData("--mode hexa --board 8", "--mode hexa with --board 8: the hexagonal board has its own rule set")]
    [InlineData("--width 100000", "--width needs a whole number from 240 to 7680, not '100000'")]
    [InlineData("--height 100", "--height needs a whole number from 320 to 7680, not '100'")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1, not '0'")]
    [InlineData("--frames -5", "--frames needs a whole number of at least 1, not '-5'")]
    [InlineData("--frames 12.5", "--frames needs a whole number of at least 1, not '12.5'")]
    [InlineData("--level 0", "--level needs a whole number of at least 1, not '0'")]
    [InlineData("--level first", "--level needs a whole number of at least 1, not 'first'")]
    [InlineData("--today 2026-02-30", "--today needs a date written yyyy-MM-dd (for example 2026-12-23), not '2026-02-30'")]
    [InlineData("--today 23-12-2026", "--today needs a date written yyyy-MM-dd")]
    [InlineData("--today tomorrow", "--today needs a date written yyyy-MM-dd")]
    [InlineData("--tab settings", "--tab needs one of records, home, daily, activity, not 'settings'")]
    [InlineData("--daily --level 3", "--daily starts today's daily level: it cannot be given with --level, --mode or --board")]
    [InlineData("--daily --mode time", "--daily starts today's daily level")]
    [InlineData("--daily-won 32", "--daily-won needs days of the month such as 1,3,5-9, not '32'")]
    [InlineData("--daily-won 9-5", "--daily-won needs days of the month")]
    [InlineData("--daily-won 1,,2", "--daily-won needs days of the month")]
    [InlineData("--tap 270,630", "--tap needs X,Y@FRAME")]
    [InlineData("--tap 270,630@0", "--tap needs X,Y@FRAME")]
    [InlineData("--drag 1,2>3,4@90-30", "--drag needs X1,Y1>X2,Y2@FRAME")]
    [InlineData("--key 1", "--key needs [shift+]KEY@FRAME")]
    [InlineData("--key f12@3", "--key needs [shift+]KEY@FRAME")]
    [InlineData("--popup nobody", "--popup needs ID or ID@FRAME")]
    [InlineData("--popup settingOut@soon", "--popup needs ID or ID@FRAME")]
    [InlineData("--write-sounds /proc/forbidden", "--write-sounds: the clips cannot be written into '/proc/forbidden'")]
    [InlineData("--frames 2 --screenshot /proc/forbidden/shot.png", "--screenshot: the folder of '/proc/forbidden/shot.png' cannot be made")]
    public void ABadCommandLineStopsWithOneLineAndTheUsage(string line, string error)
    {
        var (code, output, errors, played) = Start(line);

        Assert.Equal(2, code);
        // The callback was not reached, so the line was refused before any play.
        Assert.Null(played);
        Assert.Equal("", output);
        // The closing line break is trimmed first, or Split would add an empty third entry and the
        // count of two would fail.
        var lines = errors.TrimEnd('\n').Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("[error] ", lines[0]);
        Assert.Contains(error, lines[0]);
        Assert.Equal(HostCommandLine.Usage, lines[1]);
    }

    /// <summary>
    /// Pairs of a line and the text Summary must give for it. The right side follows Summary's
    /// order, not the order typed, so --no-audio comes after showcase. Several rows pin a value
    /// that was not typed: a popup without a frame opens at 30, a drag without an end frame has 0
    /// there, a height alone keeps the width of 540, the tab "home" becomes "menu", and the key f11
    /// comes out as None with its frame kept.
    /// </summary>
    public static TheoryData<string, string> GoodLines => new()
    {
        { "", "" },
        { "--mode time --board 8", "mode=TIME board=Classic_8x8" },
        { "--mode HEXA", "mode=HEXA" },
        { "--board hexa", "board=Hexa" },
        { "--level 12 --autoplay", "level=12 autoplay" },
        { "--mode hexa --board hexa", "mode=HEXA board=Hexa" },
        { "--autoplay --no-ads --no-audio --analytics-now --showcase --art-test --stats --exit-on-home",
            "autoplay noAds analyticsNow showcase noAudio artTest stats exitOnHome" },
        { "--frames=120 --screenshot shots/a.png --width 1280 --height 720", "frames=120 screenshot=shots/a.png size=1280x720 sizeGiven" },
        { "--width 7680 --height 320", "size=7680x320 sizeGiven" },
        { "--tap 270,630@30 --tap -4.5,20@31 --drag 270,800>270,500@30-90 --drag 1,2>3,4@5",
            "taps=270,630@30;-4.5,20@31 drags=270,800>270,500@30-90;1,2>3,4@5-0" },
        { "--popup gameOver", "popup=gameOver@30" },
        { "--key 1@60 --key SHIFT+up@90 --key f11@30", "keys=Alpha1@60;shift+Up@90;None@30" },
        { "--config-dir cfg --height 900", "size=540x900 sizeGiven configDir=cfg" },
        { "--popup settingOut@60 --show-ad rewarded", "showAd=Rewarded popup=settingOut@60" },
        { "--write-sounds clips", "writeSounds=clips" },
        { "--today 2026-12-23 --tab daily --daily --autoplay", "daily tab=daily autoplay today=2026-12-23" },
        { "--tab home --daily-won 1,3-5,24", "tab=menu dailyWon=1,3,4,5,24" },
        { "-h", "help" },
        // The lines CI and the benches run.
        { "--frames 120 --screenshot shot.png", "frames=120 screenshot=shot.png" },
        { "--autoplay --frames 1200 --screenshot autoplay.png", "autoplay frames=1200 screenshot=autoplay.png" },
        { "--analytics-now --exit-on-home", "analyticsNow exitOnHome" },
        { "--analytics-now --autoplay --frames 18000 --stats", "autoplay analyticsNow frames=18000 stats" },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void AGoodCommandLineGivesItsTypedSettings(string line, string settings)
    {
        // Parse is called without Launcher.Run and without the folder that Start adds, so no
        // dataDir turns up in the summaries.
        var (options, error) = HostCommandLine.Parse(Words(line));

        Assert.Null(error);
        Assert.Equal(settings, Summary(options));
    }

    /// <summary>Every setting that differs from a plain start, in a fixed order.</summary>
    static string Summary(HostOptions o)
    {
        var parts = new List<string>();
        // The condition decides only whether the text is kept. The text itself is built before the
        // call, even for a setting that is absent.
        void Add(bool set, string text) { if (set) parts.Add(text); }
        // Invariant culture keeps -4.5 from turning into "-4,5" on a machine with a decimal comma,
        // which would also blur the X,Y pairs.
        static string N(float v) => v.ToString(CultureInfo.InvariantCulture);
        var g = o.Game;
        Add(g.mode.HasValue, $"mode={g.mode}");
        Add(g.board.HasValue, $"board={g.board}");
        Add(g.level.HasValue, $"level={g.level}");
        Add(g.daily, "daily");
        Add(g.tab != null, $"tab={g.tab}");
        // The empty list is needed although the condition already tests for null: the argument is
        // evaluated first, and string.Join would throw on a null list.
        Add(g.dailyWon != null, "dailyWon=" + string.Join(",", g.dailyWon ?? new List<int>()));
        Add(g.autoplay, "autoplay");
        Add(g.noAds, "noAds");
        Add(g.showAd.HasValue, $"showAd={g.showAd}");
        Add(g.analyticsNow, "analyticsNow");
        Add(g.showcase, "showcase");
        Add(o.Today.HasValue, $"today={o.Today:yyyy-MM-dd}");
        Add(o.Help, "help");
        Add(o.NoAudio, "noAudio");
        Add(o.ArtTest, "artTest");
        Add(o.Frames.HasValue, $"frames={o.Frames}");
        Add(o.Screenshot != null, $"screenshot={o.Screenshot}");
        Add(o.DataDir != null, $"dataDir={o.DataDir}");
        // Both numbers appear as soon as one differs from its default. The next entry is separate,
        // so a line that asks for exactly the default size would show sizeGiven alone.
        Add(o.Width != HostOptions.DefaultWidth || o.Height != HostOptions.DefaultHeight, $"size={o.Width}x{o.Height}");
        Add(o.SizeGiven, "sizeGiven");
        Add(o.ConfigDir != null, $"configDir={o.ConfigDir}");
        Add(o.Stats, "stats");
        Add(o.ExitOnHome, "exitOnHome");
        Add(o.WriteSounds != null, $"writeSounds={o.WriteSounds}");
        Add(o.Taps.Count > 0, "taps=" + string.Join(";", o.Taps.Select(t => $"{N(t.position.X)},{N(t.position.Y)}@{t.frame}")));
        Add(o.Drags.Count > 0, "drags=" + string.Join(";", o.Drags.Select(d => $"{N(d.from.X)},{N(d.from.Y)}>{N(d.to.X)},{N(d.to.Y)}@{d.frame}-{d.up}")));
        Add(o.Popup.id != null, $"popup={o.Popup.id}@{o.Popup.frame}");
        Add(o.Keys.Count > 0, "keys=" + string.Join(";", o.Keys.Select(k => $"{(k.shift ? "shift+" : "")}{k.key}@{k.frame}")));
        return string.Join(" ", parts);
    }

    [Fact]
    public void AGoodCommandLineStartsTheGameWithItsSettingsAndTheDataFolderSettled()
    {
        using var folder = new Storage.TempDirectory();
        // A relative path goes in and the full one is expected back, which shows that the launcher
        // resolves the folder before it hands over the options.
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, folder.Path);

        // The path becomes part of a line that is split at spaces, so it must not contain one.
        // Because --data-dir is named here, Start adds no folder of its own.
        var (code, output, errors, played) = Start($"--mode bomb --data-dir {relative}");

        Assert.Equal(0, code);
        Assert.Equal("", output + errors);
        Assert.Equal(GameMode.BOMB, played.Game.mode);
        Assert.Equal(folder.Path, played.DataDir);
    }

    [Fact]
    public void TheHelpListsEveryOptionAsTheReadmeDoes()
    {
        var (code, output, errors, played) = Start("--help");
        Assert.Equal(0, code);
        // Help ends with code 0 like a finished game, so only the missing options show that
        // nothing was started.
        Assert.Null(played);
        Assert.Equal("", errors);

        // A row is two spaces, a usage that begins with a hyphen, a gap of two or more spaces,
        // then the description. The usage match is lazy and ends at the first such gap, so single
        // spaces inside a usage are kept. Lines of another form, such as headings, are passed
        // over.
        var help = Regex.Matches(output, @"^  (-\S.*?) {2,}(\S.*)$", RegexOptions.Multiline)
            .Select(m => $"{m.Groups[1].Value} | {m.Groups[2].Value}").ToList();
        var readme = ReadmeRows();
        // Without this, two empty lists would count as equal if neither pattern matched any more.
        Assert.NotEmpty(help);
        // The order of the rows counts as well as their words, so an option moved in one list must
        // be moved in the other.
        Assert.True(help.SequenceEqual(readme),
            "the README's command-line tables and --help differ:\n--help:\n" + string.Join("\n", help) + "\nREADME:\n" + string.Join("\n", readme));
    }

    /// <summary>The option rows of the README's command-line section, as "usage | what it does".</summary>
    static List<string> ReadmeRows()
    {
        // The tests run from a build output folder, so the search climbs from there to the folder
        // that holds the solution. Above the root Parent is null, which ends the loop and fails
        // the next assertion.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Blockwise.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var text = File.ReadAllText(Path.Combine(dir.FullName, "README.md"));
        // The section runs from its heading to the next line that starts with "## ". Deeper "### "
        // headings do not end it, so tables under them are read too. The pattern needs a following
        // "## " heading: as the last section of the README it would not be found.
        var section = Regex.Match(text, @"^## Command line of the desktop game\n(.*?)(?=^## )", RegexOptions.Multiline | RegexOptions.Singleline);
        Assert.True(section.Success, "the README has no command-line section");
        // A pipe inside a table cell has to be written "\|" in Markdown, so it is turned back into
        // "|" before it is compared with the help.
        return Regex.Matches(section.Groups[1].Value, @"^\| `(-[^`]+)` \| (.+?) \|$", RegexOptions.Multiline)
            .Select(m => $"{m.Groups[1].Value.Replace("\\|", "|")} | {m.Groups[2].Value}").ToList();
    }

    /// <summary>
    /// The tighter side sets one factor for both: for 1080 x 1920 on a height of 1024 it is 1024 /
    /// 1920, which gives 576 x 1024. For 3000 x 400 on a width of 1280 the height would come to
    /// about 171, so it is raised to 320 and the shape gives way there.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1280, 1024, 540, 960)]       // fits
    [InlineData(1080, 1920, 1280, 1024, 576, 1024)]    // too tall: shrunk, still 9:16
    [InlineData(7680, 7680, 1920, 1080, 1080, 1080)]
    [InlineData(3000, 400, 1280, 1024, 1280, 320)]     // never below the smallest layout
    [InlineData(1000, 1000, 0, 0, 1000, 1000)]         // a screen with no size reported
    public void AWindowLargerThanTheScreenIsShrunkToFitKeepingItsShape(int w, int h, int screenW, int screenH, int fitW, int fitH)
    {
        Assert.Equal((fitW, fitH), DesktopHost.FitToScreen(w, h, screenW, screenH));
    }
}
