using System.Runtime.CompilerServices;
using Jigsaw;

namespace Blockwise.Desktop.Art;

/// <summary>
/// Every piece of a puzzle, cut from its picture at one size: the picture is painted once, then each piece takes
/// its part of it through the cut's outline, with a bevel (lit at the upper left, shaded at the lower right) and a
/// fine dark edge; and each piece's soft shadow, at half the size. Pieces sit in tiles of an atlas with a clear
/// gutter between them, so smaller mipmap levels do not bleed from one piece into the next.
/// </summary>
sealed class JigsawSheet : IDisposable
{
    /// <summary>Clear pixels around each tile.</summary>
    public const int Gutter = 6;

    public readonly int Cell, Margin, Tile, Stride, Columns, Rows;
    public readonly PixelBuffer Pieces, Shadows;
    /// <summary>The whole picture at the board's size.</summary>
    public readonly PixelBuffer Picture;
    public readonly int ShadowStride;
    /// <summary>Milliseconds the picture and the cutting took.</summary>
    public double PictureMilliseconds { get; private set; }
    public double CutMilliseconds { get; private set; }

    static readonly Rgba Ink = Rgba.From(Palette.Ink), Light = Rgba.From(Palette.Highlight), ShadowInk = Rgba.From(Palette.Shade);
    static readonly Vector2 LightFrom = Vector2.Normalize(new Vector2(-1f, -1.25f));

    JigsawSheet(JigsawCut cut, int cell)
    {
        Cell = cell;
        Columns = cut.columns;
        Rows = cut.rows;
        Margin = (int)MathF.Ceiling(JigsawCut.MARGIN * cell) + 1;
        Tile = cell + 2 * Margin;
        Stride = Tile + 2 * Gutter;
        ShadowStride = (Stride + 1) / 2;
        Pieces = new PixelBuffer(Columns * Stride, Rows * Stride);
        Picture = new PixelBuffer(Columns * cell, Rows * cell);
        Shadows = new PixelBuffer(Columns * ShadowStride, Rows * ShadowStride);
    }

    /// <summary>Paints the sheet of a cut of the named picture, each cell <paramref name="cell"/> pixels.</summary>
    public static unsafe JigsawSheet Paint(string picture, JigsawCut cut, int cell)
    {
        cell = Math.Clamp(cell, 8, 1024);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        int w = cut.columns * cell, h = cut.rows * cell;
        var colours = new Rgba[w * h];
        var shade = PictureArt.For(picture, w / (float)h, 1f / h);
        var sheet = new JigsawSheet(cut, cell);
        var whole = sheet.Picture.Data;
        Parallel.For(0, h, y =>
        {
            float py = (y + 0.5f) / h;
            for (int x = 0; x < w; x++)
            {
                var c = colours[y * w + x] = shade((x + 0.5f) / h, py);
                byte* o = whole + ((long)y * w + x) * 4;
                o[0] = To8(c.R); o[1] = To8(c.G); o[2] = To8(c.B); o[3] = 255;
            }
        });
        double pictureMs = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        var pixels = sheet.Pieces.Data;
        Parallel.For(0, sheet.Pieces.Height, y => sheet.PieceRow(cut, colours, w, h, pixels, y));
        var shadows = sheet.Shadows.Data;
        Parallel.For(0, sheet.Shadows.Height, y => sheet.ShadowRow(cut, shadows, y));
        sheet.PictureMilliseconds = pictureMs;
        sheet.CutMilliseconds = watch.Elapsed.TotalMilliseconds;
        return sheet;
    }

    /// <summary>Where piece i's tile starts in the piece atlas (its top-left pixel, gutter excluded).</summary>
    public (int x, int y) TileOrigin(int piece) => ((piece % Columns) * Stride + Gutter, (piece / Columns) * Stride + Gutter);

    /// <summary>
    /// The part of the piece atlas (or of the half-size shadows) that shows a piece's whole picture: its cell and
    /// <see cref="JigsawCut.MARGIN"/> cells around it, as texture coordinates. The layout stays readable once the
    /// pixels are handed back.
    /// </summary>
    public (float u0, float v0, float u1, float v1) Window(int piece, bool shadow)
    {
        float reach = JigsawCut.MARGIN * Cell, span = Cell + 2f * reach;
        var (x, y) = TileOrigin(piece);
        float x0 = x + Margin - reach, y0 = y + Margin - reach;
        if (!shadow) return (x0 / Pieces.Width, y0 / Pieces.Height, (x0 + span) / Pieces.Width, (y0 + span) / Pieces.Height);
        // A shadow pixel k of a tile stands for the atlas pixels 2k and 2k + 1 of the same tile, gutter included.
        int column = piece % Columns, row = piece / Columns;
        float sx = column * ShadowStride + (x0 - column * Stride) * 0.5f, sy = row * ShadowStride + (y0 - row * Stride) * 0.5f;
        return (sx / Shadows.Width, sy / Shadows.Height, (sx + span * 0.5f) / Shadows.Width, (sy + span * 0.5f) / Shadows.Height);
    }

    /// <summary>The piece's own point (cells from its centre) of a pixel of its tile.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    Vector2 CellPoint(float tx, float ty) => new((tx - Margin) / Cell - 0.5f, (ty - Margin) / Cell - 0.5f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    unsafe void PieceRow(JigsawCut cut, Rgba[] picture, int w, int h, byte* pixels, int y)
    {
        int row = y / Stride, ly = y % Stride - Gutter;
        // Narrower than the rounding where a tab meets its edge, so the bevel follows that curve without a seam.
        float bevel = MathF.Max(1.5f, 0.035f * Cell), eps = 0.5f / Cell;
        byte* line = pixels + (long)y * Pieces.Width * 4;
        for (int x = 0; x < Pieces.Width; x++)
        {
            int column = x / Stride, lx = x % Stride - Gutter;
            int piece = row * Columns + column;
            // The picture under this pixel, also where the piece is clear, so filtering keeps the piece's colours.
            int px = Math.Clamp(column * Cell - Margin + lx, 0, w - 1), py = Math.Clamp(row * Cell - Margin + ly, 0, h - 1);
            var colour = picture[py * w + px];
            float alpha = 0f;
            bool inTile = lx >= 0 && ly >= 0 && lx < Tile && ly < Tile;
            if (inTile)
            {
                var p = CellPoint(lx + 0.5f, ly + 0.5f);
                float d = cut.Distance(piece, p) * Cell;
                if (d < 1f)
                {
                    alpha = Math.Clamp(0.5f - d, 0f, 1f);
                    if (d > -bevel)
                    {
                        var n = new Vector2(cut.Distance(piece, p + new Vector2(eps, 0f)) * Cell - d, cut.Distance(piece, p + new Vector2(0f, eps)) * Cell - d);
                        float len = n.Length();
                        float lit = len > 1e-5f ? Vector2.Dot(n / len, LightFrom) : 0f;
                        float t = 1f - Math.Clamp(-d / bevel, 0f, 1f);
                        t *= t;
                        colour = lit > 0f ? Rgba.Lerp(colour, Light, 0.55f * t * lit) : Rgba.Lerp(colour, Ink, 0.5f * t * -lit);
                        // A fine dark line right at the edge, so neighbouring pieces read apart.
                        colour = Rgba.Lerp(colour, Ink, 0.4f * Math.Clamp(1.2f - MathF.Abs(d + 0.6f), 0f, 1f));
                    }
                }
            }
            byte* o = line + x * 4;
            o[0] = To8(colour.R); o[1] = To8(colour.G); o[2] = To8(colour.B); o[3] = To8(alpha);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    unsafe void ShadowRow(JigsawCut cut, byte* pixels, int y)
    {
        int row = y / ShadowStride;
        float ly = (y % ShadowStride) * 2f + 1f - Gutter;
        float soft = 0.1f * Cell;
        byte* line = pixels + (long)y * Shadows.Width * 4;
        for (int x = 0; x < Shadows.Width; x++)
        {
            int column = x / ShadowStride;
            float lx = (x % ShadowStride) * 2f + 1f - Gutter;
            float alpha = 0f;
            if (column < Columns && row < Rows && lx >= 0 && ly >= 0 && lx < Tile && ly < Tile)
            {
                float d = cut.Distance(row * Columns + column, CellPoint(lx, ly)) * Cell;
                alpha = 0.6f * Raster.SmoothStep(soft, -soft * 0.6f, d);
            }
            byte* o = line + x * 4;
            o[0] = To8(ShadowInk.R); o[1] = To8(ShadowInk.G); o[2] = To8(ShadowInk.B); o[3] = To8(alpha);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static byte To8(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        Pieces.Dispose();
        Shadows.Dispose();
        Picture.Dispose();
    }
}
