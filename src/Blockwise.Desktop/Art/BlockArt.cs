namespace Blockwise.Desktop.Art;

/// <summary>Blocks, cells and shards: one bevel recipe on rounded squares, hexagons and splinters.</summary>
static class BlockArt
{
    /// <summary>Light comes from above and a little to the left (art space has y down).</summary>
    static readonly Vector2 Light = Vector2.Normalize(new Vector2(-0.55f, -0.85f));
    static readonly Rgba Slate = Rgba.From(Palette.Slate);
    /// <summary>Gap left around a tile so neighbours on a board read as separate pieces.</summary>
    const float Gutter = 0.03f;

    /// <summary>A white block would have no room for its highlight; paint it as light grey so a tint keeps the bevel.</summary>
    static Rgba BodyColour(Rgba c) => c.Luma > 0.93f ? Rgba.From(Palette.WhiteBlockBody).WithAlpha(c.A) : c;

    /// <summary>The tile outline, its short side and its half extents, inset by the gutter.</summary>
    static (Func<Vector2, float> field, float size, Vector2 half) TileField(Raster r, ArtRequest req, bool hex, float gutter)
    {
        var half = r.Half - new Vector2(gutter * 2f * MathF.Min(r.Half.X, r.Half.Y));
        if (hex)
        {
            float R = MathF.Min(half.Y, half.X / 0.8660254f);
            float round = Math.Clamp(req.CornerRadius, 0f, 0.5f) * R * 0.7f;
            return (p => Sdf.HexPointy(p, R, round), 2f * R * 0.8660254f, new Vector2(R * 0.8660254f, R));
        }
        float s = 2f * MathF.Min(half.X, half.Y);
        float rr = Math.Clamp(req.CornerRadius, 0f, 0.5f) * s;
        return (p => Sdf.RoundBox(p, half, rr), s, half);
    }

    public static void Block(Raster r, ArtRequest req, bool hex, bool slate)
    {
        var c = slate
            ? (req.Color.Luma > 0.93f ? Slate : Rgba.Lerp(Slate, req.Color.Desaturate(0.7f), 0.2f))
            : BodyColour(req.Color);
        var (f, size, half) = TileField(r, req, hex, Gutter);
        float top = -r.Half.Y, height = 2f * r.Half.Y;
        float bevel = size * (hex ? 0.12f : 0.11f);
        float contrast = slate ? 0.6f : 1f;
        var face0 = c.Lighten(0.14f * contrast);
        var face1 = c.Darken(0.12f * contrast);
        var lit = c.Lighten(0.6f * contrast);
        var shade = c.Darken(0.55f * contrast);
        var rim = c.Darken(0.65f);

        r.Fill(f, (p, d) =>
        {
            float depth = -d;
            float t = Math.Clamp((p.Y - top) / height, 0f, 1f);
            // A slight diagonal in the face gradient makes the light direction read.
            float diag = Math.Clamp(t * 0.8f + (p.X / (2f * r.Half.X) + 0.5f) * 0.2f, 0f, 1f);
            var face = Rgba.Lerp(face0, face1, diag);
            float inFace = Raster.SmoothStep(bevel - r.Aa, bevel + r.Aa, depth);
            if (inFace >= 1f) return face;
            var n = Sdf.Normal(f, p, r.Aa);
            float ndl = Vector2.Dot(n, Light);
            var band = ndl >= 0 ? Rgba.Lerp(c, lit, ndl) : Rgba.Lerp(c, shade, -ndl);
            var col = Rgba.Lerp(band, face, inFace);
            float edge = 1f - Raster.SmoothStep(0f, 2.2f * r.Aa, depth);
            return Rgba.Lerp(col, rim, edge * 0.55f);
        });

        // A soft glint on the face near the top-left corner.
        float gloss = slate ? 0.25f : 0.55f;
        var spot = new Vector2(-half.X + bevel + size * 0.11f, -half.Y + bevel + size * 0.09f);
        if (hex) spot = new Vector2(-size * 0.2f, -size * 0.26f);
        var stretch = new Vector2(1f, 1.9f);
        r.Fill(p =>
        {
            var q = Sdf.Rotate(p - spot, 0.6f) * stretch;
            return MathF.Max(q.Length() - size * 0.06f, f(p) + bevel);
        }, Rgba.White.WithAlpha(gloss), size * 0.035f);
        r.Fill(p => MathF.Max(Sdf.Circle(p, spot + new Vector2(size * 0.13f, -size * 0.035f), size * 0.022f), f(p) + bevel),
            Rgba.White.WithAlpha(gloss * 0.8f), size * 0.012f);
        if (!slate) EmblemArt.Paint(r, req.Emblem, c, size * (hex ? 0.5f : 0.52f));
    }

    public static void Cell(Raster r, ArtRequest req, bool hex)
    {
        var c = req.Color;
        var (f, size, _) = TileField(r, req, hex, Gutter * 1.2f);
        float band = size * 0.12f;
        var deep = c.Darken(0.55f);
        var lipLight = c.Lighten(0.22f);
        var centre = c.Darken(0.04f);
        r.Fill(f, (p, d) =>
        {
            float depth = -d;
            float s = 1f - Math.Clamp(depth / band, 0f, 1f);
            if (s <= 0f) return centre;
            s *= s;
            var n = Sdf.Normal(f, p, r.Aa);
            float ndl = Vector2.Dot(n, Light);
            // Recessed: the upper wall is in shadow, the lower wall catches the light.
            var col = ndl >= 0 ? Rgba.Lerp(centre, deep, ndl * s) : Rgba.Lerp(centre, lipLight, -ndl * s * 0.8f);
            float edge = 1f - Raster.SmoothStep(0f, 1.8f * r.Aa, depth);
            return Rgba.Lerp(col, c.Darken(0.3f), edge * 0.5f);
        });
    }

    static readonly Vector2[] ShardOutline =
    {
        new(-0.36f, -0.22f), new(0.12f, -0.40f), new(0.40f, -0.02f), new(0.18f, 0.36f), new(-0.30f, 0.26f),
    };

    public static void Shard(Raster r, ArtRequest req)
    {
        var c = BodyColour(req.Color);
        float scale = 2f * MathF.Min(r.Half.X, r.Half.Y) * 0.92f;
        Func<Vector2, float> f = p => Sdf.Polygon(p / scale, ShardOutline) * scale - 0.04f * scale;
        float bevel = 0.13f * scale;
        var lit = c.Lighten(0.55f); var shade = c.Darken(0.5f);
        var face = c.Lighten(0.08f);
        r.Fill(f, (p, d) =>
        {
            float inFace = Raster.SmoothStep(bevel - r.Aa, bevel + r.Aa, -d);
            if (inFace >= 1f) return face;
            var n = Sdf.Normal(f, p, r.Aa);
            float ndl = Vector2.Dot(n, Light);
            var band = ndl >= 0 ? Rgba.Lerp(c, lit, ndl) : Rgba.Lerp(c, shade, -ndl);
            return Rgba.Lerp(band, face, inFace);
        });
        r.Fill(p => Sdf.Circle(p, new Vector2(-0.1f, -0.12f) * scale, 0.06f * scale), Rgba.White.WithAlpha(0.45f), 0.03f * scale);
        EmblemArt.Paint(r, req.Emblem, c, scale * 0.5f);
    }
}
