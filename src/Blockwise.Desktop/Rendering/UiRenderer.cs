/*
 * Turns a scene's UI into draw list commands, one pass per Draw call. Draw asks UIGraph for the
 * items, notes which labels belong to focused input fields, then walks the items in the order
 * given, changing the scissor as the clip changes and sending each graphic to DrawImage or
 * DrawText. Both take positions in canvas units with y growing upward and map them through the
 * item's matrix and canvas to screen pixels, where y grows downward. The helpers record into the
 * list that Draw stores first, so they only work from within it.
 */
using System.Runtime.CompilerServices;
using Blockwise.Desktop.Art;

namespace Blockwise.Desktop.Rendering;

/// <summary>Draws the UI draw list: images (with fills), labels and the text field caret, clipped by masks.</summary>
sealed class UiRenderer
{
    readonly SpriteCache cache;
    readonly TextEngine text;
    /// <summary>
    /// Keyed weakly, so a cached layout does not keep its label alive and goes away once the label
    /// is collected.
    /// </summary>
    readonly ConditionalWeakTable<Text, CachedLayout> layouts = new();
    readonly Dictionary<Text, InputField> caretOwners = new();
    /// <summary>
    /// One radial fill needs at most six rim points: the two ends of the sweep and the four
    /// corners. Both arrays are refilled by each DrawRadial call.
    /// </summary>
    readonly Vector2[] rim = new Vector2[8], rimUv = new Vector2[8];
    DrawList list;

    /// <summary>
    /// The inputs of the last layout beside its result. A new argument to the layout call that can
    /// change needs a field here, plus a place in both the comparison and the store in LayoutFor,
    /// or labels would keep stale layouts.
    /// </summary>
    sealed class CachedLayout
    {
        public string Text; public float FontSize, MinSize, LineSpacing; public FontStyle Style;
        public Vector2 Box; public bool Wrap, BestFit;
        public TextLayout Layout;
    }

    public UiRenderer(SpriteCache cache, TextEngine text)
    {
        this.cache = cache;
        this.text = text;
    }

    /// <summary>Records the scene's UI.</summary>
    public void Draw(DrawList into, Scene scene)
    {
        list = into;
        var items = UIGraph.Collect(scene);
        if (items.Count == 0) return;
        FindCarets(scene);
        Rect? clip = null;
        bool scissor = false;
        foreach (var item in items)
        {
            // Neighbouring items under the same mask share one scissor. On a change the old one is
            // ended before the next begins, so they never nest.
            if (!SameClip(clip, item.clip))
            {
                if (scissor) list.EndScissor();
                scissor = false;
                clip = item.clip;
                if (clip.HasValue)
                {
                    var (x, y, w, h) = ScreenRect(item.canvas, clip.Value, scene.display);
                    // An empty area opens no scissor but leaves clip set. That pairing, clip
                    // present and scissor false, is what makes the items below it get skipped.
                    if (w > 0 && h > 0)
                    {
                        list.BeginScissor(x, y, w, h);
                        scissor = true;
                    }
                }
            }
            // A mask of no area hides everything under it.
            if (clip.HasValue && !scissor) continue;
            float alpha = item.groupAlpha;
            if (alpha <= 0.001f) continue;
            switch (item.graphic)
            {
                case Image img: DrawImage(item, img, alpha, scene.display); break;
                case Text label: DrawText(item, label, alpha); break;
            }
        }
        // The loop ends a scissor only when the clip changes, so one still open after the last
        // item has to be closed here.
        if (scissor) list.EndScissor();
    }

    static bool SameClip(Rect? a, Rect? b)
    {
        // Two nulls count as equal, meaning no clip in either case. Rectangles are compared
        // exactly, so the slightest difference starts a new scissor.
        if (a.HasValue != b.HasValue) return false;
        if (!a.HasValue) return true;
        var x = a.Value; var y = b.Value;
        return x.x == y.x && x.y == y.y && x.width == y.width && x.height == y.height;
    }

    /// <summary>A canvas rectangle as whole screen pixels, cut to the window.</summary>
    static (int x, int y, int w, int h) ScreenRect(Canvas canvas, Rect r, Display display)
    {
        // Top left and bottom right corners: the canvas top is r.y + r.height because y grows
        // upward there.
        var a = canvas.CanvasToScreen(new Vector2(r.x, r.y + r.height));
        var b = canvas.CanvasToScreen(new Vector2(r.x + r.width, r.y));
        // Edges are rounded outward so partly covered pixels stay visible: 10.4 to 20.2 becomes 10
        // to 21, a width of 11. A rectangle outside the window gives a zero or negative size,
        // which Draw tests for.
        int x0 = Math.Max(0, (int)MathF.Floor(a.X)), y0 = Math.Max(0, (int)MathF.Floor(a.Y));
        int x1 = Math.Min(display.width, (int)MathF.Ceiling(b.X)), y1 = Math.Min(display.height, (int)MathF.Ceiling(b.Y));
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The element's rectangle (or part of it) as a screen quad.</summary>
    static ScreenQuad Quad(UIDrawItem item, Rect r)
    {
        // Element space goes through the item's matrix to canvas space, then to the screen.
        // Mapping corners one by one lets the quad carry rotation and scale.
        Vector2 S(float x, float y) => item.canvas.CanvasToScreen(Vector2.Transform(new Vector2(x, y), item.matrix));
        return new ScreenQuad(S(r.x, r.y + r.height), S(r.x + r.width, r.y + r.height), S(r.x, r.y));
    }

    // ---- images ----

    void DrawImage(UIDrawItem item, Image img, float alpha, Display display)
    {
        var rect = DrawRect(img);
        var s = img.sprite;
        var quad = Quad(item, rect);
        if (quad.IsOffscreen(display.width, display.height)) return;
        var tint = img.color;
        tint.a *= alpha;
        if (tint.a <= 0.001f) return;

        // Longer side in pixels from the canvas scale alone. Scale held in item.matrix alters the
        // quad but not this figure.
        float nominal = MathF.Max(rect.width, rect.height) * item.canvas.scaleFactor;
        // Jigsaw sheets are drawn whole by their own path, before the fill settings are looked at.
        if (s != null && SpriteStyles.IsJigsawSheet(s.style))
        {
            cache.Sheets.Draw(list, s, quad, tint, nominal);
            return;
        }
        // A fill that is full to within rounding takes the ordinary path, which can also draw
        // sliced and banded pictures.
        bool filled = img.type == ImageType.Filled && img.fillAmount < 0.9999f;
        if (!filled)
        {
            SpriteDrawing.Draw(list, cache, s, quad, tint, nominalLongSide: nominal);
            return;
        }
        float amount = Math.Clamp(img.fillAmount, 0f, 1f);
        if (amount <= 0f) return;
        uint id; Color colour;
        // A null sprite counts as solid, so the other branch can use s without a check.
        if (SpriteCache.IsSolid(s)) { id = DrawList.WhiteTexture; colour = s == null ? tint : tint * s.color; }
        else
        {
            if (quad.Width < 0.25f || quad.Height < 0.25f) return;
            // Slicing is turned off because a partial fill samples the picture as one evenly
            // stretched piece, with no separate corners.
            var tex = cache.Get(s, quad.Width, quad.Height, nominal, allowSlicing: false);
            // A picture with its colours baked in takes only the tint; otherwise the sprite's own
            // colour is multiplied in here.
            id = tex.Id; colour = tex.ColourBaked ? tint : tint * s.color;
        }
        var c = Gfx.ToRl(colour);
        switch (img.fillMethod)
        {
            // Position and texture are cut together, so the picture is revealed rather than
            // squeezed. At amount 0.25, origin 1 keeps u from 0.75 to 1, the right quarter; other
            // origins keep 0 to 0.25.
            case FillMethod.Horizontal:
                if (img.fillOrigin == 1) quad.Draw(list, id, 1f - amount, 0f, 1f, 1f, c);
                else quad.Draw(list, id, 0f, 0f, amount, 1f, c);
                break;
            // v runs downward, so origin 1 keeps the top part, 0 to amount, and other origins keep
            // the bottom part.
            case FillMethod.Vertical:
                if (img.fillOrigin == 1) quad.Draw(list, id, 0f, 0f, 1f, amount, c);
                else quad.Draw(list, id, 0f, 1f - amount, 1f, 1f, c);
                break;
            default:
                DrawRadial(quad, id, amount, img.fillOrigin, img.fillClockwise, c);
                break;
        }
    }

    /// <summary>The part of the element's rectangle the picture covers.</summary>
    public static Rect DrawRect(Image img)
    {
        var rect = img.rectTransform.rect;
        var s = img.sprite;
        // Without a sprite of positive size there is no ratio to keep, and the full rectangle is
        // used.
        if (img.preserveAspect && s != null && s.size.X > 0 && s.size.Y > 0) rect = Fit(rect, s.size.X / s.size.Y);
        return rect;
    }

    /// <summary>
    /// Shrinks the side that is too long and centres the result. A 200 by 100 rectangle with aspect
    /// 1 becomes 100 by 100, moved 50 to the right. The floor under h avoids dividing by zero.
    /// </summary>
    static Rect Fit(Rect r, float aspect)
    {
        float w = r.width, h = r.height;
        if (w / Math.Max(h, 1e-5f) > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.x + (r.width - w) / 2f, r.y + (r.height - h) / 2f, w, h);
    }

    /// <summary>
    /// A pie of the picture: a fan from the centre to the rectangle's edge, starting at the origin side and
    /// turning clockwise as seen on screen (or the other way). Rim points sit at the sweep's ends and at each
    /// corner it passes, so the straight edges between them are exact.
    /// </summary>
    void DrawRadial(ScreenQuad quad, uint id, float amount, int origin, bool clockwise, Raylib_cs.Color c)
    {
        // Angles in texture space (u right, v down): a growing angle turns clockwise on screen.
        float start = (origin & 3) switch { 0 => MathF.PI / 2f, 1 => 0f, 2 => -MathF.PI / 2f, _ => MathF.PI };
        float sense = clockwise ? 1f : -1f;
        float sweep = amount * MathF.Tau;
        int n = 0;
        void Add(float along)
        {
            float angle = start + along * sense;
            var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // Stretches the direction until its larger component is 0.5, which lands on the edge
            // of the unit square. At 45 degrees that gives the corner (1, 1).
            var uv = new Vector2(0.5f, 0.5f) + d * (0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)));
            rimUv[n] = uv;
            rim[n] = quad.At(uv.X, uv.Y);
            n++;
        }
        // The corners sit at odd multiples of 45 degrees; take those the sweep passes, in sweep order.
        for (int i = 0; i < 4; i++)
        {
            // Distance from the start to this corner in the turning direction, brought into 0 to a
            // full turn since % keeps the sign. From the top, clockwise with amount 0.25, the
            // upper right corner lies 45 degrees along and is inside the 90 degree sweep.
            float along = ((i * MathF.PI / 2f + MathF.PI / 4f - start) * sense) % MathF.Tau;
            if (along < 0) along += MathF.Tau;
            cornerSweep[i] = along < sweep ? along : float.MaxValue;
        }
        // Corners outside the sweep hold float.MaxValue, so sorting moves them behind the used
        // ones and the rim points come out in turning order.
        Array.Sort(cornerSweep);
        Add(0f);
        foreach (var along in cornerSweep)
            if (along != float.MaxValue) Add(along);
        Add(sweep);
        list.Fan(id, quad.Centre, new Vector2(0.5f, 0.5f), rim.AsSpan(0, n), rimUv.AsSpan(0, n), c);
    }

    readonly float[] cornerSweep = new float[4];

    // ---- labels ----

    TextLayout LayoutFor(Text label, Vector2 box)
    {
        // A label seen for the first time gets an empty entry, whose null Layout forces the first
        // computation. Colour and alignment are not compared because DrawText applies them
        // afterwards.
        var c = layouts.GetOrCreateValue(label);
        if (c.Layout == null || c.Text != label.text || c.FontSize != label.fontSize || c.Style != label.fontStyle || c.Box != box
            || c.Wrap != label.wrap || c.BestFit != label.bestFit || c.MinSize != label.minFontSize || c.LineSpacing != label.lineSpacing)
        {
            c.Text = label.text; c.FontSize = label.fontSize; c.Style = label.fontStyle; c.Box = box;
            c.Wrap = label.wrap; c.BestFit = label.bestFit; c.MinSize = label.minFontSize; c.LineSpacing = label.lineSpacing;
            c.Layout = text.Layout(label.text, label.fontSize, label.fontStyle, box, label.wrap, label.bestFit, label.minFontSize, label.lineSpacing);
        }
        return c.Layout;
    }

    void DrawText(UIDrawItem item, Text label, float alpha)
    {
        caretOwners.TryGetValue(label, out var field);
        bool caret = field != null && field.caretVisible;
        // An empty label still goes on when its field shows a caret, so the caret appears before
        // anything is typed.
        if (string.IsNullOrEmpty(label.text) && !caret) return;
        var r = label.rectTransform.rect;
        var layout = LayoutFor(label, r.size);

        // Screen scale and turn of the element's axes.
        var m = item.matrix;
        float scale = item.canvas.scaleFactor;
        // Length of the transformed y axis, so rotation does not change the text size. The angle
        // below is negated because y points the other way on screen.
        float pxPerUnitY = new Vector2(m.M21, m.M22).Length() * scale;
        float rotation = -MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        float px = layout.Size * pxPerUnitY;
        if (px < 1f) return;

        var (h, v) = TextAlign.Split(label.alignment);
        // Top edge of the text block, y upward. For a rectangle from 0 to 100 and a block 40 high,
        // the cases give 100, 70 and 40.
        float blockTop = v switch
        {
            0 => r.y + r.height,
            1 => r.y + r.height / 2f + layout.Height / 2f,
            _ => r.y + layout.Height,
        };
        var colour = label.color; colour.a *= alpha;
        bool outline = label.outlineColor.a > 0f && label.outlineWidth > 0f;
        // The outline's alpha also takes the label's own alpha, so both fade out together.
        var ink = label.outlineColor; ink.a *= alpha * label.color.a;
        var rlColour = Gfx.ToRl(colour); var rlInk = Gfx.ToRl(ink);

        Vector2 LineOrigin(int i, float width)
        {
            float x = h switch { 0 => r.x, 1 => r.x + (r.width - width) / 2f, _ => r.x + r.width - width };
            float y = blockTop - i * layout.LineHeight;
            return item.canvas.CanvasToScreen(Vector2.Transform(new Vector2(x, y), m));
        }

        if (colour.a > 0.001f)
        {
            // Outlines of all lines go first, then all the letters, so the outline of one line
            // cannot cover the letters of another. Without an outline, only the second pass runs.
            for (int pass = outline ? 0 : 1; pass < 2; pass++)
                for (int i = 0; i < layout.Lines.Length; i++)
                {
                    var pos = LineOrigin(i, layout.Widths[i]);
                    if (pass == 0) text.DrawOutline(list, layout.Lines[i], pos, px, rotation, label.fontStyle, rlInk, label.outlineWidth * px);
                    else text.DrawLine(list, layout.Lines[i], pos, px, rotation, label.fontStyle, rlColour);
                }
        }

        if (caret)
        {
            // The caret follows the end of the last line. With no lines the index is held at 0 and
            // the width is 0, which puts it where an empty line would start.
            int last = Math.Max(layout.Lines.Length - 1, 0);
            float width = layout.Widths.Length > 0 ? layout.Widths[last] : 0f;
            var start = LineOrigin(last, width);
            // Offsets are in pixels and turned with the text. At px 40 the gap is 1.6, the caret
            // 2.8 wide and 40 high; the minimums keep it visible on small text.
            var along = ScreenMath.Rotate(new Vector2(width * pxPerUnitY + Math.Max(1f, px * 0.04f), 0), rotation);
            var down = ScreenMath.Rotate(new Vector2(0, px), rotation);
            var across = ScreenMath.Rotate(new Vector2(Math.Max(2f, px * 0.07f), 0), rotation);
            var tl = start + along;
            // Uses the group's alpha in place of the label's, so a label with transparent text
            // still shows its caret.
            var caretColour = label.color; caretColour.a = alpha;
            list.Quad(DrawList.WhiteTexture, tl, tl + across, tl + across + down, tl + down, 0, 0, 1, 1, Gfx.ToRl(caretColour));
        }
    }

    /// <summary>
    /// Rebuilt from the scene so that fields which lost focus drop out. Blinking is left to
    /// DrawText, which reads caretVisible.
    /// </summary>
    void FindCarets(Scene scene)
    {
        caretOwners.Clear();
        foreach (var f in scene.Index<InputField>())
            if (f.textComponent != null && f.isFocused && f.isActiveAndEnabled) caretOwners[f.textComponent] = f;
    }
}
