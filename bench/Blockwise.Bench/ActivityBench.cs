using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Blockwise.Engine;
using Jigsaw;
using ScreenFrameWork;

/// <summary>
/// The activity tab and the largest jigsaw: the update work of opening the tab (the 90 levels' progress read and
/// one page built), and in a real window on the software renderer the frame that cuts and paints the 6 x 6 puzzle
/// and every frame of a piece dragged across the board to its place.
/// </summary>
public static class ActivityBench
{
    const int Width = 540, Height = 960;

    /// <summary>A returning player with every level won and the first nine jigsaws solved: the tenth, 6 x 6, is next.</summary>
    static void Seed(KeyValueStore store, int won = 90, int solved = 9)
    {
        DesktopBench.ReturningPlayer(store);
        store.SetInt(StoreKeys.SESSION_COUNTER, 5);
        for (int n = 1; n <= won; n++) store.SetInt(string.Format(CultureInfo.InvariantCulture, StoreKeys.LEVEL_STARS, n), 3);
        for (int i = 0; i < solved; i++) store.SetFloat(StoreKeys.JigsawScore(i), 900f);
    }

    static HeadlessHost Home(KeyValueStore store)
    {
        var host = new HeadlessHost(new SceneOptions { Width = Width, Height = Height, RandomSeed = 3 }, scene =>
        {
            scene.UseStore(store);
            GameBootstrap.Build(scene, new GameStartOptions { analyticsNow = true });
        });
        if (!host.RunUntil(() => GameBootstrap.OnHomeScreen(host.Scene), 10f)) throw new InvalidOperationException("the game did not reach the home screen");
        host.RunFor(0.5f);
        return host;
    }

    static Button Tab(int index) => Tabbar.Instance.transform.Find("Bar/Tabs/Tab" + index).GetComponent<Button>();

    public static void Tab()
    {
        var store = KeyValueStore.InMemory();
        Seed(store, won: 45, solved: 4);
        var host = Home(store);
        var activity = Tab(Tabbar.ACTIVITY_TAB);
        var home = Tab(GameOverPopup.HOME_TAB);
        var times = new List<double>();
        for (int run = 0; run < 60; run++)
        {
            // The click is the frame the finger comes up on: the tab bar switches, the screen shows and its page is built.
            host.PointerDown(host.ScreenCenterOf(activity.gameObject));
            host.Scene.input.PointerUp(host.ScreenCenterOf(activity.gameObject));
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrames(1);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (ScreenManager.Instance.CurrentScreenId != ScreenIds.Activity) throw new InvalidOperationException("the activity tab did not open");
            host.RunFor(0.3f);
            host.TapUI(home);
            host.RunFor(0.3f);
        }
        Scene.Current = null;
        var steady = times.Skip(5).OrderBy(t => t).ToList();
        Console.WriteLine($"opening the activity tab (90 levels' progress, page 5 of 10 built): median {steady[steady.Count / 2]:0.000} ms, " +
                          $"p95 {steady[(int)(steady.Count * 0.95)]:0.000} ms, max {steady[^1]:0.000} ms, first {times[0]:0.000} ms of update work (target < 3 ms)");
    }

    public static void Jigsaw() => DesktopBench.Measure(screen =>
    {
        // Where to press, found on the headless host, which lays the same scene out the same way at the same size.
        var store = KeyValueStore.InMemory();
        Seed(store);
        var game = Home(store);
        var tab = game.ScreenCenterOf(Tab(Tabbar.ACTIVITY_TAB).gameObject);
        game.TapUI(Tab(Tabbar.ACTIVITY_TAB));
        game.RunFor(0.5f);
        var grid = ((ActiviityScreen)ScreenManager.Instance.GetScreenById(ScreenIds.Activity)).levelGridManager;
        var play = game.ScreenCenterOf(grid.jigsawBtn);
        game.TapUI(grid.jigsawBtn.GetComponent<Button>());
        game.RunFor(0.5f);
        var canvas = JigsawGameManager.Instance.canvas;
        if (canvas.Puzzle?.Count != 36) throw new InvalidOperationException("the 6 x 6 jigsaw did not open");
        var piece = canvas.Pieces.Single(v => v.index == 0);
        var from = game.ScreenCenterOf(piece.gameObject);
        var area = canvas.playArea;
        var to = area.GetComponentInParent<Canvas>().CanvasToScreen(Vector2.Transform(canvas.CellToLocal(canvas.Puzzle.Home(0)), area.LocalToCanvas));
        Scene.Current = null;

        // Late enough that the start (its background painting and the memory handed back after it) is long over,
        // and the banner the jigsaw screen asks for is up before the drag.
        const int tapTab = 1100, tapPlay = 1140, down = 1260, up = 1295, frames = 1320;
        var log = Path.Combine(Path.GetTempPath(), "blockwise-bench-frames-" + Guid.NewGuid().ToString("N") + ".txt");
        string Pixel(Vector2 p) => $"{p.X:0},{p.Y:0}";
        using var folder = DesktopBench.DataFolder.ReturningPlayer(file => Seed(file));
        var output = screen.Run(DesktopBench.Game(),
            $"--data-dir \"{folder.Path}\" --analytics-now --frames {frames} --stats --frame-log \"{log}\" " +
            $"--tap {Pixel(tab)}@{tapTab} --tap {Pixel(play)}@{tapPlay} --drag {Pixel(from)}>{Pixel(to)}@{down}-{up}");
        if (!File.Exists(log)) { Console.WriteLine("jigsaw: the host wrote no frame log:\n" + output); return; }
        var rows = File.ReadAllLines(log).Select(l => l.Split(' '))
            .Select(p => (frame: int.Parse(p[0], CultureInfo.InvariantCulture), ms: double.Parse(p[1], CultureInfo.InvariantCulture) + double.Parse(p[2], CultureInfo.InvariantCulture),
                drawn: p[3] == "1"))
            .ToList();
        File.Delete(log);
        // The puzzle opens on the frame after the press and is drawn, sheet and all, on that frame.
        var opening = rows.Where(r => r.frame > tapPlay && r.frame <= tapPlay + 20).Max(r => r.ms);
        var dragRows = rows.Where(r => r.frame >= down && r.frame <= up + 20).ToList();
        var drag = dragRows.Select(r => r.ms).OrderBy(m => m).ToList();
        // The sheet's own figures, when the host lists it among its slowest pictures.
        var sheet = Regex.Match(output, @"jigsaw sheet 6x6 \(picture (\d+) ms, cut (\d+) ms\) (\d+)x(\d+) (\d+) ms");
        string parts = sheet.Success
            ? $"the sheet ({sheet.Groups[3].Value} x {sheet.Groups[4].Value} pixels of pieces) in {sheet.Groups[5].Value} ms (picture {sheet.Groups[1].Value} ms, cut {sheet.Groups[2].Value} ms, the rest the upload); "
            : "";
        Console.WriteLine($"jigsaw 6 x 6 in a {Width} x {Height} window on the software renderer: {parts}the frame it opens on {opening:0.0} ms tick + draw (target < 150 ms)");
        // A frame the gate skipped costs no drawing: the count says how many of the figures are whole frames.
        Console.WriteLine($"  a piece dragged from the tray to its place, {drag.Count} frames from the press to after the settle ({dragRows.Count(r => r.drawn)} drawn): " +
                          $"worst {drag[^1]:0.00} ms, median {drag[drag.Count / 2]:0.00} ms tick + draw (target: none over 16.7 ms)");
    }, table: false);
}
