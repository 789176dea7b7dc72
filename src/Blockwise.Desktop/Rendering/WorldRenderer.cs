/*
 * Records the world's active sprites, texts and particle systems into a draw list, then supplies
 * the sprite drawing and anchor splitting that the UI code shares. Draw sorts the renderers by
 * SortKey and passes each to its own method together with a View, which holds the camera and
 * window size for that frame. Sprites end in SpriteDrawing, which picks a plain, banded or sliced
 * quad by what the cache returns; texts and word pictures end in DrawLabel. World y grows upward
 * and screen y downward, which is why rotations are negated on the way to the text engine.
 */
using Blockwise.Desktop.Art;

namespace Blockwise.Desktop.Rendering;

/// <summary>Draws the world's renderers back to front through the main camera.</summary>
sealed class WorldRenderer
{
    readonly SpriteCache cache;
    readonly TextEngine text;
    /// <summary>
    /// Kept between frames to reuse its storage; Draw clears and refills it.
    /// </summary>
    readonly List<Renderer> order = new();
    readonly Dictionary<SpriteShape, Sprite> particleShapes = new();
    DrawList list;

    public WorldRenderer(SpriteCache cache, TextEngine text)
    {
        this.cache = cache;
        this.text = text;
    }

    /// <summary>Records the world as the camera sees it.</summary>
    public void Draw(DrawList into, Scene scene, Camera cam)
    {
        list = into;
        order.Clear();
        foreach (var r in scene.Index<Renderer>())
            if (r.isActiveAndEnabled) order.Add(r);
        // Smallest key first, so larger keys land on top. List.Sort is not stable, so any fixed
        // order between overlapping renderers has to come from SortKey itself.
        order.Sort((a, b) => a.SortKey.CompareTo(b.SortKey));
        var view = new View(cam, scene.display.width, scene.display.height);
        foreach (var r in order)
        {
            switch (r)
            {
                case SpriteRenderer sr: DrawSprite(sr, view); break;
                case WorldText wt: DrawText(wt, view); break;
                case ParticleSystem ps: DrawParticles(ps, view); break;
            }
        }
    }

    /// <summary>
    /// Reads PixelsPerUnit once per frame, so sizes in all the draw methods rest on the same value.
    /// </summary>
    readonly struct View
    {
        public readonly Camera Camera;
        public readonly int Width, Height;
        public readonly float PixelsPerUnit;
        public View(Camera cam, int w, int h) { Camera = cam; Width = w; Height = h; PixelsPerUnit = cam.PixelsPerUnit; }
        public Vector2 ToScreen(Vector3 world) => Camera.WorldToScreenPoint(world);
    }

    void DrawSprite(SpriteRenderer sr, View view)
    {
        var s = sr.sprite;
        if (s == null) return;
        var size = sr.DrawSize;
        if (s.shape == SpriteShape.Styled && s.style == SpriteStyles.Word)
        {
            // A word picture (the line-clear praise) is its name, set in the bold face with a dark outline.
            float wordPx = size.Y * 0.8f * view.PixelsPerUnit * MathF.Abs(sr.transform.lossyScale.Y);
            // The sprite's second colour is the outline if it is at all visible, otherwise the
            // panel colour.
            var ink = s.secondaryColor.a > 0 ? s.secondaryColor : Palette.PanelColor;
            // The word is centred on the transform's position, so the sprite's pivot plays no part
            // here.
            DrawLabel(s.name, view.ToScreen(sr.transform.position), wordPx, -sr.transform.rotation, FontStyle.Bold,
                TextAnchor.MiddleCenter, s.color * sr.color, ink, 0.14f);
            return;
        }
        var m = sr.transform.localToWorldMatrix;
        // The pivot is a fraction of the size and lands on the transform's origin. With pivot 0.5,
        // 0.5 and size 2 by 1, x runs from -1 to 1 and y from -0.5 to 0.5.
        float x0 = -s.pivot.X * size.X, y0 = -s.pivot.Y * size.Y, x1 = x0 + size.X, y1 = y0 + size.Y;
        var quad = new ScreenQuad(
            view.ToScreen(Vector3.Transform(new Vector3(x0, y1, 0), m)),
            view.ToScreen(Vector3.Transform(new Vector3(x1, y1, 0), m)),
            view.ToScreen(Vector3.Transform(new Vector3(x0, y0, 0), m)));
        if (quad.IsOffscreen(view.Width, view.Height)) return;
        SpriteDrawing.Draw(list, cache, s, quad, sr.color, sr.flipX, sr.flipY);
    }

    void DrawText(WorldText wt, View view)
    {
        if (string.IsNullOrEmpty(wt.text)) return;
        // World height to pixels. The absolute value keeps the size positive when the object is
        // mirrored by a negative scale.
        float px = wt.fontSize * view.PixelsPerUnit * MathF.Abs(wt.transform.lossyScale.Y);
        DrawLabel(wt.text, view.ToScreen(wt.transform.position), px, -wt.transform.rotation, wt.fontStyle, wt.alignment,
            wt.color, wt.outlineColor, wt.outlineWidth);
    }

    void DrawLabel(string label, Vector2 anchor, float px, float rotation, FontStyle style, TextAnchor alignment,
        Color color, Color outlineColor, float outlineWidth)
    {
        if (px < 1f || color.a <= 0f) return;
        // Lines break only at newlines; there is no wrapping to a box, unlike UI labels.
        var lines = label.Split('\n');
        var widths = lines.Select(l => text.LineWidth(l, px, style)).ToArray();
        float lineHeight = px * TextEngine.LineFactor;
        // The last line counts as px alone, without its line spacing, so three lines take two line
        // heights plus one px.
        float blockHeight = (lines.Length - 1) * lineHeight + px;
        var (h, v) = TextAlign.Split(alignment);
        // Offset from the anchor to the block's top, y downward. A block 60 high starts at 0, -30
        // or -60 for upper, middle and lower anchors.
        float top = v switch { 0 => 0f, 1 => -blockHeight / 2f, _ => -blockHeight };
        var colour = Gfx.ToRl(color);
        bool outline = outlineColor.a > 0f && outlineWidth > 0f;
        var ink = Gfx.ToRl(outlineColor.WithAlpha(outlineColor.a * color.a));
        // All outlines are drawn before any letters, so a line's outline cannot cover its
        // neighbour's text.
        for (int pass = outline ? 0 : 1; pass < 2; pass++)
            for (int i = 0; i < lines.Length; i++)
            {
                float left = h switch { 0 => 0f, 1 => -widths[i] / 2f, _ => -widths[i] };
                // The offset is turned about the anchor, so a block of several lines rotates as
                // one piece.
                var pos = anchor + ScreenMath.Rotate(new Vector2(left, top + i * lineHeight), rotation);
                if (pass == 0) text.DrawOutline(list, lines[i], pos, px, rotation, style, ink, outlineWidth * px);
                else text.DrawLine(list, lines[i], pos, px, rotation, style, colour);
            }
    }

    void DrawParticles(ParticleSystem ps, View view)
    {
        var live = ps.particles;
        if (live.Count == 0) return;
        var sprite = ps.sprite ?? ShapeSprite(ps.shape);
        float largest = 0;
        foreach (var p in live) largest = MathF.Max(largest, p.size);
        float largestPx = largest * view.PixelsPerUnit;
        // If even the largest particle is under 0.3 pixels, the whole system is skipped before any
        // cache lookup.
        if (largestPx < 0.3f) return;
        // Particles keep the sprite's proportions with their size on the longer side.
        float aspect = sprite.size.Y > 0 && sprite.size.X > 0 ? sprite.size.X / sprite.size.Y : 1f;
        // The longer side becomes 1. Aspect 2 gives (1, 0.5), so a particle of size 4 is drawn 4
        // wide and 2 high.
        var proportions = aspect >= 1f ? new Vector2(1f, 1f / aspect) : new Vector2(aspect, 1f);
        // One lookup for the whole burst, at the size of its largest particle.
        bool solid = SpriteCache.IsSolid(sprite);
        // Smaller particles reuse this picture scaled down. A solid sprite needs none and leaves
        // tex at its default, which the next lines do not read in that case.
        var tex = solid ? default : cache.Get(sprite, largestPx * proportions.X, largestPx * proportions.Y);
        uint id = solid ? DrawList.WhiteTexture : tex.Id;
        bool tintBySprite = solid || !tex.ColourBaked;
        foreach (var p in live)
        {
            if (p.color.a <= 0f || p.size <= 0f) continue;
            var half = proportions * (p.size * 0.5f);
            float rad = p.rotation * Mathf.Deg2Rad;
            // The particle's half axes after rotation, counterclockwise in world space. The
            // corners are sums of the two: -ax + ay is the upper left one.
            var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * half.X;
            var ay = new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * half.Y;
            // The position is taken as a world point at z 0; the system's own transform is not
            // applied.
            var c = new Vector3(p.position, 0);
            var quad = new ScreenQuad(
                view.ToScreen(c + new Vector3(-ax + ay, 0)),
                view.ToScreen(c + new Vector3(ax + ay, 0)),
                view.ToScreen(c + new Vector3(-ax - ay, 0)));
            if (quad.IsOffscreen(view.Width, view.Height)) continue;
            var colour = tintBySprite ? p.color * sprite.color : p.color;
            quad.Draw(list, id, Gfx.ToRl(colour));
        }
    }

    Sprite ShapeSprite(SpriteShape shape)
    {
        // One sprite per shape is made on first use and kept, so a system without its own sprite
        // does not create a new one each frame.
        if (!particleShapes.TryGetValue(shape, out var s))
            particleShapes[shape] = s = new Sprite { name = "particle", shape = shape };
        return s;
    }
}

/// <summary>Draws a sprite descriptor over a screen quad: a solid quad for plain rectangles, else its cached picture.</summary>
static class SpriteDrawing
{
    public static void Draw(DrawList list, SpriteCache cache, Sprite s, ScreenQuad quad, Color tint, bool flipX = false, bool flipY = false, float nominalLongSide = 0f)
    {
        // Has to come first: a null sprite counts as solid, and everything below reads from s.
        if (SpriteCache.IsSolid(s))
        {
            quad.Draw(list, DrawList.WhiteTexture, Gfx.ToRl(s == null ? tint : tint * s.color));
            return;
        }
        float w = quad.Width, h = quad.Height;
        // Under a quarter pixel on either side nothing is drawn. This also keeps the divisions by
        // w and h in the sliced and banded paths away from zero.
        if (w < 0.25f || h < 0.25f) return;
        var tex = cache.Get(s, w, h, nominalLongSide);
        var colour = Gfx.ToRl(tex.ColourBaked ? tint : tint * s.color);
        // Slice wins over band when a picture has both. A picture with neither is stretched over
        // the whole quad.
        if (tex.Slice > 0f) DrawSliced(list, quad, tex.Id, tex.Slice, tex.CornerU, colour);
        else if (tex.BandU > 0f) DrawBand(list, quad, tex.Id, tex.BandU, tex.BandK, colour, flipY);
        else quad.Draw(list, tex.Id, colour, flipX, flipY);
    }

    /// <summary>Three columns: the ends at the picture's proportions for the drawn height, the middle stretched.</summary>
    static void DrawBand(DrawList list, ScreenQuad quad, uint id, float bandU, float bandK, Raylib_cs.Color c, bool flipY)
    {
        float w = quad.Width, h = quad.Height;
        if (w <= 0f || h <= 0f) return;
        // Share of the width taken by each end. With bandK 0.5, height 40 and width 200 it is 0.1,
        // or 20 pixels. The cap at 0.5 stops the ends from overlapping on narrow quads.
        float end = Math.Min(bandK * h / w, 0.5f);
        float v0 = flipY ? 1f : 0f, v1 = flipY ? 0f : 1f;
        du[0] = 0; du[1] = end; du[2] = 1 - end; du[3] = 1;
        su[0] = 0; su[1] = bandU; su[2] = 1 - bandU; su[3] = 1;
        for (int i = 0; i < 3; i++)
        {
            // When the ends meet at the cap, the middle column has no width and is left out.
            if (du[i + 1] <= du[i]) continue;
            list.Quad(id, quad.At(du[i], 0f), quad.At(du[i + 1], 0f), quad.At(du[i + 1], 1f), quad.At(du[i], 1f),
                su[i], v0, su[i + 1], v1, c);
        }
    }

    /// <summary>
    /// Scratch cut positions, du and dv on the quad and su in the texture. They are static and
    /// shared by both methods, which fill what they use before drawing, so calls must stay on one
    /// thread at a time.
    /// </summary>
    static readonly float[] du = new float[4], dv = new float[4], su = new float[4];

    /// <summary>Nine pieces: corners kept at the picture's proportions, edges and middle stretched.</summary>
    static void DrawSliced(DrawList list, ScreenQuad quad, uint id, float slice, float cornerU, Raylib_cs.Color c)
    {
        float w = quad.Width, h = quad.Height;
        // Corner size in pixels, taken from the shorter side so corners stay square. Slice 0.25 on
        // 200 by 80 gives 20 pixels, which is cu 0.1 and cv 0.25.
        float corner = slice * Math.Min(w, h);
        float cu = Math.Min(corner / w, 0.5f), cv = Math.Min(corner / h, 0.5f);
        du[0] = 0; du[1] = cu; du[2] = 1 - cu; du[3] = 1;
        dv[0] = 0; dv[1] = cv; dv[2] = 1 - cv; dv[3] = 1;
        // Used for both u and v, so the picture's corners must take the same share of its width
        // and height.
        su[0] = 0; su[1] = cornerU; su[2] = 1 - cornerU; su[3] = 1;
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (du[i + 1] <= du[i] || dv[j + 1] <= dv[j]) continue;
                list.Quad(id, quad.At(du[i], dv[j]), quad.At(du[i + 1], dv[j]), quad.At(du[i + 1], dv[j + 1]), quad.At(du[i], dv[j + 1]),
                    su[i], su[j], su[i + 1], su[j + 1], c);
            }
    }
}

/// <summary>The nine anchors as (horizontal, vertical) with 0 left/upper, 1 centre, 2 right/lower.</summary>
static class TextAlign
{
    /// <summary>
    /// Relies on TextAnchor being numbered row by row from the upper left: value 5 gives h 2 and v
    /// 1, the right end of the middle row.
    /// </summary>
    public static (int h, int v) Split(TextAnchor a) => ((int)a % 3, (int)a / 3);
}
