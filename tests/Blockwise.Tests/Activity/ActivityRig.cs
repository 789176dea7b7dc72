using System.Globalization;
using Blockwise.Tests.Screens;
using Jigsaw;

namespace Blockwise.Tests.Activity;

/// <summary>
/// The app opened onto the home screen as a returning player who has won the first levels, with the ways to
/// the activity screen, the grid and the jigsaw a player takes, and a wall clock that moves with the frames.
/// </summary>
sealed class ActivityRig : IDisposable
{
    public readonly AppRig App;

    public ActivityRig(int won = 0, Action<KeyValueStore> seed = null, KeyValueStore store = null, AdSettings ads = null)
    {
        App = new AppRig(s =>
        {
            Win(s, won);
            seed?.Invoke(s);
        }, store: store, beforeBuild: ads == null ? null : scene => scene.SetService(ads)).RunToHome();
    }

    /// <summary>Levels 1 to <paramref name="last"/> won, as the progress store records a win.</summary>
    public static void Win(KeyValueStore store, int last, int first = 1)
    {
        for (int n = first; n <= last; n++)
            store.SetInt(string.Format(CultureInfo.InvariantCulture, StoreKeys.LEVEL_STARS, n), 3);
    }

    public static void Finish(KeyValueStore store, params int[] jigsawIndexes)
    {
        foreach (int i in jigsawIndexes) store.SetFloat(StoreKeys.JigsawScore(i), 500f);
    }

    public KeyValueStore Store => App.Store;
    public HeadlessHost Host => App.Host;
    public LevelGridManager Grid => App.Activity.levelGridManager;
    public JigsawGameManager Jigsaws => JigsawGameManager.Instance;
    public JigsawCanvas Canvas => Jigsaws.canvas;
    public JigsawPuzzle Puzzle => Canvas.Puzzle;
    public JigsawLevelButton JigsawButton => Grid.jigsawLevelSelect.levelButton;
    public ActivityManager Period => ActivityManager.Instance;

    /// <summary>Frames of 1/60 s, the wall clock moving with them, as it does while the app runs.</summary>
    public void Frames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            App.Clock.Advance(TimeSpan.FromSeconds(1.0 / 60.0));
            Host.RunFrames(1);
        }
    }

    public void OpenActivity()
    {
        App.Press(App.Tab(Tabbar.ACTIVITY_TAB));
        Assert.Equal(ScreenIds.Activity, App.Current);
    }

    /// <summary>The activity tab, then the page's Play button.</summary>
    public void OpenJigsaw()
    {
        if (App.Current != ScreenIds.Activity) OpenActivity();
        App.Press(Grid.jigsawBtn.GetComponent<Button>());
        Assert.Equal(ScreenIds.Jigsaw, App.Current);
    }

    public LevelGridObject Cell(int level) => Grid.Cells.Single(c => c.num == level);

    /// <summary>A point of the play area (its own units) on the screen.</summary>
    public Vector2 ToScreen(Vector2 local)
    {
        var area = Canvas.playArea;
        var canvas = area.GetComponentInParent<Canvas>();
        return canvas.CanvasToScreen(Vector2.Transform(local, area.LocalToCanvas));
    }

    public JigsawPieceView View(int piece) => Canvas.Pieces.Single(v => v.index == piece);

    /// <summary>Drags a piece through the pointer to a point in cells (from the picture's top-left corner) and lets go.</summary>
    public void Drag(int piece, Vector2 cells, int steps = 8)
    {
        var start = Host.ScreenCenterOf(View(piece).gameObject);
        var target = ToScreen(Canvas.CellToLocal(cells));
        Host.PointerDown(start);
        for (int i = 1; i <= steps; i++) Host.PointerMove(Vector2.Lerp(start, target, i / (float)steps));
        Host.PointerUp(target);
        Host.RunFor(0.35f);
    }

    /// <summary>Every loose piece dragged to its place, in order.</summary>
    public void Solve()
    {
        for (int i = 0; i < Puzzle.Count; i++)
            if (!Puzzle.IsPlaced(i)) Drag(i, Puzzle.Home(i));
    }

    public void Dispose() => App.Dispose();
}
