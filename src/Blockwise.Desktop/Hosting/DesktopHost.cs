using System.Reflection;
using Blockwise.Desktop.Art;
using Blockwise.Desktop.Audio;
using Blockwise.Desktop.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Color = Blockwise.Engine.Color;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Blockwise.Desktop.Hosting;

/// <summary>
/// The window: opens it, builds the scene, and runs the same frame loop as the headless host
/// (input, tick, draw, sound) until the window closes, the game quits or the frame count is reached.
/// </summary>
sealed class DesktopHost : IDisposable
{
    const float FixedStep = 1f / 60f;
    /// <summary>The frame after which the pictures not yet shown are painted in the background.</summary>
    const int PrewarmFrame = 30;
    /// <summary>With --stats, frames between two samples of the live memory (each a full collection).</summary>
    const int LiveMemoryEvery = 500;

    readonly HostOptions options;
    readonly FrameStats stats = new();
    readonly MemoryBudget memory = new();
    readonly FrameGate gate = new();
    readonly GlTextureStore textures = new();
    long drawEnded;
    bool windowOpen, prewarming;
    TextEngine text;
    SpriteCache cache;
    FrameRecorder recorder;
    WindowDamage damage;
    FramePacer pacer;
    SoundBank sounds;
    WindowKeeper window;
    KeyValueStore store;
    Scene scene;

    public DesktopHost(HostOptions options) { this.options = options; }

    static void Warn(string message) => Console.Error.WriteLine("[warning] " + message);
    static void Fail(string message) => Console.Error.WriteLine("[error] " + message);

    static void Sink(LogLevel level, string message)
    {
        if (level == LogLevel.Warning) Warn(message);
        else if (level == LogLevel.Error) Fail(message);
    }

    public int Run()
    {
        // raylib does not survive a failed start of its window system, so look for a display first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return NoWindow();
        // Before the sound device opens beside the window, which quiets the library while it looks for one.
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // The clock starts with the start: the first frame's time is what the start took, as the launch page that
        // covers the start expects (it is no shorter for the window opening sooner).
        pacer = new FramePacer(60);
        // Opening the window is most of a start, and little else needs it: meanwhile the glyphs are rasterised, the
        // painters compiled, the sound device opened and the scene built, each on another core.
        var fonts = TextEngine.Prepare(Warn);
        SpriteCache.WarmPainters();
        // Timed runs are checks: they leave the player's window settings alone unless given a folder for them.
        var configDir = options.Frames == null || options.ConfigDir != null ? options.ConfigDir ?? WindowPlacement.DefaultFolder() : null;
        var placing = Task.Run(() => configDir != null && !options.SizeGiven ? WindowPlacement.Load(configDir, Warn) : null);
        var parts = Task.Run(() => (new SoundBank(!options.NoAudio, Warn),
            new SpriteCache(textures, new PictureFiles(PictureFiles.DefaultRoot(), SpriteCache.PaintPixels, Warn))));
        // Without a TrueType face the scene measures with the library's own font, which comes with the window.
        var builtInFont = new TaskCompletionSource<TextEngine>(TaskCreationOptions.RunContinuationsAsynchronously);
        var building = Task.Run(() => BuildScene(() => ExpectedView(placing.Result), () => fonts.Result ?? builtInFont.Task.Result));
        bool opened = OpenWindow(configDir, placing);
        if (opened)
        {
            text = fonts.Result;
            if (text != null) text.Upload();
            else builtInFont.SetResult(text = TextEngine.BuiltIn());
        }
        else builtInFont.SetCanceled();
        (sounds, cache) = parts.GetAwaiter().GetResult();
        try { building.GetAwaiter().GetResult(); }
        catch (Exception) when (!opened) { /* the build waited for a font the window never brought */ }
        if (!opened) return NoWindow();
        // Built elsewhere, the scene is this thread's from now on.
        Scene.Current = scene;
        recorder = new FrameRecorder(textures, cache, text, Fail);
        damage = new WindowDamage();
        int code = Loop();
        store?.Dispose();
        store = null;
        return code;
    }

    static int NoWindow()
    {
        Fail("no window could be opened (is there a display? under CI use xvfb-run)");
        return 1;
    }

    /// <summary>The game's view the window is expected to open with, before it is open (it is resized to the real one).</summary>
    (int w, int h) ExpectedView(WindowPlacement remembered)
    {
        var (_, _, w, h) = View(remembered?.Width ?? options.Width, remembered?.Height ?? options.Height);
        return (w, h);
    }

    /// <summary>Opens the window, then sizes and places it as remembered (read meanwhile: the window system takes longer to come up).</summary>
    bool OpenWindow(string configDir, Task<WindowPlacement> placing)
    {
        // No multisampling: every picture is painted with smooth edges already, and a multisampled frame
        // costs four times its size in memory (on a software renderer, in the process itself).
        // The screen's size is known only once the window system is up: the window opens small and hidden,
        // and is given its size, fitted to the screen, before it is shown.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        RL.InitWindow(HostOptions.MinWidth, HostOptions.MinHeight, "Blockwise");
        if (!RL.IsWindowReady()) return false;
        windowOpen = true;
        var remembered = placing.Result;
        // A screen of twice the usual density has a scale of 2: the window gets that many pixels for each of its size,
        // and everything is drawn at the screen's own resolution, so it is sharp. (Where windows are measured in
        // points rather than pixels, as on macOS, the system scales the window itself.)
        float scale = OperatingSystem.IsMacOS() ? 1f : Math.Clamp(RL.GetWindowScaleDPI().X, 1f, 4f);
        int wantW = (int)MathF.Round((remembered?.Width ?? options.Width) * scale), wantH = (int)MathF.Round((remembered?.Height ?? options.Height) * scale);
        int monitor = RL.GetCurrentMonitor();
        int screenW = RL.GetMonitorWidth(monitor), screenH = RL.GetMonitorHeight(monitor);
        var (w, h) = FitToScreen(wantW, wantH, screenW, screenH);
        if (w != wantW || h != wantH)
            Warn($"a {wantW} x {wantH} window does not fit on the screen; it opens at {w} x {h}");
        RL.SetWindowSize(w, h);
        if (remembered != null && remembered.Reachable(Screens(), scale)) RL.SetWindowPosition(remembered.X, remembered.Y);
        else
        {
            // Centred again for its real size (it was centred for the small one).
            var corner = RL.GetMonitorPosition(monitor);
            RL.SetWindowPosition((int)corner.X + Math.Max(0, (screenW - w) / 2), (int)corner.Y + Math.Max(0, (screenH - h) / 2));
        }
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        if (remembered?.Maximised == true) RL.MaximizeWindow();
        RL.SetWindowMinSize((int)(HostOptions.MinWidth * scale), (int)(HostOptions.MinHeight * scale));
        window = new WindowKeeper(configDir, scale, remembered, Warn);
        RL.SetExitKey(KeyboardKey.Null);
        // The host keeps the pace itself (see FramePacer), for the frames it draws and for those it skips.
        RL.SetTargetFPS(0);
        // Mirrored sprites turn their quads over; in 2D both faces are wanted.
        Rlgl.DisableBackfaceCulling();
        return true;
    }

    /// <summary>Every screen's rectangle in screen pixels.</summary>
    static IEnumerable<(int x, int y, int w, int h)> Screens()
    {
        for (int i = 0; i < RL.GetMonitorCount(); i++)
        {
            var at = RL.GetMonitorPosition(i);
            yield return ((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
        }
    }

    /// <summary>
    /// The window size asked for, shrunk to the screen when it is larger, keeping its shape (never below the smallest
    /// window the layout is made for). A screen that reports no size keeps the size asked for.
    /// </summary>
    internal static (int w, int h) FitToScreen(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || (width <= screenWidth && height <= screenHeight)) return (width, height);
        float scale = MathF.Min(screenWidth / (float)width, screenHeight / (float)height);
        return (Math.Max(HostOptions.MinWidth, (int)(width * scale)), Math.Max(HostOptions.MinHeight, (int)(height * scale)));
    }

    /// <summary>
    /// Builds the scene on the calling thread: its store first, then, once they are known, the scene at the view's
    /// size, measuring its text with the measurer.
    /// </summary>
    void BuildScene(Func<(int w, int h)> view, Func<ITextMeasurer> measurer)
    {
        // The launcher has settled the folder and holds its lock.
        var dataDir = options.DataDir;
        // The scene's store: registered as its service and written at the end of every frame that changed it.
        store = KeyValueStore.OpenFile(dataDir, Warn);
        var platform = new DefaultPlatform(dataDir, GameVersion());
        // Check runs never open a browser.
        if (options.Frames == null) platform.UrlOpener = url => RL.OpenURL(url);
        var (w, h) = view();
        var built = new Scene(new SceneOptions
        {
            Width = w,
            Height = h,
            Platform = platform,
            Clock = options.Today is { } today ? new ShiftedClock(today) : null,
            LogSink = Sink,
        });
        built.TextMeasurer = measurer();
        built.UseStore(store);
        if (options.ArtTest) ArtTestScene.Build(built);
        else GameBootstrap.Build(built, options.Game);
        scene = built;
        // The building thread lets go of it: it is ticked on the window's.
        Scene.Current = null;
        // The build's garbage is collected here, while the window is still opening, not after the first frame.
        GC.Collect(0);
    }

    static string GameVersion()
    {
        var info = typeof(GameBootstrap).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return "1.0.0";
        int plus = info.IndexOf('+');
        return plus < 0 ? info : info[..plus];
    }

    int Loop()
    {
        int code = RunFrames();
        if (options.Stats) Console.WriteLine(stats.Report(cache));
        if (options.FrameLog != null) stats.WriteLog(options.FrameLog, Warn);
        return code;
    }

    int RunFrames()
    {
        using var input = new InputFeed();
        int frame = 0;
        bool fixedRun = options.Frames.HasValue, wasSuspended = false;
        while (true)
        {
            if (RL.WindowShouldClose() || scene.Platform.QuitRequested)
            {
                // The last presented frame is gone from the back buffer: draw one more to capture.
                if (options.Screenshot != null && !fixedRun) return DrawFrame(capture: true) ? 0 : 1;
                return 0;
            }
            var view = View();
            if (view.w != scene.display.width || view.h != scene.display.height) scene.display.Resize(view.w, view.h);

            bool f11 = RL.IsKeyPressed(KeyboardKey.F11) || options.Keys.Any(k => k.key == KeyCode.None && k.frame == frame + 1);
            window.Frame(f11, pacer.FrameTime);
            // A check run keeps its fixed steps whatever the window does.
            if (!fixedRun) scene.time.suspended = window.Suspended;
            input.Feed(scene.input, new Vector2(view.x, view.y));
            foreach (var (pos, at) in options.Taps)
            {
                if (frame + 1 == at) scene.input.PointerDown(pos);
                else if (frame == at) scene.input.PointerUp(pos);
            }
            foreach (var (from, to, at, up) in options.Drags)
            {
                int step = frame + 1 - at;
                if (step == 0) scene.input.PointerDown(from);
                else if (up > 0 && frame + 1 == up) scene.input.PointerUp(to);
                else if (step > 0 && step <= HostOptions.DragSlideFrames && (up == 0 || frame + 1 < up))
                    scene.input.PointerMove(Vector2.Lerp(from, to, step / (float)HostOptions.DragSlideFrames));
            }
            foreach (var (key, shift, at) in options.Keys)
                if (frame + 1 == at && key != KeyCode.None)
                {
                    if (shift) scene.input.SetShift(true);
                    scene.input.KeyDown(key);
                }
            if (options.Popup.id != null && frame + 1 == options.Popup.frame) MenuPopupsBuilder.Preview(options.Popup.id);
            long t0 = Stopwatch.GetTimestamp();
            // The pacer's clock, not the library's: skipped frames never reach the library's frame timer.
            scene.Tick(fixedRun ? FixedStep : window.Step(pacer.FrameTime, wasSuspended));
            wasSuspended = scene.time.suspended;
            long t1 = Stopwatch.GetTimestamp();
            frame++;
            // The start shows the launch page and then home, painted as they need; the rest is painted behind,
            // once the start's garbage (building the scene, laying out every screen) has been handed back.
            if (frame == PrewarmFrame)
            {
                MemoryBudget.HandBack();
                ArtPrewarm.Run(scene, cache);
                SpriteCache.WarmJigsawPainters();
                prewarming = true;
            }
            else if (prewarming && !cache.Prewarming)
            {
                // The painter's scratch memory too, once the pictures are all done.
                prewarming = false;
                MemoryBudget.HandBack();
                if (options.Stats) stats.SampleLiveMemory(frame);
            }
            bool last = fixedRun && frame >= options.Frames.Value;
            bool drawn, ok = DrawFrame(capture: last && options.Screenshot != null, out drawn);
            sounds.Process(scene.Audio.Drain());
            stats.Add(t0, t1, drawEnded, drawn);
            if (options.Stats && frame % 30 == 0) stats.SampleMemory();
            if (options.Stats && stats.SamplingLiveMemory && frame % LiveMemoryEvery == 0) stats.SampleLiveMemory(frame);
            memory.AfterFrame();
            if (last) return ok ? 0 : 1;
            if (options.ExitOnHome && frame == 1) Console.WriteLine($"first frame after {SinceStart():0.000} s");
            if (options.ExitOnHome && GameBootstrap.OnHomeScreen(scene))
            {
                Console.WriteLine($"home screen after {SinceStart():0.000} s (frame {frame})");
                return ok ? 0 : 1;
            }
            pacer.EndFrame();
        }
    }

    static double SinceStart() => (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;

    bool DrawFrame(bool capture) => DrawFrame(capture, out _);

    /// <summary>
    /// Records the scene and draws it when its picture changed or the window needs it again; a frame that is not drawn
    /// still reads the window's input. With <paramref name="capture"/> the frame is drawn and saved before it is presented.
    /// </summary>
    bool DrawFrame(bool capture, out bool drawn)
    {
        bool saved = true;
        var list = gate.Next;
        recorder.Record(list, scene, RL.GetScreenWidth(), RL.GetScreenHeight(), View());
        drawn = gate.MustDraw(force: capture || damage.Check());
        if (!drawn)
        {
            drawEnded = Stopwatch.GetTimestamp();
            RL.PollInputEvents();
            return true;
        }
        RL.BeginDrawing();
        list.Submit();
        if (capture)
        {
            Rlgl.DrawRenderBatchActive();
            saved = SaveScreenshot(options.Screenshot);
        }
        drawEnded = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        gate.Shown();
        return saved;
    }

    /// <summary>
    /// The game's view: the whole window, or on a portrait window wider than 9:16 a centred column of 9:16, with
    /// the background on both sides. A landscape window is the game's whole: it lays its screens out for it.
    /// </summary>
    static (int x, int y, int w, int h) View() => View(RL.GetScreenWidth(), RL.GetScreenHeight());

    static (int x, int y, int w, int h) View(int w, int h)
    {
        if (ScreenShape.IsLandscape(w, h)) return (0, 0, w, h);
        int column = (int)MathF.Round(h * ScreenShape.ColumnAspect);
        return w > column ? ((w - column) / 2, 0, column, h) : (0, 0, w, h);
    }

    static bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The frame as the window's own pixels: raylib's screen grab would scale them by the screen's density again.
            var image = FramePixels();
            bool ok = RL.ExportImage(image, full);
            RL.UnloadImage(image);
            if (ok && File.Exists(full) && new FileInfo(full).Length > 0) return true;
            Fail($"screenshot not written to '{full}'");
            return false;
        }
        catch (Exception e)
        {
            Fail($"screenshot failed: {e.Message}");
            return false;
        }
    }

    static unsafe Raylib_cs.Image FramePixels()
    {
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        return new Raylib_cs.Image { Data = Rlgl.ReadScreenPixels(w, h), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public void Dispose()
    {
        try { store?.Dispose(); }
        catch (Exception e) { Fail($"saving on exit failed: {e.Message}"); }
        store = null;
        window?.Save();
        sounds?.Dispose();
        recorder?.Dispose();
        cache?.Dispose();
        text?.Dispose();
        damage?.Dispose();
        if (windowOpen) RL.CloseWindow();
        windowOpen = false;
    }
}
