using Blockwise.Desktop.Art;

namespace Blockwise.Desktop.Rendering;

/// <summary>
/// Records a whole frame of the scene into a <see cref="DrawList"/>: the backdrop over the window, the world through
/// the main camera, the backdrop again over the sides of a window wider than the game's column, then the UI.
/// Pictures a frame needs for the first time are painted here, so recording needs the textures' owner, not a frame
/// in progress. A layer that fails is reported once and left out; the rest of the frame still shows.
/// </summary>
sealed class FrameRecorder : IDisposable
{
    readonly ITextureStore textures;
    readonly SpriteCache cache;
    readonly Backdrop backdrop;
    readonly WorldRenderer world;
    readonly UiRenderer ui;
    readonly Action<string> fail;
    readonly HashSet<string> reported = new();

    public FrameRecorder(ITextureStore textures, SpriteCache cache, TextEngine text, Action<string> fail)
    {
        this.textures = textures;
        this.cache = cache;
        this.fail = fail;
        backdrop = new Backdrop(textures);
        world = new WorldRenderer(cache, text);
        ui = new UiRenderer(cache, text);
    }

    /// <summary>Records the scene over a window of this size, the game's view being the given part of it.</summary>
    public void Record(DrawList list, Scene scene, int windowWidth, int windowHeight, (int x, int y, int w, int h) view)
    {
        cache.BeginFrame();
        var cam = scene.mainCamera;
        var bg = cam != null ? cam.backgroundColor : Palette.Background;
        bg.a = 1f;
        list.Begin(windowWidth, windowHeight, Gfx.ToRl(bg));
        Guard(list, "background", () => backdrop.Draw(list, windowWidth, windowHeight, bg));
        list.BeginShift(view.x, view.y);
        if (cam != null) Guard(list, "world", () => world.Draw(list, scene, cam));
        list.EndShift();
        if (view.x > 0)
        {
            // The sides of a wide window show only the background: cover whatever the world drew beyond the column.
            list.BeginScissor(0, 0, view.x, windowHeight);
            Guard(list, "background", () => backdrop.Draw(list, windowWidth, windowHeight, bg));
            list.EndScissor();
            list.BeginScissor(view.x + view.w, 0, windowWidth - view.x - view.w, windowHeight);
            Guard(list, "background", () => backdrop.Draw(list, windowWidth, windowHeight, bg));
            list.EndScissor();
        }
        list.BeginShift(view.x, view.y);
        Guard(list, "ui", () => ui.Draw(list, scene));
        list.EndShift();
        // Last: painting during the frame made textures too.
        list.TextureGeneration = textures.Generation;
    }

    void Guard(DrawList list, string what, Action draw)
    {
        try { draw(); }
        catch (Exception e)
        {
            list.EndScissor();
            // One line per distinct fault, not one per frame.
            if (reported.Add(what + e.GetType().Name + e.Message)) fail($"drawing the {what} failed: {e}");
        }
    }

    public void Dispose() => backdrop.Dispose();
}
