/*
 * Draws each icon as a signed distance field, negative inside the shape, and fills it onto the
 * Raster it is given. Most methods combine simple shapes into one field, with a minimum to join
 * and a maximum to cut, and hand it to Body for the shadow, gradient and lower edge; details are
 * then filled on top. Bomb and Hand layer their own fills instead, because they need sphere
 * shading or an ink outline. Later fills cover earlier ones, so the order of calls matters.
 * Coordinates are centred with y down, and nothing but the fixed colours is shared between icons.
 */
namespace Blockwise.Desktop.Art;

/// <summary>
/// Flat icons in the sprite's colour, centred in a square of the picture's shorter side (half size 0.5),
/// with a soft drop shadow and a light top-to-bottom gradient so they sit on any panel.
/// </summary>
static class IconArt
{
    static readonly Rgba ShadowInk = Rgba.From(Palette.IconShadow.WithAlpha(0.28f));
    static readonly Rgba Gold = Rgba.From(Palette.Accent);
    static readonly Rgba Ember = Rgba.From(Palette.Danger);

    /// <summary>The common finish: shadow, gradient body, darker lower edge.</summary>
    static void Body(Raster r, Func<Vector2, float> f, Rgba c, bool shadow = true)
    {
        // Sampling the field at a point 0.022 higher moves the shape down by that much. The shadow
        // goes first so the body hides all but its lower fringe. Callers turn it off when
        // repainting part of a shape that already has one.
        if (shadow) r.Fill(p => f(p - new Vector2(0, 0.022f)), ShadowInk, 0.018f);
        var top = c.Lighten(0.12f); var bottom = c.Darken(0.1f);
        var edge = c.Darken(0.3f);
        r.Fill(f, (p, d) =>
        {
            var col = Rgba.Lerp(top, bottom, Math.Clamp(p.Y + 0.5f, 0f, 1f));
            // Deeper than 0.035 the edge term below would be zero anyway, so returning here gives
            // the same colour and saves working out a normal.
            if (-d >= 0.035f) return col;
            var n = Sdf.Normal(f, p, r.Aa);
            // With y down, a positive n.Y means the outline faces downwards. Sideways and upward
            // edges get no darkening; a straight-down edge takes 55% of the edge colour at the
            // outline, fading to none at depth 0.035.
            float lower = Math.Max(n.Y, 0f) * (1f - Raster.SmoothStep(0f, 0.035f, -d));
            return Rgba.Lerp(col, edge, lower * 0.55f);
        });
    }

    public static void Crown(Raster r, ArtRequest req)
    {
        var pts = new Vector2[]
        {
            new(-0.36f, 0.16f), new(-0.40f, -0.16f), new(-0.19f, 0.0f), new(0f, -0.27f),
            new(0.19f, 0.0f), new(0.40f, -0.16f), new(0.36f, 0.16f),
        };
        // The balls are centred 0.03 to 0.04 above the crown's three points, so they cap the tips
        // instead of being swallowed by them.
        var tips = new[] { new Vector2(-0.40f, -0.19f), new Vector2(0f, -0.31f), new Vector2(0.40f, -0.19f) };
        Func<Vector2, float> f = p =>
        {
            // Subtracting a constant from a field grows the shape by that distance and rounds its
            // corners; many of the icons below use this.
            float d = Sdf.Polygon(p, pts) - 0.02f;
            d = MathF.Min(d, Sdf.RoundBox(p - new Vector2(0, 0.25f), new Vector2(0.37f, 0.065f), 0.035f));
            foreach (var t in tips) d = MathF.Min(d, Sdf.Circle(p, t, 0.055f));
            return d;
        };
        Body(r, f, req.Color);
        // A darker seam between the points and the band, and three jewels on the band.
        var seam = req.Color.Darken(0.35f);
        r.Fill(p => MathF.Max(MathF.Abs(p.Y - 0.175f) - 0.012f, f(p) + 0.02f), seam);
        foreach (var x in new[] { -0.2f, 0f, 0.2f })
            r.Fill(p => Sdf.Circle(p, new Vector2(x, 0.25f), 0.032f), seam);
    }

    public static void Gear(Raster r, ArtRequest req)
    {
        const int teeth = 8;
        Func<Vector2, float> f = p =>
        {
            float d = Sdf.Circle(p, Vector2.Zero, 0.31f);
            float step = MathF.Tau / teeth;
            float a = MathF.Atan2(p.Y, p.X);
            // Only the nearest tooth matters, so fold the angle onto it.
            float k = MathF.Round(a / step) * step;
            // Turning the point back by k puts its nearest tooth on the x axis, so one box serves
            // all eight. With a step of 0.785, an angle of 1.0 rounds to one step and ends up
            // 0.215 from the axis.
            var q = Sdf.Rotate(p, -k);
            // The tooth runs from radius 0.27 to 0.45, so its root is sunk 0.04 into the 0.31 disc
            // and leaves no gap.
            d = MathF.Min(d, Sdf.RoundBox(q - new Vector2(0.36f, 0f), new Vector2(0.09f, 0.075f), 0.03f));
            // The maximum with a negated circle cuts the hole out of the disc and teeth already
            // joined.
            return MathF.Max(d, -Sdf.Circle(p, Vector2.Zero, 0.13f));
        };
        Body(r, f, req.Color);
    }

    public static void Star(Raster r, ArtRequest req)
    {
        Func<Vector2, float> f = p => Sdf.Star5(p - new Vector2(0, 0.03f), 0.46f, 0.5f) - 0.03f;
        Body(r, f, req.Color);
    }

    public static void Heart(Raster r, ArtRequest req)
    {
        const float s = 0.74f;
        // Dividing the point by s shrinks the heart, and multiplying the result by s turns it back
        // into true distances. Without that, the edge band in Body would come out at the wrong
        // width.
        Func<Vector2, float> f = p => Sdf.Heart((p + new Vector2(0, 0.02f)) / s) * s;
        Body(r, f, req.Color);
        r.Fill(p => Sdf.Circle(p, new Vector2(-0.18f, -0.14f), 0.06f), Rgba.White.WithAlpha(0.4f), 0.03f);
    }

    public static void Play(Raster r, ArtRequest req)
    {
        var tri = new Vector2[] { new(-0.2f, -0.3f), new(0.34f, 0f), new(-0.2f, 0.3f) };
        // Adding to p moves the triangle left by 0.03. With the 0.06 of rounding, its flat side
        // lies at x -0.29 and its tip at about 0.37.
        Func<Vector2, float> f = p => Sdf.Polygon(p + new Vector2(0.03f, 0), tri) - 0.06f;
        Body(r, f, req.Color);
    }

    public static void Close(Raster r, ArtRequest req)
    {
        Func<Vector2, float> f = p => MathF.Min(
            Sdf.Segment(p, new Vector2(-0.25f, -0.25f), new Vector2(0.25f, 0.25f), 0.075f),
            Sdf.Segment(p, new Vector2(-0.25f, 0.25f), new Vector2(0.25f, -0.25f), 0.075f));
        Body(r, f, req.Color);
    }

    public static void Clock(Raster r, ArtRequest req)
    {
        // The dial is lowered to make room for the knob, and the whole clock then spans y -0.405
        // to 0.405.
        var centre = new Vector2(0, 0.05f);
        Func<Vector2, float> f = p =>
        {
            // The absolute value turns the circle's edge into a band: radii 0.245 to 0.355 count
            // as inside, and the dial within stays open.
            float ring = MathF.Abs(Sdf.Circle(p, centre, 0.30f)) - 0.055f;
            float knob = Sdf.RoundBox(p - new Vector2(0, -0.36f), new Vector2(0.07f, 0.045f), 0.02f);
            // The stem bridges the small gap between the knob, which ends at y -0.315, and the
            // ring, which starts at -0.305.
            float stem = Sdf.RoundBox(p - new Vector2(0, -0.3f), new Vector2(0.03f, 0.04f), 0.01f);
            float ear = Sdf.Segment(p, new Vector2(0.22f, -0.24f), new Vector2(0.28f, -0.3f), 0.03f);
            float hands = MathF.Min(
                Sdf.Segment(p, centre, centre + new Vector2(0, -0.17f), 0.035f),
                Sdf.Segment(p, centre, centre + new Vector2(0.12f, 0.05f), 0.035f));
            return MathF.Min(MathF.Min(ring, hands), MathF.Min(MathF.Min(knob, stem), ear));
        };
        Body(r, f, req.Color);
    }

    public static void Bomb(Raster r, ArtRequest req)
    {
        // White means "no colour chosen": a bomb is dark by nature.
        var body = req.Color.Luma > 0.93f ? Rgba.From(Palette.BombBody) : req.Color;
        var centre = new Vector2(-0.05f, 0.07f);
        const float radius = 0.3f;
        Func<Vector2, float> ball = p => Sdf.Circle(p, centre, radius);
        Func<Vector2, float> cap = p => Sdf.RoundBox(Sdf.Rotate(p - new Vector2(0.15f, -0.19f), -0.75f), new Vector2(0.075f, 0.06f), 0.02f);
        // The fuse: the upper-left quarter of a small circle, from the cap up to the spark.
        var fuseCentre = new Vector2(0.33f, -0.2f);
        // The two half planes keep only the part of the ring that is both above and left of its
        // centre, running from (0.19, -0.2) up to (0.33, -0.34).
        Func<Vector2, float> fuse = p => MathF.Max(MathF.Abs(Sdf.Circle(p, fuseCentre, 0.14f)) - 0.022f,
            MathF.Max(p.Y - fuseCentre.Y, p.X - fuseCentre.X));

        r.Fill(p => MathF.Min(ball(p), cap(p)) - 0.005f, ShadowInk, 0.02f);
        // Fuse, cap and ball are painted from the back forwards, so the cap hides the fuse's lower
        // end and the ball hides the foot of the cap.
        r.Fill(fuse, Rgba.From(Palette.BombFuse));
        r.Fill(cap, Rgba.From(Palette.BombCap));
        var lit = body.Lighten(0.4f); var dark = body.Darken(0.35f);
        var light = Vector3.Normalize(new Vector3(-0.5f, -0.7f, 0.6f));
        r.Fill(ball, (p, _) =>
        {
            // Lit as a sphere: the normal rises out of the picture towards the middle.
            var q = (p - centre) / radius;
            // Height on a unit sphere is 1 in the middle and 0 at the rim. Smoothed edge pixels
            // can lie just outside the radius, where the root of a negative number would be NaN,
            // hence the maximum with zero.
            float z = MathF.Sqrt(MathF.Max(0f, 1f - q.LengthSquared()));
            // The maximum leaves the side facing away at the dark colour. In the middle the normal
            // points at the viewer and diffuse is 0.6 / 1.049, about 0.57, which gives a blend of
            // roughly 0.49.
            float diffuse = MathF.Max(Vector3.Dot(new Vector3(q, z), light), 0f);
            return Rgba.Lerp(dark, lit, diffuse * 0.85f);
        });
        r.Fill(p => Sdf.RoundBox(Sdf.Rotate(p - new Vector2(-0.16f, -0.06f), 0.7f), new Vector2(0.03f, 0.075f), 0.03f), Rgba.White.WithAlpha(0.55f), 0.015f);
        // This is the fuse's upper end, so the 0.14 here must stay equal to the fuse circle's
        // radius. Glow, star and core are then stacked on it, largest first.
        var spark = fuseCentre + new Vector2(0, -0.14f);
        r.Fill(p => Sdf.Circle(p, spark, 0.1f), Gold.WithAlpha(0.45f), 0.06f);
        r.Fill(p => Sdf.Star5(Sdf.Rotate(p - spark, 0.3f), 0.1f, 0.45f), Gold);
        r.Fill(p => Sdf.Circle(p, spark, 0.03f), Ember.Lighten(0.6f));
    }

    public static void Hand(Raster r, ArtRequest req)
    {
        // A pointing hand, index finger up and slightly tilted, outlined so it reads on any background.
        var skin = req.Color;
        var ink = req.HasSecondary ? req.Secondary : Rgba.From(Palette.HandInk);
        const float tilt = -0.25f;
        // Maps a picture point into the hand's own upright frame. The parts are laid out there, so
        // their coordinates ignore the tilt, and moving or tilting the hand is done here alone.
        Vector2 Local(Vector2 p) => Sdf.Rotate(p - new Vector2(0.03f, 0.0f), tilt);
        float Finger(Vector2 q) => Sdf.Segment(q, new Vector2(-0.09f, -0.40f), new Vector2(-0.09f, 0.02f), 0.075f);
        float Palm(Vector2 q) => Sdf.RoundBox(q - new Vector2(0.01f, 0.15f), new Vector2(0.15f, 0.16f), 0.08f);
        // Folded finger i is a short bar across the palm, at y -0.01, 0.09 and 0.19 for i from 0
        // to 2.
        float Fold(Vector2 q, int i) => Sdf.Segment(q, new Vector2(-0.02f, -0.01f + i * 0.1f), new Vector2(0.15f, -0.01f + i * 0.1f), 0.055f);
        float Thumb(Vector2 q) => Sdf.Segment(q, new Vector2(-0.1f, 0.2f), new Vector2(-0.22f, 0.06f), 0.058f);
        float Hand(Vector2 p)
        {
            var q = Local(p);
            float d = MathF.Min(MathF.Min(Finger(q), Palm(q)), Thumb(q));
            for (int i = 0; i < 3; i++) d = MathF.Min(d, Fold(q, i));
            return d;
        }
        float Cuff(Vector2 p) => Sdf.RoundBox(Local(p) - new Vector2(0.02f, 0.37f), new Vector2(0.16f, 0.065f), 0.03f);
        float All(Vector2 p) => MathF.Min(Hand(p), Cuff(p));

        r.Fill(p => All(p - new Vector2(0.01f, 0.03f)), ShadowInk, 0.025f);
        // The whole silhouette, grown by 0.035, is filled with ink before the skin and the cuff,
        // which leaves an outline of that width around them.
        r.Fill(p => All(p) - 0.035f, ink);
        var top = skin.Lighten(0.1f); var bottom = skin.Darken(0.12f);
        r.Fill(Hand, (p, _) => Rgba.Lerp(top, bottom, Math.Clamp(p.Y + 0.5f, 0f, 1f)));
        // Painted after the skin so that the cuff lies over the wrist. It lightens the same
        // secondary colour that inks the outline, so the two stay distinct.
        r.Fill(Cuff, req.HasSecondary ? req.Secondary.Lighten(0.25f) : Rgba.From(Palette.SkyBlue));
        // Creases where the folded fingers and the thumb lie on the palm.
        var crease = ink.WithAlpha(0.55f);
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one variable shared by all its lambdas; the copy gives each crease
            // its own index.
            int k = i;
            // Traces a thin line along the finger's outline. The Hand term keeps it 0.02 inside
            // the silhouette, and the -q.X term drops the part left of the frame's middle, where
            // the index finger lies.
            r.Fill(p => { var q = Local(p); return MathF.Max(MathF.Abs(Fold(q, k)) - 0.009f, MathF.Max(Hand(p) + 0.02f, -q.X - 0.0f)); }, crease);
        }
        // The thumb lies mostly left of the middle, so its crease has no sideways limit like the
        // one above.
        r.Fill(p => { var q = Local(p); return MathF.Max(MathF.Abs(Thumb(q)) - 0.009f, Hand(p) + 0.02f); }, crease);
    }

    // ---- booster icons ----

    /// <summary>A hammer leaning right: the head at the upper left, the handle down to the lower right.</summary>
    public static void Hammer(Raster r, ArtRequest req)
    {
        const float tilt = 0.75f;
        Func<Vector2, float> f = p =>
        {
            // Head and handle are laid out upright and turned together by 0.75 radians, about 43
            // degrees. The handle starts inside the head, so the two join without a gap.
            var q = Sdf.Rotate(p - new Vector2(0.02f, 0.02f), tilt);
            float head = Sdf.RoundBox(q - new Vector2(0f, -0.25f), new Vector2(0.28f, 0.125f), 0.04f);
            float handle = Sdf.Segment(q, new Vector2(0f, -0.16f), new Vector2(0f, 0.43f), 0.062f);
            return MathF.Min(head, handle);
        };
        Body(r, f, req.Color);
        // A lighter striking face on the head's left end.
        var face = req.Color.Lighten(0.35f);
        // Uses the same shift and tilt as the hammer's field; change one without the other and the
        // striking face drifts off the head.
        r.Fill(p => { var q = Sdf.Rotate(p - new Vector2(0.02f, 0.02f), tilt); return Sdf.RoundBox(q - new Vector2(-0.245f, -0.25f), new Vector2(0.04f, 0.105f), 0.02f); }, face);
    }

    /// <summary>An arrow flying right, with fletching at its tail.</summary>
    public static void Arrow(Raster r, ArtRequest req)
    {
        var head = new Vector2[] { new(0.08f, -0.2f), new(0.44f, 0f), new(0.08f, 0.2f) };
        Func<Vector2, float> f = p =>
        {
            float d = Sdf.Segment(p, new Vector2(-0.34f, 0f), new Vector2(0.16f, 0f), 0.055f);
            d = MathF.Min(d, Sdf.Polygon(p, head) - 0.025f);
            // Each x is where a pair of feathers meets the shaft; their outer ends lie 0.1 further
            // back, so they sweep away from the arrowhead.
            foreach (var x in new[] { -0.38f, -0.26f })
            {
                d = MathF.Min(d, Sdf.Segment(p, new Vector2(x, 0f), new Vector2(x - 0.1f, -0.15f), 0.035f));
                d = MathF.Min(d, Sdf.Segment(p, new Vector2(x, 0f), new Vector2(x - 0.1f, 0.15f), 0.035f));
            }
            return d;
        };
        Body(r, f, req.Color);
    }

    /// <summary>A sword pointing up, with a gold guard and pommel.</summary>
    public static void Sword(Raster r, ArtRequest req)
    {
        var blade = new Vector2[] { new(-0.075f, 0.13f), new(-0.075f, -0.3f), new(0f, -0.45f), new(0.075f, -0.3f), new(0.075f, 0.13f) };
        Func<Vector2, float> bladeField = p => Sdf.Polygon(p, blade) - 0.01f;
        Func<Vector2, float> hilt = p => MathF.Min(
            MathF.Min(Sdf.RoundBox(p - new Vector2(0f, 0.17f), new Vector2(0.21f, 0.045f), 0.03f),
                Sdf.Segment(p, new Vector2(0f, 0.2f), new Vector2(0f, 0.36f), 0.045f)),
            Sdf.Circle(p, new Vector2(0f, 0.41f), 0.06f));
        // Blade and hilt go through Body as one shape so that they cast a single shadow.
        Body(r, p => MathF.Min(bladeField(p), hilt(p)), req.Color);
        // The fuller: a light line down the middle of the blade.
        r.Fill(p => Sdf.Segment(p, new Vector2(0f, 0.1f), new Vector2(0f, -0.3f), 0.016f), req.Color.Lighten(0.5f));
        // Repaints the hilt in gold over the first pass. The shadow is off because a second one
        // would fall across what is already painted.
        Body(r, hilt, Gold, shadow: false);
    }

    /// <summary>An arrow turning back to the left.</summary>
    public static void Undo(Raster r, ArtRequest req)
    {
        var c = new Vector2(0.05f, 0.07f);
        const float radius = 0.24f;
        var end = c - new Vector2(radius, 0f);
        // The arrowhead is centred on the arc's left end and points straight down: its base is
        // 0.03 above that end and its tip 0.17 below.
        var head = new Vector2[] { end + new Vector2(-0.15f, -0.03f), end + new Vector2(0.15f, -0.03f), end + new Vector2(0f, 0.17f) };
        Func<Vector2, float> f = p =>
        {
            float ring = MathF.Abs(Sdf.Circle(p, c, radius)) - 0.065f;
            // The lower left quarter is cut away: the arc runs from the left end over the top to the bottom.
            float cut = MathF.Min(p.Y - c.Y, c.X - p.X);
            // The cut is positive only below and left of c, and there the maximum pushes the ring
            // outside: the point (-0.05, 0.17) gives a cut of 0.1. The arrowhead is joined
            // afterwards because it reaches into that quarter.
            ring = MathF.Max(ring, cut);
            return MathF.Min(ring, Sdf.Polygon(p, head) - 0.02f);
        };
        Body(r, f, req.Color);
    }

    /// <summary>A circular arrow going round clockwise.</summary>
    public static void Refresh(Raster r, ArtRequest req)
    {
        const float radius = 0.26f;
        // The gap is in the upper right; the arrowhead sits at its near end and points clockwise.
        const float gapFrom = -1.35f, gapTo = -0.35f;
        float a = gapFrom;
        // The unit vector n points from the centre to the gap's start, and t is n turned a
        // quarter, towards growing angles. With y down, growing angles run clockwise on screen, so
        // a tip placed along t points clockwise.
        var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var t = new Vector2(-n.Y, n.X);
        var at = n * radius;
        var head = new Vector2[] { at + t * 0.19f, at - t * 0.02f - n * 0.14f, at - t * 0.02f + n * 0.14f };
        Func<Vector2, float> f = p =>
        {
            float ring = MathF.Abs(Sdf.Circle(p, Vector2.Zero, radius)) - 0.065f;
            float ang = MathF.Atan2(p.Y, p.X);
            // Angles here run from -pi to pi with zero at the right and negative values above, so
            // the gap spans about -77 to -20 degrees and needs no wrap-around test. Raising the
            // field to at least 0.02 puts the ring there outside the shape.
            if (ang > gapFrom && ang < gapTo) ring = MathF.Max(ring, 0.02f);
            return MathF.Min(ring, Sdf.Polygon(p, head) - 0.015f);
        };
        Body(r, f, req.Color);
    }

    /// <summary>A horseshoe magnet opening upwards, with light pole tips.</summary>
    public static void Magnet(Raster r, ArtRequest req)
    {
        var c = new Vector2(0f, 0.04f);
        const float radius = 0.22f, thick = 0.1f;
        Func<Vector2, float> f = p =>
        {
            float ring = MathF.Abs(Sdf.Circle(p, c, radius)) - thick;
            // Keeps only the half of the ring below its centre. The legs are as thick as the ring
            // and end at y 0.04, exactly where that half begins.
            ring = MathF.Max(ring, c.Y - p.Y);
            float legs = MathF.Min(
                Sdf.RoundBox(p - new Vector2(-radius, -0.12f), new Vector2(thick, 0.16f), 0.01f),
                Sdf.RoundBox(p - new Vector2(radius, -0.12f), new Vector2(thick, 0.16f), 0.01f));
            return MathF.Min(ring, legs);
        };
        Body(r, f, req.Color);
        var tip = Rgba.From(Palette.MagnetTip);
        // The tips share the legs' x and width, so they follow any change to radius or thick, and
        // they reach 0.005 above the leg tops to cover them fully.
        foreach (var x in new[] { -radius, radius })
            r.Fill(p => Sdf.RoundBox(p - new Vector2(x, -0.235f), new Vector2(thick, 0.05f), 0.01f), tip);
    }

    // ---- the activity screen and the jigsaw ----

    /// <summary>A padlock: a round shackle over a body with a keyhole.</summary>
    public static void Lock(Raster r, ArtRequest req)
    {
        var shackleCentre = new Vector2(0f, -0.1f);
        Func<Vector2, float> body = p => Sdf.RoundBox(p - new Vector2(0f, 0.14f), new Vector2(0.27f, 0.21f), 0.07f);
        Func<Vector2, float> shackle = p =>
        {
            float ring = MathF.Abs(Sdf.Circle(p, shackleCentre, 0.17f)) - 0.055f;
            float legs = MathF.Min(Sdf.Segment(p, new Vector2(-0.17f, -0.1f), new Vector2(-0.17f, 0.02f), 0.055f),
                Sdf.Segment(p, new Vector2(0.17f, -0.1f), new Vector2(0.17f, 0.02f), 0.055f));
            // The half plane applies to the ring alone, leaving an arch; the legs are joined
            // afterwards, since they extend below it.
            return MathF.Min(MathF.Max(ring, p.Y - shackleCentre.Y), legs);
        };
        // The shackle goes first because its legs run on below the body's top edge at y -0.07, and
        // the body must hide their ends.
        Body(r, shackle, req.Color.Darken(0.12f));
        Body(r, body, req.Color);
        var hole = req.Color.Darken(0.55f);
        r.Fill(p => MathF.Min(Sdf.Circle(p, new Vector2(0f, 0.1f), 0.055f),
            Sdf.Segment(p, new Vector2(0f, 0.1f), new Vector2(0f, 0.22f), 0.026f)), hole);
    }

    /// <summary>Two upright bars.</summary>
    public static void Pause(Raster r, ArtRequest req)
    {
        // Bars 0.15 wide centred at 0.13 on either side leave a gap of 0.11 between them.
        Func<Vector2, float> f = p => MathF.Min(Sdf.RoundBox(p - new Vector2(-0.13f, 0f), new Vector2(0.075f, 0.28f), 0.04f),
            Sdf.RoundBox(p - new Vector2(0.13f, 0f), new Vector2(0.075f, 0.28f), 0.04f));
        Body(r, f, req.Color);
    }

    /// <summary>A bold chevron pointing right (turn the image to point elsewhere).</summary>
    public static void Chevron(Raster r, ArtRequest req)
    {
        // Both strokes end at (0.16, 0), where their round ends merge into a smooth tip that
        // reaches x 0.235.
        Func<Vector2, float> f = p => MathF.Min(Sdf.Segment(p, new Vector2(-0.1f, -0.26f), new Vector2(0.16f, 0f), 0.075f),
            Sdf.Segment(p, new Vector2(0.16f, 0f), new Vector2(-0.1f, 0.26f), 0.075f));
        Body(r, f, req.Color);
    }
}
