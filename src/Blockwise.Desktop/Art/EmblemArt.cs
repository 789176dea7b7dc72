namespace Blockwise.Desktop.Art;

/// <summary>
/// The small symbols drawn on blocks when shapes are on, so that no block is told apart by its colour alone:
/// emblem 1 to 7 is a dot, a triangle, a diamond, a star, a plus, a cross and a ring. Each is inked darker than
/// a light block and lighter than a dark one, with a thin halo of the other kind so it reads on any face.
/// </summary>
static class EmblemArt
{
    public const int Count = 7;

    /// <summary>
    /// Paints emblem <paramref name="emblem"/> over the centre of the picture, <paramref name="size"/> across (art
    /// units), in ink chosen against <paramref name="face"/>.
    /// </summary>
    public static void Paint(Raster r, int emblem, Rgba face, float size)
    {
        if (emblem < 1 || emblem > Count) return;
        var field = Field(emblem, size * 0.5f);
        bool light = face.Luma > 0.5f;
        var ink = face.Luma > 0.93f ? Rgba.From(Palette.EmblemInk) : light ? face.Darken(0.62f) : face.Lighten(0.78f);
        var halo = light ? face.Lighten(0.35f).WithAlpha(0.55f) : face.Darken(0.45f).WithAlpha(0.55f);
        float w = size * 0.06f;
        r.Fill(p => field(p) - w, halo, r.Aa);
        r.Fill(field, ink, r.Aa * 0.5f);
    }

    /// <summary>The outline of each emblem, <paramref name="h"/> its half size, centred (art space, y down).</summary>
    static Func<Vector2, float> Field(int emblem, float h) => emblem switch
    {
        1 => p => p.Length() - h * 0.62f,
        2 => p => Sdf.Polygon(p, new[] { new Vector2(0, -h * 0.86f), new Vector2(h * 0.86f, h * 0.62f), new Vector2(-h * 0.86f, h * 0.62f) }) - h * 0.04f,
        3 => p => Sdf.Polygon(p, new[] { new Vector2(0, -h * 0.9f), new Vector2(h * 0.7f, 0), new Vector2(0, h * 0.9f), new Vector2(-h * 0.7f, 0) }),
        4 => p => Sdf.Star5(p, h * 0.92f, 0.45f),
        5 => p => MathF.Min(Sdf.RoundBox(p, new Vector2(h * 0.8f, h * 0.22f), h * 0.06f), Sdf.RoundBox(p, new Vector2(h * 0.22f, h * 0.8f), h * 0.06f)),
        6 => p => MathF.Min(Sdf.Segment(p, new Vector2(-h * 0.62f, -h * 0.62f), new Vector2(h * 0.62f, h * 0.62f), h * 0.2f),
            Sdf.Segment(p, new Vector2(-h * 0.62f, h * 0.62f), new Vector2(h * 0.62f, -h * 0.62f), h * 0.2f)),
        _ => p => MathF.Abs(p.Length() - h * 0.6f) - h * 0.17f,
    };
}
