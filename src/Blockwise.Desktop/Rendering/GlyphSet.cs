using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Blockwise.Desktop.Rendering;

/// <summary>Where a glyph sits in its atlas, how it is placed on the line and how far it moves the pen, in atlas pixels.</summary>
readonly record struct GlyphBox(float X, float Y, float Width, float Height, float OffsetX, float OffsetY, float Advance);

/// <summary>
/// One font at one size as plain numbers: each glyph's box in the atlas and its metrics, and the atlas texture.
/// Text is measured and turned into quads from these alone, the way the drawing library places glyphs, so a line
/// of text is recorded like any other picture.
/// </summary>
sealed class GlyphSet
{
    readonly Dictionary<int, int> index;
    readonly GlyphBox[] boxes;
    readonly int fallback;
    public readonly int BaseSize, Padding, AtlasWidth, AtlasHeight;
    /// <summary>The atlas texture; 0 until it is uploaded.</summary>
    public uint Texture;

    public GlyphSet(int baseSize, int padding, int atlasWidth, int atlasHeight, IReadOnlyList<(int codepoint, GlyphBox box)> glyphs)
    {
        BaseSize = baseSize; Padding = padding; AtlasWidth = atlasWidth; AtlasHeight = atlasHeight;
        boxes = new GlyphBox[glyphs.Count];
        index = new Dictionary<int, int>(glyphs.Count);
        for (int i = 0; i < glyphs.Count; i++)
        {
            boxes[i] = glyphs[i].box;
            index.TryAdd(glyphs[i].codepoint, i);
        }
        // As the library does: a character the font lacks shows as its question mark.
        fallback = index.TryGetValue('?', out int q) ? q : 0;
    }

    /// <summary>The metrics of a library font (its atlas may be uploaded later).</summary>
    public static unsafe GlyphSet From(GlyphInfo* glyphs, Rectangle* recs, int count, int baseSize, int padding, int atlasWidth, int atlasHeight)
    {
        var list = new (int, GlyphBox)[count];
        for (int i = 0; i < count; i++)
            list[i] = (glyphs[i].Value, new GlyphBox(recs[i].X, recs[i].Y, recs[i].Width, recs[i].Height,
                glyphs[i].OffsetX, glyphs[i].OffsetY, glyphs[i].AdvanceX));
        return new GlyphSet(baseSize, padding, atlasWidth, atlasHeight, list);
    }

    public static unsafe GlyphSet From(Font font) =>
        From(font.Glyphs, font.Recs, font.GlyphCount, font.BaseSize, font.GlyphPadding, font.Texture.Width, font.Texture.Height);

    public GlyphBox Box(int codepoint) => boxes.Length == 0 ? default : boxes[index.TryGetValue(codepoint, out int i) ? i : fallback];

    /// <summary>How far a glyph moves the pen, as a share of the font size.</summary>
    public float Advance(int codepoint)
    {
        var b = Box(codepoint);
        return (b.Advance != 0 ? b.Advance : b.Width) / BaseSize;
    }

    /// <summary>Records one line with its top-left at <paramref name="topLeft"/>, turned clockwise by degrees about it.</summary>
    public void Record(DrawList list, string line, Vector2 topLeft, float pixelSize, float spacing, float rotationDeg, RColor colour)
    {
        if (AtlasWidth <= 0 || AtlasHeight <= 0 || Texture == 0) return;
        float scale = pixelSize / BaseSize;
        var right = ScreenMath.Rotate(Vector2.UnitX, rotationDeg);
        var down = ScreenMath.Rotate(Vector2.UnitY, rotationDeg);
        float pen = 0f, pad = Padding;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = char.IsHighSurrogate(line[i]) && i + 1 < line.Length ? char.ConvertToUtf32(line[i], line[++i]) : line[i];
            var b = Box(cp);
            if (cp != ' ' && cp != '\t')
            {
                float x0 = pen + (b.OffsetX - pad) * scale, y0 = (b.OffsetY - pad) * scale;
                float x1 = x0 + (b.Width + 2 * pad) * scale, y1 = y0 + (b.Height + 2 * pad) * scale;
                float u0 = (b.X - pad) / AtlasWidth, v0 = (b.Y - pad) / AtlasHeight;
                float u1 = (b.X + b.Width + pad) / AtlasWidth, v1 = (b.Y + b.Height + pad) / AtlasHeight;
                Vector2 At(float x, float y) => topLeft + right * x + down * y;
                list.Quad(Texture, At(x0, y0), At(x1, y0), At(x1, y1), At(x0, y1), u0, v0, u1, v1, colour);
            }
            pen += (b.Advance != 0 ? b.Advance : b.Width) * scale + spacing;
        }
    }
}
