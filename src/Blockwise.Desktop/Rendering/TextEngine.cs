using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Blockwise.Desktop.Rendering;

/// <summary>Lines of a label fitted into its rectangle, in the label's own units.</summary>
sealed class TextLayout
{
    public float Size;
    public float LineHeight;
    public string[] Lines = Array.Empty<string>();
    public float[] Widths = Array.Empty<float>();
    public float Height => Lines.Length == 0 ? 0 : (Lines.Length - 1) * LineHeight + Size;
}

/// <summary>
/// The fonts, text measurement in canvas units, wrapping and fitting, and line drawing.
/// A system TrueType face is loaded twice (a large atlas for titles, a small one so body text stays crisp);
/// without one, raylib's built-in font stands in.
/// </summary>
sealed class TextEngine : ITextMeasurer, IDisposable
{
    const int LargeBase = 96, SmallBase = 36;
    /// <summary>Line advance as a multiple of the font size, the same rule as the engine's headless measurer.</summary>
    public const float LineFactor = 1.2f;

    sealed class Face
    {
        public Font Large, Small;
        public bool HasSmall, Owned;
        public float SpacingFactor;
        public readonly Dictionary<int, float> Advances = new();
    }

    readonly Face regular, bold;
    readonly bool boldIsReal;
    public string Description { get; }

    static readonly int[] Codepoints = BuildCodepoints();

    TextEngine(Face regular, Face bold, bool boldIsReal, string description)
    {
        this.regular = regular; this.bold = bold; this.boldIsReal = boldIsReal; Description = description;
    }

    public static TextEngine Load(Action<string> warn)
    {
        var regularPath = FindFont(false);
        var boldPath = FindFont(true);
        var regular = regularPath != null ? LoadFace(regularPath) : null;
        if (regular == null)
        {
            warn?.Invoke("no TrueType font found; using the built-in font");
            var builtin = new Face { Large = RL.GetFontDefault(), SpacingFactor = 0.1f };
            return new TextEngine(builtin, builtin, false, "built-in");
        }
        var boldFace = boldPath != null ? LoadFace(boldPath) : null;
        return new TextEngine(regular, boldFace ?? regular, boldFace != null,
            Path.GetFileName(regularPath) + (boldFace != null ? " + " + Path.GetFileName(boldPath) : ""));
    }

    static Face LoadFace(string path)
    {
        try
        {
            var large = RL.LoadFontEx(path, LargeBase, Codepoints, Codepoints.Length);
            if (!RL.IsFontValid(large) || large.GlyphCount == 0) return null;
            Smooth(ref large);
            var small = RL.LoadFontEx(path, SmallBase, Codepoints, Codepoints.Length);
            bool hasSmall = RL.IsFontValid(small) && small.GlyphCount > 0;
            if (hasSmall) Smooth(ref small);
            return new Face { Large = large, Small = small, HasSmall = hasSmall, Owned = true };
        }
        catch (Exception)
        {
            return null;
        }
    }

    static void Smooth(ref Font f)
    {
        RL.GenTextureMipmaps(ref f.Texture);
        RL.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
    }

    static string FindFont(bool bold)
    {
        string[] names = bold
            ? new[] { "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "segoeuib.ttf", "arialbd.ttf", "Arial Bold.ttf", "Helvetica-Bold.ttf" }
            : new[] { "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "segoeui.ttf", "arial.ttf", "Arial.ttf", "Helvetica.ttf" };
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        var dirs = new[]
        {
            "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".fonts"), Path.Combine(home, ".local/share/fonts"),
            windows, @"C:\Windows\Fonts", "/System/Library/Fonts/Supplemental", "/System/Library/Fonts", "/Library/Fonts",
            Path.Combine(home, "Library/Fonts"),
        };
        foreach (var name in names)
            foreach (var dir in dirs)
            {
                if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) continue;
                try
                {
                    var hit = Directory.EnumerateFiles(dir, name, SearchOption.AllDirectories).FirstOrDefault();
                    if (hit != null) return hit;
                }
                catch (Exception) { /* unreadable folder: try the next */ }
            }
        return null;
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x00D7, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x2713, 0x2714, 0x2665, 0x266A, 0x221E, 0x25B6, 0x25A0, 0x25CF, 0x25CB, 0x25C6,
        });
        return list.Distinct().ToArray();
    }

    Face FaceFor(FontStyle style) => style == FontStyle.Bold ? bold : regular;

    // ---- measuring (canvas units: a font size of N units gives lines N units high) ----

    unsafe float Advance(Face face, int codepoint)
    {
        if (face.Advances.TryGetValue(codepoint, out var a)) return a;
        var f = face.Large;
        int i = RL.GetGlyphIndex(f, codepoint);
        float adv = f.Glyphs[i].AdvanceX != 0 ? f.Glyphs[i].AdvanceX : f.Recs[i].Width;
        a = adv / f.BaseSize;
        face.Advances[codepoint] = a;
        return a;
    }

    public float LineWidth(string line, float size, FontStyle style)
    {
        if (string.IsNullOrEmpty(line)) return 0;
        var face = FaceFor(style);
        float w = 0; int count = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = char.IsHighSurrogate(line[i]) && i + 1 < line.Length ? char.ConvertToUtf32(line[i], line[++i]) : line[i];
            w += Advance(face, cp);
            count++;
        }
        return w * size + face.SpacingFactor * size * Math.Max(count - 1, 0);
    }

    public Vector2 Measure(string text, float fontSize, FontStyle style)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize * LineFactor);
        var lines = text.Split('\n');
        float widest = 0;
        foreach (var l in lines) widest = MathF.Max(widest, LineWidth(l, fontSize, style));
        return new Vector2(widest, lines.Length * fontSize * LineFactor);
    }

    /// <summary>Wraps and, for best fit, shrinks the text until it fits the rectangle.</summary>
    public TextLayout Layout(string text, float fontSize, FontStyle style, Vector2 box, bool wrap, bool bestFit, float minSize, float lineSpacing)
    {
        text ??= "";
        fontSize = Math.Max(fontSize, 0.01f);
        var layout = LayoutAt(text, fontSize, style, box.X, wrap, lineSpacing);
        if (!bestFit || Fits(layout, box)) return layout;
        float lo = Math.Min(Math.Max(minSize, 0.5f), fontSize), hi = fontSize;
        var best = LayoutAt(text, lo, style, box.X, wrap, lineSpacing);
        for (int i = 0; i < 12 && hi - lo > 0.25f; i++)
        {
            float mid = (lo + hi) * 0.5f;
            var l = LayoutAt(text, mid, style, box.X, wrap, lineSpacing);
            if (Fits(l, box)) { lo = mid; best = l; } else hi = mid;
        }
        return best;
    }

    static bool Fits(TextLayout l, Vector2 box)
    {
        if (l.Height > box.Y + 0.01f) return false;
        foreach (var w in l.Widths) if (w > box.X + 0.01f) return false;
        return true;
    }

    TextLayout LayoutAt(string text, float size, FontStyle style, float maxWidth, bool wrap, float lineSpacing)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            if (!wrap || maxWidth <= 0 || LineWidth(paragraph, size, style) <= maxWidth) { lines.Add(paragraph); continue; }
            WrapParagraph(paragraph, size, style, maxWidth, lines);
        }
        return new TextLayout
        {
            Size = size,
            LineHeight = size * LineFactor * (lineSpacing <= 0 ? 1f : lineSpacing),
            Lines = lines.ToArray(),
            Widths = lines.Select(l => LineWidth(l, size, style)).ToArray(),
        };
    }

    void WrapParagraph(string paragraph, float size, FontStyle style, float maxWidth, List<string> lines)
    {
        var current = "";
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            if (LineWidth(candidate, size, style) <= maxWidth) { current = candidate; continue; }
            if (current.Length > 0) { lines.Add(current); current = ""; }
            if (LineWidth(word, size, style) <= maxWidth) { current = word; continue; }
            // A word longer than the line is cut where it overflows.
            foreach (var ch in word)
            {
                var next = current + ch;
                if (current.Length > 0 && LineWidth(next, size, style) > maxWidth) { lines.Add(current); current = ch.ToString(); }
                else current = next;
            }
        }
        lines.Add(current);
    }

    // ---- drawing (screen pixels) ----

    /// <summary>Draws one line with its top-left at <paramref name="topLeft"/>, rotated about that point.</summary>
    public void DrawLine(string line, Vector2 topLeft, float pixelSize, float rotationDeg, FontStyle style, RColor colour)
    {
        if (string.IsNullOrEmpty(line) || colour.A == 0 || pixelSize < 1f) return;
        var face = FaceFor(style);
        var font = face.HasSmall && pixelSize <= SmallBase * 1.15f ? face.Small : face.Large;
        float spacing = face.SpacingFactor * pixelSize;
        RL.DrawTextPro(font, line, topLeft, Vector2.Zero, rotationDeg, pixelSize, spacing, colour);
        if (style == FontStyle.Bold && !boldIsReal)
        {
            var nudge = ScreenMath.Rotate(new Vector2(MathF.Max(1f, pixelSize * 0.03f), 0), rotationDeg);
            RL.DrawTextPro(font, line, topLeft + nudge, Vector2.Zero, rotationDeg, pixelSize, spacing, colour);
        }
    }

    /// <summary>An outline drawn as copies around the line, then the line itself.</summary>
    public void DrawOutline(string line, Vector2 topLeft, float pixelSize, float rotationDeg, FontStyle style, RColor ink, float width)
    {
        if (width <= 0.01f || ink.A == 0) return;
        int steps = width < 2f ? 8 : 12;
        for (int i = 0; i < steps; i++)
        {
            float a = i * MathF.Tau / steps;
            DrawLine(line, topLeft + new Vector2(MathF.Cos(a), MathF.Sin(a)) * width, pixelSize, rotationDeg, style, ink);
        }
        if (width >= 3f)
            for (int i = 0; i < 8; i++)
            {
                float a = (i + 0.5f) * MathF.Tau / 8;
                DrawLine(line, topLeft + new Vector2(MathF.Cos(a), MathF.Sin(a)) * width * 0.5f, pixelSize, rotationDeg, style, ink);
            }
    }

    public void Dispose()
    {
        foreach (var face in new[] { regular, bold }.Distinct())
        {
            if (!face.Owned) continue;
            RL.UnloadFont(face.Large);
            if (face.HasSmall) RL.UnloadFont(face.Small);
            face.Owned = false;
        }
    }
}

static class ScreenMath
{
    /// <summary>Rotates a screen vector clockwise by degrees (screen y is down).</summary>
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }
}
