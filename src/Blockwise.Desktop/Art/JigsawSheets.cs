using Blockwise.Desktop.Rendering;
using Jigsaw;
using Texture2D = Raylib_cs.Texture2D;

namespace Blockwise.Desktop.Art;

/// <summary>
/// The sheets of the puzzles on screen, as textures: the first piece of a puzzle drawn paints the whole sheet
/// (every piece and every shadow at once, at the size the pieces are shown at rest), and every piece after that
/// is a quad out of it. A sheet is painted again only when the pieces are shown much larger or smaller (the
/// window changed), and dropped a while after its puzzle is gone.
/// </summary>
sealed class JigsawSheets : IDisposable
{
    const int KeepUnusedFrames = 300;
    /// <summary>Shown this much larger than painted, a sheet is painted again; this much smaller too.</summary>
    const float GrowLimit = 1.12f, ShrinkLimit = 0.55f;

    sealed class Entry
    {
        /// <summary>The painted sheet, its pixels handed back once uploaded: only its layout is used.</summary>
        public JigsawSheet Layout;
        public Texture2D Pieces, Shadows, Picture;
        public int LastUsed;
        public int Cell => Layout.Cell;
    }

    readonly Dictionary<string, Entry> sheets = new();
    /// <summary>Sheets painted over during a frame: that frame's record may still name their textures.</summary>
    readonly List<Entry> retired = new();
    readonly ITextureStore textures;
    readonly Action<string, int, int, double> note;
    int frame;

    /// <param name="textures">Where the sheets go: a sheet made or dropped is a new picture for the frames that show it.</param>
    /// <param name="note">Hears of each sheet painted: what, its size and the milliseconds it took.</param>
    public JigsawSheets(ITextureStore textures, Action<string, int, int, double> note)
    {
        this.textures = textures;
        this.note = note;
    }

    public void BeginFrame()
    {
        frame++;
        foreach (var old in retired) Unload(old);
        retired.Clear();
        if (frame % 60 != 0) return;
        foreach (var (key, e) in sheets.Where(kv => frame - kv.Value.LastUsed > KeepUnusedFrames).ToList())
        {
            Unload(e);
            sheets.Remove(key);
        }
    }

    /// <summary>
    /// Records a piece or its shadow over a quad that stands for the piece's whole picture (its cell and the margin
    /// its tabs may take). <paramref name="nominalLongSide"/> is that picture's size in pixels without the piece's
    /// own scale, so a piece shrunk on the tray or swelling as it settles draws from the same sheet.
    /// </summary>
    public void Draw(DrawList list, Sprite s, ScreenQuad quad, Color tint, float nominalLongSide)
    {
        if (!JigsawArtKey.TryParse(s.detail, out var picture, out int columns, out int rows, out int seed, out int piece)) return;
        float side = nominalLongSide > 0f ? nominalLongSide : MathF.Max(quad.Width, quad.Height);
        bool board = s.style == SpriteStyles.JigsawBoard;
        float cell = board ? side / Math.Max(columns, rows) : side / (1f + 2f * JigsawCut.MARGIN);
        if (cell < 2f) return;
        var e = SheetFor(picture, columns, rows, seed, cell);
        e.LastUsed = frame;
        if (board)
        {
            quad.Draw(list, e.Picture.Id, Gfx.ToRl(tint));
            return;
        }
        bool shadow = s.style == SpriteStyles.JigsawShadow;
        var (u0, v0, u1, v1) = e.Layout.Window(piece, shadow);
        list.Quad((shadow ? e.Shadows : e.Pieces).Id, quad.TopLeft, quad.TopRight, quad.At(1f, 1f), quad.BottomLeft, u0, v0, u1, v1, Gfx.ToRl(tint));
    }

    Entry SheetFor(string picture, int columns, int rows, int seed, float cell)
    {
        string key = JigsawArtKey.Detail(picture, columns, rows, seed, 0);
        if (sheets.TryGetValue(key, out var e) && cell <= e.Cell * GrowLimit && cell >= e.Cell * ShrinkLimit) return e;
        if (e != null) retired.Add(e);
        var cut = JigsawCut.Generate(columns, rows, seed);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var sheet = JigsawSheet.Paint(picture, cut, (int)MathF.Ceiling(cell));
        e = new Entry { Layout = sheet };
        e.Pieces = Upload(sheet.Pieces, mipmaps: true);
        e.Shadows = Upload(sheet.Shadows, mipmaps: false);
        e.Picture = Upload(sheet.Picture, mipmaps: false);
        sheet.Dispose();
        note($"jigsaw sheet {columns}x{rows} (picture {sheet.PictureMilliseconds:0} ms, cut {sheet.CutMilliseconds:0} ms)",
            sheet.Pieces.Width, sheet.Pieces.Height, watch.Elapsed.TotalMilliseconds);
        sheets[key] = e;
        return e;
    }

    Texture2D Upload(PixelBuffer pixels, bool mipmaps) => textures.Upload(pixels.Bytes, pixels.Width, pixels.Height, mipmaps);

    void Unload(Entry e)
    {
        textures.Unload(e.Pieces);
        textures.Unload(e.Shadows);
        textures.Unload(e.Picture);
    }

    public void Dispose()
    {
        foreach (var e in sheets.Values.Concat(retired)) Unload(e);
        sheets.Clear();
        retired.Clear();
    }
}
