/*
 * Paints the jigsaw pictures, sheets and shadows and judges them by their raw RGBA bytes, four to
 * a pixel. Picture supplies whole scenes, and Signature boils a cell down to a few mean colours,
 * so that cells of one scene can be compared. The sheet test puts each piece's tile back at its
 * place in the picture and adds up the alphas, which shows gaps, overlaps and wrong colours.
 */
using Blockwise.Desktop.Art;
using Jigsaw;

namespace Blockwise.Tests.Desktop;

/// <summary>
/// The jigsaw pictures and sheets as the desktop host paints them: ten scenes, each rich enough that no two
/// pieces of a 6 x 6 cut look alike, and pieces that lie together again into the whole picture.
/// </summary>
public class JigsawArtTests
{
    static byte[] Picture(string name, int w, int h)
    {
        using var raster = SpriteArt.Paint(new ArtRequest { Shape = SpriteShape.Styled, Style = SpriteStyles.JigsawPicture, Detail = name, Width = w, Height = h, CornerRadius = 0f });
        return raster.ToRgba8();
    }

    /// <summary>A cell's look: the mean colour of each quarter of it, 0 to 255.</summary>
    static float[] Signature(byte[] rgba, int w, int cellX, int cellY, int cell)
    {
        // Four quarters times red, green and blue; alpha is left out.
        var sig = new float[12];
        for (int q = 0; q < 4; q++)
        {
            // The remainder of q picks left or right, the quotient upper or lower: with cell 24,
            // quarter 3 of cell (1, 0) starts at (36, 12). The cell size should be even, since
            // halving an odd one leaves its last row and column out.
            int x0 = cellX * cell + (q % 2) * cell / 2, y0 = cellY * cell + (q / 2) * cell / 2, n = 0;
            for (int y = y0; y < y0 + cell / 2; y++)
                for (int x = x0; x < x0 + cell / 2; x++, n++)
                    for (int k = 0; k < 3; k++) sig[q * 3 + k] += rgba[(y * w + x) * 4 + k];
            for (int k = 0; k < 3; k++) sig[q * 3 + k] /= n;
        }
        return sig;
    }

    public static IEnumerable<object[]> Pictures() => JigsawPictures.All.Select(p => new object[] { p });

    [Theory, MemberData(nameof(Pictures))]
    public void NoTwoPiecesOfASixBySixCutLookAlike(string picture)
    {
        const int cell = 24, side = 6 * cell;
        var rgba = Picture(picture, side, side);
        var cells = Enumerable.Range(0, 36).Select(i => Signature(rgba, side, i % 6, i / 6, cell)).ToArray();
        for (int a = 0; a < 36; a++)
            for (int b = a + 1; b < 36; b++)
            {
                // The largest of the twelve differences decides, so one quarter that differs by 6
                // in one channel is enough to tell two cells apart.
                float differ = cells[a].Zip(cells[b], (x, y) => MathF.Abs(x - y)).Max();
                Assert.True(differ >= 6f, $"{picture}: cells {a} and {b} differ by only {differ:0.0} of 255");
            }
    }

    [Fact]
    public void EveryPictureIsASceneOfItsOwn()
    {
        var all = JigsawPictures.All.ToDictionary(p => p, p => Picture(p, 48, 48));
        foreach (var (name, rgba) in all)
        {
            // Dropping the low four bits leaves 16 levels a channel, so 200 and 207 count as one
            // shade and a faint gradient cannot reach 40 by itself.
            int colours = Enumerable.Range(0, 48 * 48).Select(i => (rgba[i * 4] >> 4, rgba[i * 4 + 1] >> 4, rgba[i * 4 + 2] >> 4)).Distinct().Count();
            Assert.True(colours >= 40, $"{name} has only {colours} shades: a flat pattern");
        }
        // The ordinal comparison lets each pair through once and never a picture with itself.
        foreach (var a in JigsawPictures.All)
            foreach (var b in JigsawPictures.All.Where(b => string.CompareOrdinal(a, b) < 0))
            {
                // The mean includes the alpha bytes. Where the alphas are equal they add nothing,
                // so 20 then stands for about 27 per colour byte.
                double differ = all[a].Zip(all[b], (x, y) => (double)Math.Abs(x - y)).Average();
                Assert.True(differ > 20, $"{a} and {b} look nearly the same");
            }
    }

    [Theory]
    [InlineData(JigsawPictures.Meadow, 3, 3, 1103, 40)]
    [InlineData(JigsawPictures.Forest, 5, 6, 7703, 22)]
    public void ThePiecesOfASheetLieTogetherIntoTheWholePicture(string picture, int columns, int rows, int seed, int cell)
    {
        var cut = JigsawCut.Generate(columns, rows, seed);
        using var sheet = JigsawSheet.Paint(picture, cut, cell);
        var pieces = sheet.Pieces.Bytes.ToArray();
        var whole = sheet.Picture.Bytes.ToArray();
        int w = columns * cell, h = rows * cell;
        // Sum of the alphas that the pieces lay on each picture pixel; it should come to 1
        // everywhere.
        var cover = new float[w * h];
        var near = new bool[w * h];
        for (int piece = 0; piece < cut.Count; piece++)
        {
            var (tx, ty) = sheet.TileOrigin(piece);
            // A tile is larger than its cell by a margin that leaves room for the tabs, so its
            // corner lies that far up and left of the cell, outside the picture for pieces in the
            // first row or column.
            int ox = cut.Column(piece) * cell - sheet.Margin, oy = cut.Row(piece) * cell - sheet.Margin;
            for (int y = 0; y < sheet.Tile; y++)
                for (int x = 0; x < sheet.Tile; x++)
                {
                    int px = ox + x, py = oy + y;
                    int at = ((ty + y) * sheet.Pieces.Width + tx + x) * 4;
                    if (px < 0 || py < 0 || px >= w || py >= h)
                    {
                        Assert.True(pieces[at + 3] == 0, $"piece {piece} paints outside the picture at {px},{py}");
                        continue;
                    }
                    float a = pieces[at + 3] / 255f;
                    cover[py * w + px] += a;
                    // The pixel's centre is moved into the cut's own units, where the cell's
                    // middle is 0 and its sides are at -0.5 and 0.5. The result is scaled back to
                    // pixels and is negative inside the piece.
                    float d = cut.Distance(piece, new Vector2((x + 0.5f - sheet.Margin) / cell - 0.5f, (y + 0.5f - sheet.Margin) / cell - 0.5f)) * cell;
                    if (d > -4f) near[py * w + px] |= a > 0f;
                    // Inside, away from the bevel, a piece shows the picture as it is.
                    else if (a == 1f)
                        for (int k = 0; k < 3; k++)
                            Assert.True(Math.Abs(pieces[at + k] - whole[(py * w + px) * 4 + k]) <= 1, $"piece {piece} differs from the picture at {px},{py}");
                }
        }
        // Neighbours share the soft pixels along a seam, so their alphas only nearly add up to 1.
        // A gap falls below the tolerance, an overlap rises above it.
        for (int i = 0; i < w * h; i++)
            Assert.True(MathF.Abs(cover[i] - 1f) < 0.08f, $"the pieces cover {cover[i]:0.00} at {i % w},{i / w}");
        // Shows that pieces did paint pixels close to their outlines, which the colour check
        // leaves out.
        Assert.Contains(near, n => n);
    }

    [Fact]
    public void AHeldPiecesShadowIsSoftAndFollowsThePieceOutline()
    {
        var cut = JigsawCut.Generate(3, 3, 1103);
        using var sheet = JigsawSheet.Paint(JigsawPictures.Meadow, cut, 40);
        var shadows = sheet.Shadows.Bytes.ToArray();
        // Piece 4 sits in the middle: every side has a tab or a blank. Its shadow has soft edges, neither all nor nothing.
        int s = sheet.ShadowStride, x0 = s, y0 = s;
        // Takes the alpha of one stride-sized square, which starts one stride in from the left and
        // the top.
        var alphas = new List<byte>();
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++) alphas.Add(shadows[((y0 + y) * sheet.Shadows.Width + x0 + x) * 4 + 3]);
        Assert.Contains(alphas, a => a > 100);
        // The partly clear pixels must outnumber the square's rows, which means more than one to a
        // row on average.
        Assert.True(alphas.Count(a => a > 5 && a < 100) > s, "the shadow has hard edges");
        Assert.Contains(alphas, a => a == 0);
    }
}
