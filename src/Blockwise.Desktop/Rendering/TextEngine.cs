using Blockwise.Desktop.Art;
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
    // 80 px keeps the large atlas at 2048 x 1024 for the whole character set (96 px needs 2048 x 2048).
    const int LargeBase = 80, SmallBase = 36;
    /// <summary>Line advance as a multiple of the font size, the same rule as the engine's headless measurer.</summary>
    public const float LineFactor = 1.2f;

    sealed class Face
    {
        public GlyphSet Large, Small;
        /// <summary>The library's fonts behind the sets, when this engine loaded them and must let them go.</summary>
        public Font? OwnedLarge, OwnedSmall;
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

    /// <summary>An engine over glyph sets made elsewhere (a window-less host measures and records with it).</summary>
    internal static TextEngine FromGlyphs(GlyphSet regular, GlyphSet bold, float spacingFactor = 0f) =>
        new(new Face { Large = regular, SpacingFactor = spacingFactor },
            bold == null ? new Face { Large = regular, SpacingFactor = spacingFactor } : new Face { Large = bold, SpacingFactor = spacingFactor },
            bold != null, "glyph sets");

    /// <summary>Glyphs rasterised and packed into an atlas on a worker thread; only the upload needs the window.</summary>
    sealed unsafe class Rasterised
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count, Size, Width, Height;
        /// <summary>The atlas as one coverage byte a pixel, outside the managed heap: freed once uploaded.</summary>
        public byte* Coverage;
        /// <summary>The coverage with its smaller levels, made beside the rasterising: freed once uploaded.</summary>
        public MipChain Chain;
    }

    /// <summary>A face's atlases waiting for the window, beside the glyph sets that measure with them meanwhile.</summary>
    sealed record Waiting(Face Face, Rasterised Large, Rasterised Small);

    const int GlyphPadding = 4;
    List<Waiting> waiting = new();

    /// <summary>
    /// Finds the font files and rasterises their glyphs on other cores, so the work overlaps the window opening: the
    /// engine measures as soon as it is done (a scene can be built with it), and draws once <see cref="Upload"/> has
    /// made its atlases textures. Null when no TrueType face was found: <see cref="BuiltIn"/> stands in, with the window.
    /// </summary>
    public static Task<TextEngine> Prepare(Action<string> warn) => Task.Run(() =>
    {
        var regularPath = FindFont(false);
        var boldPath = FindFont(true);
        var regularFile = ReadFont(regularPath);
        var boldFile = ReadFont(boldPath);
        var jobs = new[]
        {
            Task.Run(() => Rasterise(regularFile, LargeBase)), Task.Run(() => Rasterise(regularFile, SmallBase)),
            Task.Run(() => Rasterise(boldFile, LargeBase)), Task.Run(() => Rasterise(boldFile, SmallBase)),
        };
        try { Task.WaitAll(jobs); }
        catch (Exception e)
        {
            foreach (var job in jobs) if (job.IsCompletedSuccessfully) Discard(job.Result);
            warn?.Invoke("the fonts could not be read: " + e.InnerException?.Message);
            return null;
        }
        var (regularLarge, regularSmall, boldLarge, boldSmall) = (jobs[0].Result, jobs[1].Result, jobs[2].Result, jobs[3].Result);
        if (regularLarge == null)
        {
            Discard(regularSmall); Discard(boldLarge); Discard(boldSmall);
            warn?.Invoke("no TrueType font found; using the built-in font");
            return null;
        }
        if (boldLarge == null) Discard(boldSmall);
        var waiting = new List<Waiting>();
        var regular = Await(waiting, regularLarge, regularSmall);
        var bold = boldLarge != null ? Await(waiting, boldLarge, boldSmall) : regular;
        return new TextEngine(regular, bold, boldLarge != null,
            Path.GetFileName(regularPath) + (boldLarge != null ? " + " + Path.GetFileName(boldPath) : "")) { waiting = waiting };
    });

    /// <summary>A face measured from its rasterised glyphs, its atlases kept for <see cref="Upload"/>.</summary>
    static Face Await(List<Waiting> waiting, Rasterised large, Rasterised small)
    {
        var face = new Face { Large = Metrics(large), Small = small != null ? Metrics(small) : null };
        waiting.Add(new Waiting(face, large, small));
        return face;
    }

    static unsafe GlyphSet Metrics(Rasterised r) => GlyphSet.From(r.Glyphs, r.Recs, r.Count, r.Size, GlyphPadding, r.Width, r.Height);

    /// <summary>Raylib's own font, when the system has no TrueType face; needs the window.</summary>
    public static TextEngine BuiltIn()
    {
        var font = RL.GetFontDefault();
        var builtin = new Face { Large = GlyphSet.From(font), SpacingFactor = 0.1f };
        builtin.Large.Texture = font.Texture.Id;
        return new TextEngine(builtin, builtin, false, "built-in");
    }

    /// <summary>Makes the atlases textures; needs the window. A face whose large atlas cannot be made draws nothing.</summary>
    public void Upload()
    {
        foreach (var (face, large, small) in waiting)
        {
            var bigFont = Upload(large);
            var smallFont = bigFont != null ? Upload(small) : null;
            if (bigFont == null) Discard(small);
            face.OwnedLarge = bigFont;
            face.OwnedSmall = smallFont;
            face.Large.Texture = bigFont?.Texture.Id ?? 0;
            // Without its own atlas the small size is drawn from the large one.
            if (smallFont is { } f) face.Small.Texture = f.Texture.Id;
            else face.Small = null;
        }
        waiting.Clear();
    }

    static byte[] ReadFont(string path)
    {
        if (path == null) return null;
        try { return File.ReadAllBytes(path); }
        catch (Exception) { return null; } // unreadable: the other face or the built-in font stands in
    }

    /// <summary>
    /// Rasterises the game's character set at one size and packs it into an atlas (no graphics needed). The
    /// glyphs' own bitmaps are dropped once packed: drawing and measuring read the atlas and the metrics.
    /// </summary>
    static unsafe Rasterised Rasterise(byte[] file, int size)
    {
        if (file == null || file.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* codepoints = Codepoints)
            glyphs = RL.LoadFontData(data, file.Length, size, codepoints, Codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        int count = Codepoints.Length;
        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, count, size, GlyphPadding, 0);
        for (int i = 0; i < count; i++)
        {
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        if (atlas.Data == null || recs == null || atlas.Width <= 0 || atlas.Height <= 0)
        {
            RL.UnloadImage(atlas);
            RL.UnloadFontData(glyphs, count);
            if (recs != null) RL.MemFree(recs);
            return null;
        }
        int n = atlas.Width * atlas.Height;
        var coverage = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)n);
        var px = (byte*)atlas.Data;
        // The packer makes white-with-coverage pairs; a plain grey atlas is its own coverage.
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha) for (int i = 0; i < n; i++) coverage[i] = px[i * 2 + 1];
        else for (int i = 0; i < n; i++) coverage[i] = px[i];
        var done = new Rasterised
        {
            Glyphs = glyphs, Recs = recs, Count = count, Size = size, Width = atlas.Width, Height = atlas.Height, Coverage = coverage,
            Chain = MipChain.From(coverage, atlas.Width, atlas.Height, 1),
        };
        RL.UnloadImage(atlas);
        return done;
    }

    /// <summary>
    /// The atlas as a mipmapped texture of one byte a pixel, read as alpha over white through the texture's
    /// channel mapping; where the driver cannot map channels, as white-with-coverage pairs (twice the memory).
    /// </summary>
    static unsafe Font? Upload(Rasterised r)
    {
        if (r == null) return null;
        int w = r.Width, h = r.Height;
        uint id;
        int levels;
        var format = PixelFormat.UncompressedGrayscale;
        id = Rlgl.LoadTexture(r.Chain.Data, w, h, format, r.Chain.Levels);
        levels = r.Chain.Levels;
        if (id == 0 || !GlChannels.CoverageAsAlpha(id))
        {
            if (id != 0) Rlgl.UnloadTexture(id);
            var pairs = new byte[w * h * 2];
            for (int i = 0; i < w * h; i++) { pairs[i * 2] = 255; pairs[i * 2 + 1] = r.Coverage[i]; }
            format = PixelFormat.UncompressedGrayAlpha;
            fixed (byte* p = pairs)
            using (var chain = MipChain.From(p, w, h, 2))
            {
                id = Rlgl.LoadTexture(chain.Data, w, h, format, chain.Levels);
                levels = chain.Levels;
            }
        }
        FreeCoverage(r);
        if (id == 0)
        {
            Discard(r);
            return null;
        }
        var texture = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = levels, Format = format };
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        return new Font { BaseSize = r.Size, GlyphCount = r.Count, GlyphPadding = GlyphPadding, Texture = texture, Recs = r.Recs, Glyphs = r.Glyphs };
    }

    static unsafe void FreeCoverage(Rasterised r)
    {
        System.Runtime.InteropServices.NativeMemory.Free(r.Coverage);
        r.Coverage = null;
        r.Chain?.Dispose();
        r.Chain = null;
    }

    static unsafe void Discard(Rasterised r)
    {
        if (r == null) return;
        FreeCoverage(r);
        if (r.Glyphs == null) return;
        RL.UnloadFontData(r.Glyphs, r.Count);
        RL.MemFree(r.Recs);
        r.Glyphs = null;
        r.Recs = null;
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

    static float Advance(Face face, int codepoint)
    {
        if (face.Advances.TryGetValue(codepoint, out var a)) return a;
        a = face.Large.Advance(codepoint);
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

    /// <summary>Records one line with its top-left at <paramref name="topLeft"/>, rotated about that point.</summary>
    public void DrawLine(DrawList list, string line, Vector2 topLeft, float pixelSize, float rotationDeg, FontStyle style, RColor colour)
    {
        if (string.IsNullOrEmpty(line) || colour.A == 0 || pixelSize < 1f) return;
        var face = FaceFor(style);
        var glyphs = face.Small != null && pixelSize <= SmallBase * 1.15f ? face.Small : face.Large;
        float spacing = face.SpacingFactor * pixelSize;
        glyphs.Record(list, line, topLeft, pixelSize, spacing, rotationDeg, colour);
        if (style == FontStyle.Bold && !boldIsReal)
        {
            var nudge = ScreenMath.Rotate(new Vector2(MathF.Max(1f, pixelSize * 0.03f), 0), rotationDeg);
            glyphs.Record(list, line, topLeft + nudge, pixelSize, spacing, rotationDeg, colour);
        }
    }

    /// <summary>An outline recorded as copies around the line, then the line itself.</summary>
    public void DrawOutline(DrawList list, string line, Vector2 topLeft, float pixelSize, float rotationDeg, FontStyle style, RColor ink, float width)
    {
        if (width <= 0.01f || ink.A == 0) return;
        int steps = width < 2f ? 8 : 12;
        for (int i = 0; i < steps; i++)
        {
            float a = i * MathF.Tau / steps;
            DrawLine(list, line, topLeft + new Vector2(MathF.Cos(a), MathF.Sin(a)) * width, pixelSize, rotationDeg, style, ink);
        }
        if (width >= 3f)
            for (int i = 0; i < 8; i++)
            {
                float a = (i + 0.5f) * MathF.Tau / 8;
                DrawLine(list, line, topLeft + new Vector2(MathF.Cos(a), MathF.Sin(a)) * width * 0.5f, pixelSize, rotationDeg, style, ink);
            }
    }

    public void Dispose()
    {
        foreach (var (_, large, small) in waiting) { Discard(large); Discard(small); }
        waiting.Clear();
        foreach (var face in new[] { regular, bold }.Distinct())
        {
            if (face.OwnedLarge is { } large) RL.UnloadFont(large);
            if (face.OwnedSmall is { } small) RL.UnloadFont(small);
            face.OwnedLarge = face.OwnedSmall = null;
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
