namespace Blockwise.Desktop.Art;

/// <summary>
/// The level items, each in a shape of its own so no two kinds are told apart by colour alone: a cut gem, a
/// five-petal flower, an acorn, a crate (plain, braced, iron-bound for its three layers), a snail (asleep, and
/// its eyes on a picture of their own), a 2x2 gift box (and its torn ribbon once hit), ice (thin and thick),
/// the warm rim of an item about to be cleared, and the tick on a met target. Centred in a square of the
/// shorter side (half size 0.5), lit from the upper left like the blocks.
/// </summary>
static class ItemArt
{
    static readonly Rgba ShadowInk = Rgba.From(Palette.IconShadow.WithAlpha(0.3f));
    static readonly Rgba Ink = Rgba.From(Palette.Ink);
    static readonly Rgba Steel = Rgba.From(Palette.CrateIron);
    static readonly Rgba Nail = Rgba.From(Palette.CrateNail);

    /// <summary>A shadow under the shape, a top-to-bottom gradient in it and a darker lower rim.</summary>
    static void Body(Raster r, Func<Vector2, float> f, Rgba c, float rim = 0.03f)
    {
        r.Fill(p => f(p - new Vector2(0.015f, 0.03f)), ShadowInk, 0.02f);
        r.Fill(p => f(p) - rim * 0.6f, c.Darken(0.55f));
        var top = c.Lighten(0.16f);
        var bottom = c.Darken(0.12f);
        r.Fill(f, (p, _) => Rgba.Lerp(top, bottom, Math.Clamp(p.Y + 0.5f, 0f, 1f)));
    }

    static void Glint(Raster r, Vector2 at, float size, float alpha = 0.7f)
    {
        r.Fill(p => Sdf.Star5(p - at, size, 0.38f), Rgba.White.WithAlpha(alpha));
        r.Fill(p => Sdf.Circle(p, at, size * 0.35f), Rgba.White.WithAlpha(alpha));
    }

    // ---- collectables ----

    public static void Gem(Raster r, ArtRequest req)
    {
        var c = req.Color;
        var outline = new Vector2[] { new(-0.2f, -0.33f), new(0.2f, -0.33f), new(0.41f, -0.1f), new(0f, 0.4f), new(-0.41f, -0.1f) };
        Func<Vector2, float> gem = p => Sdf.Polygon(p, outline) - 0.02f;
        r.Fill(p => gem(p - new Vector2(0.015f, 0.035f)), ShadowInk, 0.02f);
        r.Fill(p => gem(p) - 0.02f, c.Darken(0.6f));
        // The crown (above the girdle) in three facets, the pavilion in two, lit from the upper left.
        var facets = new (Vector2[] poly, float light)[]
        {
            (new Vector2[] { new(-0.2f, -0.33f), new(-0.07f, -0.33f), new(-0.14f, -0.1f), new(-0.41f, -0.1f) }, 0.45f),
            (new Vector2[] { new(-0.07f, -0.33f), new(0.07f, -0.33f), new(0.14f, -0.1f), new(-0.14f, -0.1f) }, 0.3f),
            (new Vector2[] { new(0.07f, -0.33f), new(0.2f, -0.33f), new(0.41f, -0.1f), new(0.14f, -0.1f) }, 0.1f),
            (new Vector2[] { new(-0.41f, -0.1f), new(-0.14f, -0.1f), new(0f, 0.4f) }, 0.05f),
            (new Vector2[] { new(-0.14f, -0.1f), new(0.14f, -0.1f), new(0f, 0.4f) }, -0.12f),
            (new Vector2[] { new(0.14f, -0.1f), new(0.41f, -0.1f), new(0f, 0.4f) }, -0.3f),
        };
        foreach (var (poly, light) in facets)
        {
            var shade = light >= 0 ? c.Lighten(light) : c.Darken(-light);
            r.Fill(p => MathF.Max(Sdf.Polygon(p, poly), gem(p)), shade);
        }
        // Thin light seams between the facets.
        var seam = c.Lighten(0.65f).WithAlpha(0.6f);
        foreach (var (a, b) in new[] { (new Vector2(-0.41f, -0.1f), new Vector2(0.41f, -0.1f)), (new Vector2(-0.14f, -0.1f), new Vector2(0f, 0.4f)), (new Vector2(0.14f, -0.1f), new Vector2(0f, 0.4f)) })
            r.Fill(p => MathF.Max(Sdf.Segment(p, a, b, 0.008f), gem(p)), seam);
        Glint(r, new Vector2(-0.18f, -0.2f), 0.09f);
    }

    public static void Flower(Raster r, ArtRequest req)
    {
        var petal = req.Color;
        var heart = req.HasSecondary ? req.Secondary : Rgba.From(Palette.Yellow);
        const int petals = 5;
        Func<Vector2, float> petalsField = p =>
        {
            float d = float.MaxValue;
            for (int i = 0; i < petals; i++)
            {
                float a = -MathF.PI / 2 + i * MathF.Tau / petals;
                var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.21f;
                d = MathF.Min(d, Sdf.Circle(p, at, 0.175f));
            }
            return d;
        };
        Body(r, petalsField, petal);
        // A lighter vein down each petal.
        for (int i = 0; i < petals; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.Tau / petals;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            r.Fill(p => Sdf.Segment(p, dir * 0.14f, dir * 0.3f, 0.02f), petal.Lighten(0.45f).WithAlpha(0.8f));
        }
        Body(r, p => Sdf.Circle(p, Vector2.Zero, 0.12f), heart, 0.02f);
        foreach (var d in new[] { new Vector2(-0.04f, -0.03f), new Vector2(0.04f, -0.02f), new Vector2(0f, 0.045f) })
            r.Fill(p => Sdf.Circle(p, d, 0.018f), heart.Darken(0.45f));
        Glint(r, new Vector2(-0.2f, -0.26f), 0.06f, 0.55f);
    }

    public static void Acorn(Raster r, ArtRequest req)
    {
        var nut = req.Color;
        var cap = Rgba.From(Palette.AcornCap);
        // The nut: a rounded body narrowing to a point at the bottom.
        Func<Vector2, float> body = p =>
        {
            var q = new Vector2(p.X / 0.27f, (p.Y - 0.07f) / 0.29f);
            float ellipse = (q.Length() - 1f) * 0.27f;
            float tip = Sdf.Polygon(p, new Vector2[] { new(-0.12f, 0.26f), new(0.12f, 0.26f), new(0f, 0.43f) }) - 0.015f;
            return MathF.Min(ellipse, tip);
        };
        Func<Vector2, float> capField = p => MathF.Min(
            Sdf.RoundBox(p - new Vector2(0f, -0.14f), new Vector2(0.32f, 0.12f), 0.11f),
            Sdf.Segment(p, new Vector2(0.02f, -0.25f), new Vector2(0.08f, -0.4f), 0.04f));
        Body(r, body, nut);
        r.Fill(p => MathF.Max(Sdf.Circle(p, new Vector2(-0.12f, 0.1f), 0.07f), body(p) + 0.03f), nut.Lighten(0.45f).WithAlpha(0.7f), 0.03f);
        Body(r, capField, cap);
        // Scales on the cap: a crossed pattern inside it.
        var scale = cap.Darken(0.4f).WithAlpha(0.75f);
        r.Fill(p =>
        {
            var q = Sdf.Rotate(p, 0.785f);
            float grid = MathF.Min(MathF.Abs(((q.X % 0.09f) + 0.09f) % 0.09f - 0.045f), MathF.Abs(((q.Y % 0.09f) + 0.09f) % 0.09f - 0.045f)) - 0.008f;
            return MathF.Max(grid, capField(p) + 0.03f);
        }, scale);
    }

    // ---- crates: one picture per layer, each covering the one below ----

    static Func<Vector2, float> CrateField => p => Sdf.RoundBox(p, new Vector2(0.44f, 0.44f), 0.06f);

    static void CrateBase(Raster r, Rgba wood)
    {
        var f = CrateField;
        Body(r, f, wood, 0.035f);
        // Three planks behind a frame.
        var seam = wood.Darken(0.5f);
        foreach (var y in new[] { -0.11f, 0.11f })
            r.Fill(p => Sdf.Segment(p, new Vector2(-0.34f, y), new Vector2(0.34f, y), 0.013f), seam);
        r.Fill(p => MathF.Max(MathF.Abs(Sdf.RoundBox(p, new Vector2(0.36f, 0.36f), 0.03f)) - 0.02f, f(p)), wood.Darken(0.35f));
        // The grain: a few light streaks along the planks.
        foreach (var (y, x0, x1) in new[] { (-0.22f, -0.25f, 0.05f), (0.0f, -0.05f, 0.26f), (0.22f, -0.3f, -0.02f) })
            r.Fill(p => Sdf.Segment(p, new Vector2(x0, y), new Vector2(x1, y), 0.01f), wood.Lighten(0.3f).WithAlpha(0.5f));
    }

    static void Nails(Raster r, float at, Rgba colour)
    {
        foreach (var (x, y) in new[] { (-at, -at), (at, -at), (-at, at), (at, at) })
        {
            var c = new Vector2(x, y);
            r.Fill(p => Sdf.Circle(p, c, 0.035f), colour);
            r.Fill(p => Sdf.Circle(p, c - new Vector2(0.01f, 0.01f), 0.013f), Rgba.White.WithAlpha(0.45f));
        }
    }

    public static void Crate(Raster r, ArtRequest req)
    {
        CrateBase(r, req.Color);
        Nails(r, 0.4f, Nail);
    }

    /// <summary>Two layers: the crate braced corner to corner with two crossed planks.</summary>
    public static void Crate2(Raster r, ArtRequest req)
    {
        var wood = req.Color;
        CrateBase(r, wood.Darken(0.12f));
        var brace = wood.Lighten(0.3f);
        foreach (var (a, b) in new[] { (new Vector2(-0.32f, 0.32f), new Vector2(0.32f, -0.32f)), (new Vector2(-0.32f, -0.32f), new Vector2(0.32f, 0.32f)) })
        {
            Func<Vector2, float> plank = p => MathF.Max(Sdf.Segment(p, a, b, 0.07f), CrateField(p) + 0.04f);
            r.Fill(p => plank(p) - 0.02f, wood.Darken(0.6f));
            r.Fill(plank, (p, _) => Rgba.Lerp(brace, brace.Darken(0.15f), Math.Clamp(p.Y + 0.5f, 0f, 1f)));
        }
        r.Fill(p => Sdf.Circle(p, Vector2.Zero, 0.04f), Nail);
        Nails(r, 0.4f, Nail);
    }

    /// <summary>Three layers: iron bands round the edge and down the middle, with rivets.</summary>
    public static void Crate3(Raster r, ArtRequest req)
    {
        var wood = req.Color.Darken(0.15f);
        CrateBase(r, wood);
        var f = CrateField;
        Func<Vector2, float> bands = p => MathF.Max(MathF.Min(MathF.Abs(f(p) + 0.045f) - 0.045f, MathF.Abs(p.X) - 0.06f), f(p));
        r.Fill(p => bands(p) - 0.012f, Ink.WithAlpha(0.8f));
        r.Fill(bands, (p, _) => Rgba.Lerp(Steel.Lighten(0.3f), Steel.Darken(0.2f), Math.Clamp(p.Y + 0.5f, 0f, 1f)));
        Nails(r, 0.39f, Steel.Darken(0.45f));
        foreach (var y in new[] { -0.25f, 0f, 0.25f })
        {
            var c = new Vector2(0f, y);
            r.Fill(p => Sdf.Circle(p, c, 0.03f), Steel.Darken(0.45f));
        }
    }

    // ---- snail ----

    public static void Snail(Raster r, ArtRequest req)
    {
        var shell = req.Color;
        var skin = req.HasSecondary ? req.Secondary : Rgba.From(Palette.Yellow);
        Func<Vector2, float> foot = p => MathF.Min(
            Sdf.RoundBox(p - new Vector2(0.02f, 0.3f), new Vector2(0.4f, 0.09f), 0.09f),
            Sdf.Circle(p, new Vector2(-0.3f, 0.18f), 0.13f));
        var centre = new Vector2(0.08f, -0.02f);
        Func<Vector2, float> shellField = p => Sdf.Circle(p, centre, 0.3f);
        Body(r, foot, skin);
        Body(r, shellField, shell);
        // The spiral, from the rim in to the middle.
        var line = shell.Darken(0.5f);
        r.Fill(p =>
        {
            var q = p - centre;
            float a = MathF.Atan2(q.Y, q.X);
            float len = q.Length();
            float best = float.MaxValue;
            for (int turn = 0; turn < 3; turn++)
            {
                float rad = 0.23f * (a + MathF.PI + turn * MathF.Tau) / (3f * MathF.Tau);
                best = MathF.Min(best, MathF.Abs(len - rad));
            }
            return MathF.Max(best - 0.018f, shellField(p) + 0.035f);
        }, line);
        r.Fill(p => MathF.Max(Sdf.Circle(p, centre + new Vector2(-0.12f, -0.13f), 0.08f), shellField(p) + 0.02f), shell.Lighten(0.5f).WithAlpha(0.55f), 0.04f);
        // Asleep: a closed eye on the head.
        r.Fill(p => MathF.Max(MathF.Abs(Sdf.Circle(p, new Vector2(-0.33f, 0.13f), 0.05f)) - 0.012f, 0.13f - p.Y), Ink);
    }

    /// <summary>The snail's eyes on their stalks; shown as it wakes.</summary>
    public static void SnailEyes(Raster r, ArtRequest req)
    {
        var skin = req.Color;
        var tips = new[] { new Vector2(-0.42f, -0.16f), new Vector2(-0.22f, -0.2f) };
        var root = new Vector2(-0.31f, 0.1f);
        foreach (var t in tips)
        {
            var tip = t;
            r.Fill(p => Sdf.Segment(p, root, tip, 0.035f) - 0.012f, skin.Darken(0.5f));
            r.Fill(p => Sdf.Segment(p, root, tip, 0.035f), skin);
            r.Fill(p => Sdf.Circle(p, tip, 0.075f), Ink);
            r.Fill(p => Sdf.Circle(p, tip, 0.06f), Rgba.White);
            r.Fill(p => Sdf.Circle(p, tip + new Vector2(0.012f, 0.01f), 0.03f), Ink);
        }
    }

    // ---- box ----

    public static void Box(Raster r, ArtRequest req)
    {
        var paper = req.Color;
        var ribbon = req.HasSecondary ? req.Secondary : Rgba.From(Palette.Yellow);
        Func<Vector2, float> body = p => Sdf.RoundBox(p - new Vector2(0f, 0.06f), new Vector2(0.43f, 0.38f), 0.05f);
        Func<Vector2, float> lid = p => Sdf.RoundBox(p - new Vector2(0f, -0.25f), new Vector2(0.47f, 0.1f), 0.04f);
        Body(r, body, paper);
        Body(r, lid, paper.Lighten(0.08f));
        Func<Vector2, float> band = p => MathF.Max(MathF.Min(MathF.Abs(p.X) - 0.07f, MathF.Abs(p.Y - 0.08f) - 0.06f), MathF.Min(body(p), lid(p)));
        r.Fill(band, (p, _) => Rgba.Lerp(ribbon.Lighten(0.2f), ribbon.Darken(0.15f), Math.Clamp(p.Y + 0.5f, 0f, 1f)));
        // The bow: two loops and a knot above the lid.
        foreach (var side in new[] { -1f, 1f })
        {
            var c = new Vector2(side * 0.12f, -0.39f);
            Func<Vector2, float> loop = p => MathF.Abs(Sdf.Circle(p, c, 0.075f)) - 0.03f;
            r.Fill(p => loop(p) - 0.012f, ribbon.Darken(0.55f));
            r.Fill(loop, ribbon);
        }
        r.Fill(p => Sdf.Circle(p, new Vector2(0f, -0.36f), 0.055f), ribbon.Darken(0.2f));
        Glint(r, new Vector2(-0.32f, -0.06f), 0.06f, 0.5f);
    }

    /// <summary>Laid over a box that has been hit: the ribbon torn open and cracks in the paper.</summary>
    public static void BoxTorn(Raster r, ArtRequest req)
    {
        var crack = Ink.WithAlpha(0.85f);
        var zig = new[] { new Vector2(-0.36f, 0.3f), new Vector2(-0.2f, 0.18f), new Vector2(-0.08f, 0.26f), new Vector2(0.06f, 0.12f), new Vector2(0.2f, 0.22f), new Vector2(0.37f, 0.08f) };
        for (int i = 0; i + 1 < zig.Length; i++)
        {
            var a = zig[i]; var b = zig[i + 1];
            r.Fill(p => Sdf.Segment(p, a, b, 0.018f), crack);
        }
        r.Fill(p => Sdf.Segment(p, new Vector2(0.06f, 0.12f), new Vector2(0.1f, -0.06f), 0.014f), crack);
        // The ribbon's cross cut through.
        var cut = new Vector2[] { new(-0.1f, 0.02f), new(0.1f, 0.14f), new(0.1f, 0.2f), new(-0.1f, 0.08f) };
        r.Fill(p => Sdf.Polygon(p, cut), req.Color.Darken(0.3f));
    }

    // ---- ice ----

    static Func<Vector2, float> IceField => p => Sdf.RoundBox(p, new Vector2(0.47f, 0.47f), 0.1f);

    /// <summary>One layer: clear enough for what lies under it to read, with a bright rim and a crack.</summary>
    public static void Ice(Raster r, ArtRequest req)
    {
        var frost = req.Color;
        var f = IceField;
        r.Fill(f, (p, _) => Rgba.Lerp(frost.WithAlpha(0.45f), frost.Darken(0.15f).WithAlpha(0.32f), Math.Clamp(p.Y + 0.5f, 0f, 1f)));
        r.Fill(p => MathF.Max(MathF.Abs(f(p) + 0.025f) - 0.022f, f(p)), frost.Lighten(0.5f).WithAlpha(0.9f));
        foreach (var (a, b, w) in new[] { (new Vector2(-0.3f, -0.1f), new Vector2(-0.08f, -0.32f), 0.03f), (new Vector2(-0.18f, 0.05f), new Vector2(0.05f, -0.18f), 0.02f) })
            r.Fill(p => Sdf.Segment(p, a, b, w), Rgba.White.WithAlpha(0.65f));
        var crack = new[] { new Vector2(0.12f, 0.36f), new Vector2(0.18f, 0.2f), new Vector2(0.3f, 0.12f), new Vector2(0.36f, -0.05f) };
        for (int i = 0; i + 1 < crack.Length; i++)
        {
            var a = crack[i]; var b = crack[i + 1];
            r.Fill(p => Sdf.Segment(p, a, b, 0.011f), Rgba.From(Palette.IceCrack).WithAlpha(0.8f));
        }
    }

    /// <summary>Two layers: thick, frosted and double-rimmed; what lies under it barely shows.</summary>
    public static void Ice2(Raster r, ArtRequest req)
    {
        var frost = req.Color;
        var f = IceField;
        r.Fill(f, (p, _) => Rgba.Lerp(frost.WithAlpha(0.7f), frost.Darken(0.18f).WithAlpha(0.62f), Math.Clamp(p.Y + 0.5f, 0f, 1f)));
        r.Fill(p => MathF.Max(MathF.Abs(f(p) + 0.025f) - 0.025f, f(p)), Rgba.White.WithAlpha(0.95f));
        r.Fill(p => MathF.Max(MathF.Abs(f(p) + 0.11f) - 0.014f, f(p)), frost.Darken(0.3f).WithAlpha(0.7f));
        // Frost speckles.
        foreach (var (x, y, s) in new[] { (-0.2f, -0.22f, 0.03f), (0.18f, -0.26f, 0.022f), (0.24f, 0.2f, 0.03f), (-0.24f, 0.22f, 0.022f), (0.02f, 0.02f, 0.02f) })
        {
            var c = new Vector2(x, y);
            r.Fill(p => Sdf.Star5(p - c, s * 2f, 0.4f), Rgba.White.WithAlpha(0.85f));
        }
        r.Fill(p => Sdf.Segment(p, new Vector2(-0.3f, -0.06f), new Vector2(-0.06f, -0.3f), 0.035f), Rgba.White.WithAlpha(0.7f));
    }

    // ---- marks ----

    /// <summary>A warm rim round an item whose cell a held piece would clear.</summary>
    public static void Highlight(Raster r, ArtRequest req)
    {
        var warm = req.Color;
        Func<Vector2, float> f = p => Sdf.RoundBox(p, new Vector2(0.46f, 0.46f), 0.12f);
        r.Fill(f, warm.WithAlpha(0.28f));
        r.Fill(p => MathF.Abs(f(p) + 0.03f) - 0.03f, warm.WithAlpha(0.95f), 0.01f);
    }

    /// <summary>The tick on a target that is met.</summary>
    public static void Check(Raster r, ArtRequest req)
    {
        var c = req.Color;
        Func<Vector2, float> disc = p => Sdf.Circle(p, Vector2.Zero, 0.46f);
        Body(r, disc, c);
        Func<Vector2, float> tick = p => MathF.Min(
            Sdf.Segment(p, new Vector2(-0.22f, 0.02f), new Vector2(-0.06f, 0.18f), 0.065f),
            Sdf.Segment(p, new Vector2(-0.06f, 0.18f), new Vector2(0.24f, -0.16f), 0.065f));
        r.Fill(p => tick(p) - 0.02f, c.Darken(0.55f));
        r.Fill(tick, Rgba.White);
    }
}
