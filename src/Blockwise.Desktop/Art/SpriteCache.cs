using Texture2D = Raylib_cs.Texture2D;

namespace Blockwise.Desktop.Art;

/// <summary>A cached picture and how the renderer should tint it.</summary>
readonly struct SpriteTexture
{
    public readonly uint Id;
    /// <summary>True when the sprite's colour is painted in; false for white masks the renderer tints.</summary>
    public readonly bool ColourBaked;
    /// <summary>For a square rounded-rectangle mask drawn nine-sliced: its corner as a fraction of the side; else 0.</summary>
    public readonly float Slice;
    /// <summary>For a picture painted narrow and drawn in three columns: each end's share of the texture's width,
    /// and each end's drawn width as a share of the drawn height; else 0.</summary>
    public readonly float BandU, BandK;
    /// <summary>For a nine-sliced mask: each corner's share of the texture's side (the picture may be painted
    /// smaller than <see cref="Slice"/> suggests, see <see cref="Bands.Corners"/>).</summary>
    public readonly float CornerU;
    public SpriteTexture(uint id, bool colourBaked, float slice, float bandU = 0f, float bandK = 0f, float cornerU = 0f)
    {
        Id = id; ColourBaked = colourBaked; Slice = slice; BandU = bandU; BandK = bandK; CornerU = cornerU > 0f ? cornerU : slice;
    }
}

/// <summary>
/// Paints sprite descriptors once and keeps them as textures. A picture is painted at the screen size it
/// is first needed at (in steps of a square root of two, so a pulsing button does not repaint every frame)
/// and for its aspect ratio, so rounded corners stay round on any rectangle; it is repainted larger
/// only when it is shown larger. Mipmaps cover smaller uses of small pictures. Pictures unused for a while are dropped.
/// </summary>
sealed class SpriteCache : IDisposable
{
    const int MinLevel = 0, MaxLevel = 12; // 32 px .. 2048 px on the long side
    const int SoftMaxLevel = 5; // 181 px
    const float Headroom = 1.12f;
    const float AspectStep = 1.03f;
    const int KeepUnusedFrames = 600, SoftLimit = 384;

    readonly record struct Key(SpriteShape Shape, string Style, string Detail, uint Colour, uint Secondary, int Corner, int Outline, int Aspect, bool Cut, int Emblem);

    sealed class Entry
    {
        public Texture2D Texture;
        public int Level;
        public int LastUsed;
        public float BandU, BandK, CornerU;
    }

    readonly Dictionary<Key, Entry> entries = new();
    readonly List<Texture2D> retired = new();
    readonly ITextureStore textures;
    readonly IPictureSource pictures;
    int frame;

    /// <summary>The jigsaw pieces, cut from their puzzle's sheet rather than painted one by one.</summary>
    public readonly JigsawSheets Sheets;

    /// <param name="textures">Where the pictures go.</param>
    /// <param name="pictures">Where their pixels come from; used from the prewarm's thread too. Null paints each one.</param>
    public SpriteCache(ITextureStore textures, IPictureSource pictures = null)
    {
        this.textures = textures;
        this.pictures = pictures ?? new PaintedPictures(PaintPixels);
        Sheets = new JigsawSheets(textures, Note);
    }

    /// <summary>Counts a picture painted outside the cache (a jigsaw sheet) with the cache's own.</summary>
    void Note(string what, int w, int h, double millis)
    {
        PaintMilliseconds += millis;
        Painted++;
        PaintLog.Add((what, w, h, millis));
    }

    /// <summary>Paints a picture with <see cref="SpriteArt"/>.</summary>
    public static PixelBuffer PaintPixels(ArtRequest req)
    {
        using var raster = SpriteArt.Paint(req);
        return raster.ToPixels();
    }

    /// <summary>Moves on whenever a texture is made or dropped (see <see cref="ITextureStore.Generation"/>).</summary>
    public long Generation => textures.Generation;

    public int Count => entries.Count;
    /// <summary>Bytes of texture memory the cached pictures hold (mipmaps included).</summary>
    public long TextureBytes => entries.Values.Sum(e => Bytes(e.Texture));
    static long Bytes(Texture2D t) => (long)t.Width * t.Height * 4 * (t.Mipmaps > 1 ? 4 : 3) / 3;
    /// <summary>
    /// Pictures up to this long side get mipmaps: small ones (blocks, shards, icons) are drawn at many sizes,
    /// from a dragged piece to the tray. Larger ones (panels, boards) are shown at the size they were painted for,
    /// where a plain smooth filter looks the same and the mipmaps would only cost a third more memory.
    /// </summary>
    const int MipmapMaxSide = 256;
    /// <summary>Milliseconds spent painting pictures, for the art test's log.</summary>
    public double PaintMilliseconds { get; private set; }
    public int Painted { get; private set; }
    /// <summary>The slowest paints so far (what, pixel size, milliseconds), for the stats line.</summary>
    public readonly List<(string what, int w, int h, double ms)> PaintLog = new();

    /// <summary>Whether a sprite needs no picture at all (a plain rectangle is a solid quad).</summary>
    public static bool IsSolid(Sprite s) => s == null || (s.shape == SpriteShape.Rectangle && s.outline <= 0f);

    /// <summary>Called once per frame after the previous frame was presented.</summary>
    public void BeginFrame()
    {
        frame++;
        Sheets.BeginFrame();
        TakePrewarmed();
        foreach (var t in retired) textures.Unload(t);
        retired.Clear();
        if (entries.Count <= SoftLimit || frame % 60 != 0) return;
        foreach (var (key, e) in entries.Where(kv => frame - kv.Value.LastUsed > KeepUnusedFrames).ToList())
        {
            retired.Add(e.Texture);
            entries.Remove(key);
        }
    }

    /// <summary>
    /// The picture for a sprite drawn at about this many screen pixels. <paramref name="nominalLongSide"/> is the
    /// size the element has without its animated scale, so a popup zooming in is painted once at its resting size.
    /// Without <paramref name="allowSlicing"/> a rounded rectangle is painted for its proportions (partial fills need that).
    /// </summary>
    public SpriteTexture Get(Sprite s, float pixelWidth, float pixelHeight, float nominalLongSide = 0f, bool allowSlicing = true)
    {
        var plan = Plan(s, pixelWidth, pixelHeight, nominalLongSide, allowSlicing);
        if (!entries.TryGetValue(plan.Key, out var e) || e.Level < plan.Level)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var req = plan.Request();
            using (var pixels = pictures.Get(req))
                e = Store(plan, Upload(pixels, WantsMipmaps(req)), watch.Elapsed.TotalMilliseconds);
        }
        e.LastUsed = frame;
        return new SpriteTexture(e.Texture.Id, plan.Baked, plan.Slice, e.BandU, e.BandK, e.CornerU);
    }

    /// <summary>
    /// Readies every picture of a list that is not cached yet at its size, in the background, in list order: a picture
    /// the source can keep for later (a file) is only kept there, and loaded when it is first shown; any other becomes a
    /// texture at the start of a later frame (this thread owns the graphics context). A picture needed before its turn
    /// is made on the spot as usual.
    /// </summary>
    public void Prewarm(IEnumerable<(Sprite sprite, float width, float height, float nominalLongSide)> wanted)
    {
        var plans = new Dictionary<Key, int>();
        var list = new List<PaintPlan>();
        foreach (var (sprite, w, h, nominal) in wanted)
        {
            if (IsSolid(sprite) || w <= 0 || h <= 0) continue;
            var plan = Plan(sprite, w, h, nominal, true);
            if (entries.TryGetValue(plan.Key, out var cached) && cached.Level >= plan.Level) continue;
            if (plans.TryGetValue(plan.Key, out int at))
            {
                if (list[at].Level < plan.Level) list[at] = plan;
                continue;
            }
            plans[plan.Key] = list.Count;
            list.Add(plan);
        }
        if (list.Count == 0) return;
        var requests = list.Select(p => p.Request()).ToArray();
        var token = prewarmStop.Token;
        // One painter: a picture is already painted on every core, row by row.
        prewarmTasks = prewarmTasks.Append(Task.Run(() =>
        {
            for (int i = 0; i < list.Count && !token.IsCancellationRequested; i++)
            {
                // A picture that can be had quickly when it is first shown (from its file) takes no memory until then.
                if (pictures.Keep(requests[i])) continue;
                // A few pictures ahead of the uploads at most, so finished pixels do not pile up in memory.
                while (painted.Count >= 4 && !token.IsCancellationRequested) Thread.Sleep(2);
                var watch = System.Diagnostics.Stopwatch.StartNew();
                var pixels = pictures.Get(requests[i]);
                painted.Enqueue((list[i], requests[i], pixels, watch.Elapsed.TotalMilliseconds));
            }
        }, token)).ToArray();
    }

    readonly System.Collections.Concurrent.ConcurrentQueue<(PaintPlan plan, ArtRequest req, PixelBuffer pixels, double ms)> painted = new();
    readonly CancellationTokenSource prewarmStop = new();
    Task[] prewarmTasks = Array.Empty<Task>();

    /// <summary>Pictures the background prewarm has not handed over yet.</summary>
    public bool Prewarming => prewarmTasks.Any(t => !t.IsCompleted) || !painted.IsEmpty;

    /// <summary>
    /// Turns the pictures painted in the background into textures, unless one was painted meanwhile; a few
    /// milliseconds a frame, so the frames go on while the painters are still busy.
    /// </summary>
    void TakePrewarmed()
    {
        if (painted.IsEmpty) return;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalMilliseconds < 4 && painted.TryDequeue(out var done))
        {
            using (done.pixels)
            {
                if (entries.TryGetValue(done.plan.Key, out var e) && e.Level >= done.plan.Level) continue;
                Store(done.plan, Upload(done.pixels, WantsMipmaps(done.req)), done.ms).LastUsed = frame;
            }
        }
    }

    /// <summary>
    /// Paints a tiny picture of every style once on a worker thread, so the painters are compiled before
    /// the first frames need them (the runtime compiles a method on its first call). Starts at once and
    /// is not waited for; no graphics are touched.
    /// </summary>
    public static void WarmPainters() => Warm(() =>
    {
        foreach (var style in SpriteStyles.Painted)
            using (var r = SpriteArt.Paint(new ArtRequest { Shape = SpriteShape.Styled, Style = style, Width = 24, Height = 24 }))
                r.ToPixels().Dispose();
        foreach (var shape in Enum.GetValues<SpriteShape>())
            if (shape != SpriteShape.Styled)
                using (var r = SpriteArt.Paint(new ArtRequest { Shape = shape, Width = 24, Height = 24 }))
                    r.ToPixels().Dispose();
    });

    /// <summary>
    /// The same for every jigsaw picture and the cut, small: a puzzle's first frame paints its whole sheet. No first
    /// screen shows a puzzle, so this waits for the start to be over: its painters are large and take every core.
    /// </summary>
    public static void WarmJigsawPainters() => Warm(() =>
    {
        foreach (var picture in Jigsaw.JigsawPictures.All)
            JigsawSheet.Paint(picture, Jigsaw.JigsawCut.Generate(2, 2, 1), 8).Dispose();
    });

    static void Warm(Action paint) => Task.Run(() =>
    {
        try { paint(); }
        catch (Exception) { /* a painter that fails here fails again, and is reported, when it is needed */ }
    });

    /// <summary>Which picture a sprite needs at a size: its cache key, its size step and how to paint it.</summary>
    readonly record struct PaintPlan(Key Key, int Level, bool Baked, float Slice, Sprite Sprite, float Aspect, float ShownLongSide)
    {
        /// <summary>What to paint: the whole picture, or for a cut plan its narrow form (see <see cref="Bands"/>).</summary>
        public ArtRequest Request() => Slice > 0f ? Bands.Corners(Whole(), Slice) : Key.Cut ? Bands.Narrow(Whole()) : Whole();

        ArtRequest Whole()
        {
            int longSide = (int)MathF.Round(32f * MathF.Pow(2f, Level / 2f));
            int w = Aspect >= 1f ? longSide : Math.Max(4, (int)MathF.Round(longSide * Aspect));
            int h = Aspect >= 1f ? Math.Max(4, (int)MathF.Round(longSide / Aspect)) : longSide;
            return new ArtRequest
            {
                Shape = Sprite.shape,
                Style = Sprite.style,
                Detail = Sprite.detail ?? "",
                Color = Baked ? Rgba.From(Sprite.color) : Rgba.White,
                Secondary = Baked ? Rgba.From(Sprite.secondaryColor) : default,
                CornerRadius = Sprite.cornerRadius,
                Outline = Sprite.outline,
                Emblem = Sprite.shape == SpriteShape.Styled ? Sprite.emblem : 0,
                Width = w,
                Height = h,
                PixelScale = longSide / Math.Max(ShownLongSide, 1f),
            };
        }
    }

    PaintPlan Plan(Sprite s, float pixelWidth, float pixelHeight, float nominalLongSide, bool allowSlicing)
    {
        bool baked = s.shape == SpriteShape.Styled || s.outline > 0f;
        // Plain circles and rounded rectangles are painted square: a circle stretches into the right ellipse,
        // and a rounded rectangle is drawn nine-sliced, so a bar growing in width never repaints.
        bool square = !baked && (s.shape == SpriteShape.Circle || (allowSlicing && s.shape == SpriteShape.RoundedRect));
        float slice = square && s.shape == SpriteShape.RoundedRect ? Math.Clamp(s.cornerRadius, 0f, 0.5f) : 0f;
        float aspect = Math.Clamp(Math.Max(pixelWidth, 0.5f) / Math.Max(pixelHeight, 0.5f), 1f / 16f, 16f);
        int aspectBucket = square ? 0 : (int)MathF.Round(MathF.Log(aspect) / MathF.Log(AspectStep));
        var key = new Key(s.shape, s.shape == SpriteShape.Styled ? (s.style ?? "").ToLowerInvariant() : "", s.shape == SpriteShape.Styled ? s.detail ?? "" : "",
            baked ? Pack(s.color) : 0xFFFFFFFFu, baked ? Pack(s.secondaryColor) : 0u,
            s.shape == SpriteShape.RoundedRect || s.shape == SpriteShape.Styled ? (int)MathF.Round(s.cornerRadius * 1000) : 0,
            (int)MathF.Round(s.outline * 1000), aspectBucket, allowSlicing && baked, s.shape == SpriteShape.Styled ? s.emblem : 0);

        // Headroom over the resting size covers the overshoots of presses, pulses and zooms without a repaint.
        float shown = Math.Max(pixelWidth, pixelHeight);
        if (slice > 0f)
        {
            // Only the corners of a sliced picture are shown at its own scale, and they follow the shorter side.
            float shorter = Math.Min(pixelWidth, pixelHeight);
            nominalLongSide = nominalLongSide > 0f ? nominalLongSide * shorter / Math.Max(shown, 1e-3f) : 0f;
            shown = shorter;
        }
        float longSide = nominalLongSide > 0f ? Math.Max(shown, nominalLongSide * Headroom) : shown * Headroom;
        int level = Math.Clamp((int)MathF.Ceiling(2f * MathF.Log2(Math.Max(longSide, 1f) / 32f) - 1e-4f), MinLevel, MaxLevel);
        // A glow has no edges to keep sharp: a small picture stretched looks the same.
        if (key.Style == SpriteStyles.Glow) level = Math.Min(level, SoftMaxLevel);
        return new PaintPlan(key, level, baked, slice, s, MathF.Pow(AspectStep, aspectBucket), longSide / Headroom);
    }

    Entry Store(PaintPlan plan, Texture2D texture, double millis)
    {
        if (entries.TryGetValue(plan.Key, out var old)) retired.Add(old.Texture);
        var req = plan.Request();
        var e = new Entry { Texture = texture, Level = plan.Level, BandU = req.BandU, BandK = req.BandK, CornerU = req.CornerU };
        entries[plan.Key] = e;
        PaintMilliseconds += millis;
        Painted++;
        PaintLog.Add((plan.Sprite.shape == SpriteShape.Styled ? plan.Sprite.style : plan.Sprite.shape.ToString(), req.Width, req.Height, millis));
        return e;
    }

    static bool WantsMipmaps(ArtRequest req) => Math.Max(req.Width, req.Height) <= MipmapMaxSide;

    Texture2D Upload(PixelBuffer pixels, bool mipmaps) => textures.Upload(pixels.Bytes, pixels.Width, pixels.Height, mipmaps);

    static uint Pack(Color c) =>
        (uint)(To8(c.r) << 24 | To8(c.g) << 16 | To8(c.b) << 8 | To8(c.a));

    static int To8(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public void Dispose()
    {
        Sheets.Dispose();
        prewarmStop.Cancel();
        try { Task.WaitAll(prewarmTasks, TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        while (painted.TryDequeue(out var left)) left.pixels.Dispose();
        foreach (var e in entries.Values) textures.Unload(e.Texture);
        foreach (var t in retired) textures.Unload(t);
        entries.Clear();
        retired.Clear();
    }
}
