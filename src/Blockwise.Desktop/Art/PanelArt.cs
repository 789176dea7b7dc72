namespace Blockwise.Desktop.Art;

/// <summary>Panels, pill buttons and soft glows.</summary>
static class PanelArt
{
    public static void Panel(Raster r, ArtRequest req)
    {
        var half = r.Half - new Vector2(r.Aa * 0.5f);
        float shortSide = 2f * MathF.Min(half.X, half.Y);
        float radius = Math.Clamp(req.CornerRadius, 0f, 0.5f) * shortSide;
        FillWithRim(r, req, p => Sdf.RoundBox(p, half, radius), -half.Y, 2f * half.Y);
    }

    /// <summary>
    /// A panel's body: a gentle top-to-bottom gradient of its colour inside the field, and a rim along the
    /// outline two screen pixels wide whatever the picture's resolution.
    /// </summary>
    static void FillWithRim(Raster r, ArtRequest req, Func<Vector2, float> f, float top, float height)
    {
        var c = req.Color;
        var c0 = c.Lighten(0.035f); var c1 = c.Darken(0.05f);
        r.Fill(f, (p, _) => Rgba.Lerp(c0, c1, Math.Clamp((p.Y - top) / height, 0f, 1f)));
        float rimWidth = Math.Max(2f * req.PixelScale, 1f) / r.Unit;
        var rim = req.HasSecondary ? req.Secondary : c.Lighten(0.16f);
        r.Fill(p => { float d = f(p) + rimWidth * 0.5f; return MathF.Abs(d) - rimWidth * 0.5f; }, rim);
    }

    /// <summary>
    /// The hexagonal board's panel: it follows the board's own outline, a hexagon of pointy hexagons five to a
    /// side, grown by a margin of <see cref="ArtRequest.CornerRadius"/> cell widths, with the notches between
    /// the outer cells softened. Same fill and two-pixel rim as a panel. The picture spans the cells plus the margin.
    /// </summary>
    public static void HexBoard(Raster r, ArtRequest req)
    {
        const int Radius = 4; // cells from the centre to a corner
        const float Pitch = 0.8660254f;
        float margin = Math.Clamp(req.CornerRadius, 0f, 2f);
        float widthInCells = 2f * Radius + 1f + 2f * margin;
        float k = 2f * r.Half.X / widthInCells; // art units per cell width
        float cellR = 0.5773503f * k;
        float soft = 0.35f * k;
        float grow = margin * k;
        Func<Vector2, float> exact = p =>
        {
            // Only the nearest cell and its neighbours can shape the outline here.
            int row0 = (int)MathF.Round(-p.Y / (Pitch * k));
            int q0 = (int)MathF.Round(p.X / k - row0 / 2f);
            float d = float.MaxValue;
            for (int row = row0 - 1; row <= row0 + 1; row++)
                for (int q = q0 - 2; q <= q0 + 2; q++)
                {
                    if (Math.Abs(row) > Radius || Math.Abs(q) > Radius || Math.Abs(q + row) > Radius) continue;
                    var o = p - new Vector2((q + row / 2f) * k, -row * Pitch * k);
                    float e = Sdf.HexPointy(o, cellR, 0f);
                    if (d == float.MaxValue) { d = e; continue; }
                    // A smooth union of the cells, so the outline's notches are rounded rather than cut.
                    float h = Math.Clamp(0.5f + 0.5f * (e - d) / soft, 0f, 1f);
                    d = e + (d - e) * h - soft * h * (1f - h);
                }
            // No cell near: well outside the panel.
            return d == float.MaxValue ? k : d - grow;
        };
        // The fill and the rim read the same field: work it out once per pixel.
        var field = new float[r.Width * r.Height];
        Parallel.For(0, r.Height, y =>
        {
            for (int x = 0; x < r.Width; x++) field[y * r.Width + x] = exact(r.ToArt(x, y));
        });
        Func<Vector2, float> f = p =>
        {
            int x = Math.Clamp((int)(p.X * r.Unit + r.Width * 0.5f), 0, r.Width - 1);
            int y = Math.Clamp((int)(p.Y * r.Unit + r.Height * 0.5f), 0, r.Height - 1);
            return field[y * r.Width + x];
        };
        FillWithRim(r, req, f, -r.Half.Y, 2f * r.Half.Y);
    }

    /// <summary>
    /// The band behind the tray: a translucent shelf, darker towards the top, with a faint light line along its
    /// top edge. Its ends fade out rather than stop, so a long piece in a side slot never looks cut by an edge.
    /// </summary>
    public static void Tray(Raster r, ArtRequest req)
    {
        var c = req.Color;
        var half = r.Half - new Vector2(r.Aa * 0.5f);
        float shortSide = 2f * MathF.Min(half.X, half.Y);
        float radius = Math.Clamp(req.CornerRadius, 0f, 0.5f) * shortSide;
        Func<Vector2, float> f = p => Sdf.RoundBox(p, half, radius);
        float top = -half.Y, height = 2f * half.Y;
        // Fade over the outer part of each end, measured in band heights so the shelf looks the same at any width.
        float fadeLength = Math.Min(height * 0.45f, half.X);
        float Fade(Vector2 p) => Raster.SmoothStep(0f, 1f, (half.X - MathF.Abs(p.X)) / fadeLength);
        var c0 = c.Darken(0.1f);
        var c1 = c.Lighten(0.03f);
        r.Fill(f, (p, _) =>
        {
            float t = Math.Clamp((p.Y - top) / height, 0f, 1f);
            var col = Rgba.Lerp(c0, c1, t);
            return col.WithAlpha(c.A * (1f - 0.35f * t) * Fade(p));
        });
        float lineWidth = Math.Max(1.5f * req.PixelScale, 1f) / r.Unit;
        var rim = req.HasSecondary ? req.Secondary : c.Lighten(0.16f);
        r.Fill(p => MathF.Max(MathF.Abs(p.Y - top - lineWidth) - lineWidth * 0.5f, f(p)),
            (p, _) => rim.WithAlpha(rim.A * Fade(p)));
    }

    /// <summary>A soft shadow: the tile's outline, a little inset, with a wide blurred edge.</summary>
    public static void Shadow(Raster r, ArtRequest req, bool hex)
    {
        var c = req.Color;
        float blur = 0.09f * 2f * MathF.Min(r.Half.X, r.Half.Y);
        var half = r.Half - new Vector2(blur * 1.1f);
        Func<Vector2, float> f;
        if (hex)
        {
            float R = MathF.Min(half.Y, half.X / 0.8660254f);
            f = p => Sdf.HexPointy(p, R, R * 0.12f);
        }
        else
        {
            float rr = Math.Clamp(req.CornerRadius, 0f, 0.5f) * 2f * MathF.Min(half.X, half.Y);
            f = p => Sdf.RoundBox(p, half, rr);
        }
        r.Fill(f, c, blur);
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
        r.Fill(p => baseShape(p - new Vector2(0, shadow * 0.45f)), Rgba.From(Palette.Shade.WithAlpha(0.35f)), shadow * 0.55f);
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
