using Blockwise.Desktop.Art;
using Blockwise.Desktop.Rendering;
using Blockwise.Tests.Activity;
using Blockwise.Tests.Screens;
using Jigsaw;
using PopUpFrameWork;
using Texture2D = Raylib_cs.Texture2D;

namespace Blockwise.Tests.Desktop;

/// <summary>
/// The window host draws a frame only when its recorded picture differs from the one on screen. Recorded here by the
/// host's own renderers over the real scene on the headless host (textures and glyphs stand-ins without a window):
/// an idle home screen must record the same frame over and over, and any visible change must be drawn on the very
/// frame it happens, else the window would show a frozen picture.
/// </summary>
public class RedrawTests
{
    /// <summary>The host's recording and gate over an app rig, one frame at a time.</summary>
    sealed class Window : IDisposable
    {
        public readonly AppRig App;
        public readonly CountingTextures Textures = new();
        readonly SpriteCache cache;
        readonly FrameRecorder recorder;
        readonly FrameGate gate = new();
        public int Width = 540, Height = 960;

        /// <param name="app">The app to record (it is the window's to dispose); a new one on the home screen when not given.</param>
        public Window(AppRig app = null)
        {
            App = app ?? new AppRig();
            cache = new SpriteCache(Textures, new PaintedPictures(req => new PixelBuffer(req.Width, req.Height)));
            recorder = new FrameRecorder(Textures, cache, FakeGlyphs.Engine(), message => Assert.Fail(message));
            App.RunToHome();
        }

        /// <summary>Runs a frame and records it; true when the host would draw it.</summary>
        public bool Frame()
        {
            App.Host.RunFrames(1);
            return Record();
        }

        public bool Record()
        {
            recorder.Record(gate.Next, App.Scene, Width, Height, (0, 0, Width, Height));
            bool draw = gate.MustDraw(force: false);
            if (draw) gate.Shown();
            return draw;
        }

        /// <summary>Runs frames until one is not drawn (the picture settled); false when it never settles.</summary>
        public bool Settle(float seconds = 5f)
        {
            for (int i = 0; i < seconds * 60; i++)
                if (!Frame()) return true;
            return false;
        }

        public void Dispose()
        {
            recorder.Dispose();
            cache.Dispose();
            App.Dispose();
        }
    }

    [Fact]
    public void IdleHomeScreenRecordsTheSamePictureEveryFrame()
    {
        using var window = new Window();
        Assert.True(window.Frame(), "the first frame was not drawn");
        Assert.True(window.Settle(), "the home screen never stopped changing");
        for (int i = 0; i < 300; i++)
            Assert.False(window.Frame(), $"an idle home screen frame was drawn again {i + 1} frames after it settled");
    }

    public static TheoryData<string> Changes => new()
    {
        "popup", "tween", "label", "press", "tab", "particles", "resize",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ChangeAfterIdleIsDrawnOnItsFrameThenSettlesAgain(string change)
    {
        using var window = new Window();
        var app = window.App;
        Assert.True(window.Settle());
        for (int i = 0; i < 30; i++) Assert.False(window.Frame());

        switch (change)
        {
            case "popup": app.Popups.Show(PopupIds.SettingOut); break;
            case "tween": app.Menu.playButton.transform.TweenScale(1.2f, 0.3f); break;
            case "label": app.Row(GameMode.CLASSIC).best.text = "12"; break;
            case "press": app.Scene.input.PointerDown(app.Host.ScreenCenterOf(app.Menu.playButton.gameObject)); break;
            case "tab": app.Host.TapUI(app.Tab(0)); break;
            case "particles":
                var burst = new GameObject("Burst").AddComponent<ParticleSystem>();
                burst.transform.position = Vector3.Zero;
                burst.Emit(12);
                break;
            case "resize": window.Width = 600; break;
        }
        Assert.True(window.Frame(), $"the frame of the change ({change}) was not drawn");
        Assert.True(window.Settle(), $"the picture never settled after the change ({change})");
    }

    [Fact]
    public void FocusedFieldDrawsEachTurnOfItsCaretAndNothingBetween()
    {
        using var window = new Window();
        var app = window.App;
        Assert.True(window.Settle());
        // A name field on the home screen, as the forms that take one build it.
        var box = UIBuild.Picture(app.Menu.transform, "Field", new Sprite { shape = SpriteShape.RoundedRect }, UIBuild.Centre, Vector2.Zero, new Vector2(300, 60));
        var field = box.gameObject.AddComponent<InputField>();
        field.textComponent = UIBuild.Label(box.transform, "Text", "", 30, Palette.TextColor);
        field.textComponent.rectTransform.Stretch();
        Assert.True(window.Frame(), "a new field was not drawn");
        Assert.True(window.Settle());
        field.ActivateInputField();
        bool shown = field.caretVisible;
        int turns = 0;
        for (int i = 0; i < 180; i++)
        {
            bool drawn = window.Frame();
            bool turned = field.caretVisible != shown;
            shown = field.caretVisible;
            if (turned) turns++;
            // Focusing may still be animating the field's looks for a moment; after that only the caret changes.
            if (i > 30) Assert.Equal(turned, drawn);
            else if (turned) Assert.True(drawn, "a turn of the caret was not drawn");
        }
        Assert.True(turns >= 5, $"the caret turned {turns} times in three seconds");
    }

    /// <summary>The first jigsaw open on the window (its sheet painted by the real painter), once it has come in.</summary>
    static (Window window, ActivityRig rig) Jigsaw()
    {
        var rig = new ActivityRig(won: 9);
        var window = new Window(rig.App);
        rig.OpenJigsaw();
        Assert.True(window.Frame(), "the opened jigsaw was not drawn");
        return (window, rig);
    }

    [Fact]
    public void RunningJigsawIsDrawnOnEachTickOfItsClockAndNothingBetweenAndNotAtAllPaused()
    {
        var (window, rig) = Jigsaw();
        using var _ = window;
        var clock = rig.Canvas.clockText;
        Assert.True(window.Settle(1.5f), "a jigsaw nobody touches never stopped changing");
        string shown = clock.text;
        int ticks = 0;
        for (int i = 0; i < 240; i++)
        {
            bool drawn = window.Frame();
            bool ticked = clock.text != shown;
            shown = clock.text;
            if (ticked) ticks++;
            Assert.Equal(ticked, drawn);
        }
        Assert.True(ticks >= 3, $"the clock moved {ticks} times in four seconds");

        rig.Canvas.ShowPause(false);
        Assert.True(window.Frame(), "the pause was not drawn");
        Assert.True(window.Settle(), "the paused jigsaw never stopped changing");
        for (int i = 0; i < 120; i++) Assert.False(window.Frame(), $"a paused jigsaw was drawn again {i + 1} frames after it settled");
    }

    [Fact]
    public void EveryFrameOfADragIsDrawnAndTheSnapAndItsSettleThenTheJigsawIsStillAgain()
    {
        var (window, rig) = Jigsaw();
        using var _ = window;
        Assert.True(window.Settle(1.5f));
        var start = rig.Host.ScreenCenterOf(rig.View(0).gameObject);
        var target = rig.ToScreen(rig.Canvas.CellToLocal(rig.Puzzle.Home(0)));
        rig.Host.PointerDown(start);
        Assert.True(window.Frame(), "the piece picked up was not drawn");
        for (int i = 1; i <= 10; i++)
        {
            rig.Host.PointerMove(Vector2.Lerp(start, target, i / 10f));
            Assert.True(window.Frame(), $"step {i} of the drag was not drawn");
        }
        rig.Host.PointerUp(target);
        Assert.True(window.Frame(), "the snap was not drawn");
        Assert.True(rig.Puzzle.IsPlaced(0));
        int settling = 0;
        while (rig.View(0).Settling && settling < 120)
        {
            Assert.True(window.Frame(), $"frame {settling + 1} of the settle was not drawn");
            settling++;
        }
        Assert.InRange(settling, 2, 119);
        // Then only the clock moves: well within its second the picture holds still.
        Assert.True(window.Settle(1.1f), "the jigsaw never stopped changing after the settle");
    }

    [Fact]
    public void SheetPaintedOverDuringAFrameKeepsItsTexturesUntilTheFrameIsOver()
    {
        var textures = new CountingTextures();
        using var sheets = new JigsawSheets(textures, (_, _, _, _) => { });
        var piece = JigsawArtKey.PieceSprite(new JigsawConfig { picture = JigsawPictures.All[0], columns = 3, rows = 3, seed = 1 }, 0);
        var list = new DrawList();
        list.Begin(540, 960, new Raylib_cs.Color(0, 0, 0, 255));
        void Draw(float side) => sheets.Draw(list, piece, new ScreenQuad(new(10, 10), new(10 + side, 10), new(10, 10 + side)), Color.white, side);
        sheets.BeginFrame();
        Draw(60);
        // Shown far larger within the same frame (the window grew): the sheet is painted again at the new size.
        Draw(240);
        Assert.Equal(6, textures.Made);
        Assert.Empty(textures.Dropped);
        sheets.BeginFrame();
        Assert.Equal(3, textures.Dropped.Count);
    }

    [Fact]
    public void SameQuadsOverChangedTexturesAreAnotherPicture()
    {
        var textures = new CountingTextures();
        var gate = new FrameGate();
        void Record(bool hidden = false)
        {
            var list = gate.Next;
            list.Begin(100, 100, new Raylib_cs.Color(0, 0, 0, 255));
            list.Rect(10, 10, 20, 20, new Raylib_cs.Color(255, 255, 255, 255));
            if (hidden) list.Rect(0, 0, 5, 5, new Raylib_cs.Color(255, 255, 255, 0));
            list.TextureGeneration = textures.Generation;
        }
        Record();
        Assert.True(gate.MustDraw(force: false), "the first frame was not drawn");
        gate.Shown();
        Record(hidden: true);
        Assert.False(gate.MustDraw(force: false));
        Assert.True(gate.MustDraw(force: true));
        textures.Upload(new byte[4], 1, 1, false);
        Record();
        Assert.True(gate.MustDraw(force: false), "a texture was made, and the frame naming the same textures was not drawn");
    }
}

/// <summary>Texture numbers without a graphics library; counts uploads and drops like the real store.</summary>
sealed class CountingTextures : ITextureStore
{
    uint next = 100;
    public long Generation { get; private set; }
    public int Made { get; private set; }
    public readonly List<uint> Dropped = new();

    public Texture2D Upload(ReadOnlySpan<byte> rgba, int width, int height, bool mipmaps)
    {
        Generation++;
        Made++;
        return new Texture2D { Id = next++, Width = width, Height = height, Mipmaps = 1 };
    }

    public void Unload(Texture2D texture)
    {
        Generation++;
        Dropped.Add(texture.Id);
    }
}

/// <summary>A font of plain boxes: every printable character the same width.</summary>
static class FakeGlyphs
{
    public static TextEngine Engine() => TextEngine.FromGlyphs(Set(1), Set(2));

    static GlyphSet Set(uint texture)
    {
        var glyphs = Enumerable.Range(32, 95).Select(c => (c, new GlyphBox((c - 32) * 10, 0, 8, 10, 0, 0, 9))).ToList();
        return new GlyphSet(10, 1, 1024, 16, glyphs) { Texture = texture };
    }
}
