namespace Blockwise.Desktop.Art;

/// <summary>Panels, pill buttons and soft glows.</summary>
static class PanelArt
{
    public static void Panel(Raster r, ArtRequest req)
    {
        var c = req.Color;
        var half = r.Half - new Vector2(r.Aa * 0.5f);
        float shortSide = 2f * MathF.Min(half.X, half.Y);
        float radius = Math.Clamp(req.CornerRadius, 0f, 0.5f) * shortSide;
        Func<Vector2, float> f = p => Sdf.RoundBox(p, half, radius);
        float top = -half.Y, height = 2f * half.Y;
        var c0 = c.Lighten(0.035f); var c1 = c.Darken(0.05f);
        r.Fill(f, (p, _) => Rgba.Lerp(c0, c1, Math.Clamp((p.Y - top) / height, 0f, 1f)));

        // The rim is two screen pixels wide whatever the picture's resolution.
        float rimWidth = Math.Max(2f * req.PixelScale, 1f) / r.Unit;
        var rim = req.HasSecondary ? req.Secondary : c.Lighten(0.16f);
        r.Fill(p => { float d = f(p) + rimWidth * 0.5f; return MathF.Abs(d) - rimWidth * 0.5f; }, rim);
    }

    public static void Button(Raster r, ArtRequest req)
    {
        var c = req.Color;
        var half = r.Half;
        float shortSide = 2f * MathF.Min(half.X, half.Y);
        float shadow = 0.07f * shortSide;
        float lip = 0.055f * shortSide;
        float top = -half.Y + r.Aa, bottom = half.Y - shadow;
        float width = half.X - r.Aa - shadow * 0.35f;

        Func<Vector2, float> Pill(float y0, float y1)
        {
            var h = new Vector2(width, (y1 - y0) * 0.5f);
            float cy = (y0 + y1) * 0.5f;
            float rad = MathF.Min(h.X, h.Y);
            return p => Sdf.RoundBox(p - new Vector2(0, cy), h, rad);
        }

        var body = Pill(top, bottom - lip);
        var baseShape = Pill(top + lip, bottom);

        // Soft contact shadow under the button, then the darker lip, then the face.
        r.Fill(p => baseShape(p - new Vector2(0, shadow * 0.45f)), new Rgba(0.02f, 0.03f, 0.08f, 0.35f), shadow * 0.55f);
        r.Fill(baseShape, req.HasSecondary ? req.Secondary : c.Darken(0.38f));
        var hi = c.Lighten(0.16f);
        float faceTop = top, faceHeight = bottom - lip - top;
        r.Fill(body, (p, d) =>
        {
            float t = Math.Clamp((p.Y - faceTop) / faceHeight, 0f, 1f);
            var col = Rgba.Lerp(hi, c, Raster.SmoothStep(0f, 0.9f, t));
            // A thin light line along the upper inside edge.
            float line = (1f - Raster.SmoothStep(0f, 2.5f * r.Aa, -d)) * Math.Clamp(1f - t * 2.2f, 0f, 1f);
            return Rgba.Lerp(col, c.Lighten(0.45f), line * 0.6f);
        });
    }

    public static void Glow(Raster r, ArtRequest req)
    {
        var c = req.Color;
        var half = r.Half;
        r.Paint(p =>
        {
            float d = (p / half).Length();
            if (d >= 1f) return default;
            float a = 1f - Raster.SmoothStep(0f, 1f, d);
            a *= a;
            var core = Rgba.Lerp(c, Rgba.White, 0.35f * MathF.Pow(1f - d, 3f));
            return core.WithAlpha(a * c.A);
        });
    }
}
