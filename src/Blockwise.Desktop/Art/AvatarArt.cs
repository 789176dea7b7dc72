/*
 * Paints one avatar onto a Raster by stacking filled distance fields, so a later fill covers an
 * earlier one and the order of calls decides what is seen. Paint lays down the shadow and the
 * badge, then picks a branch by style; parts tucked behind the head come before it and features
 * after it. Shape gives parts a vertical gradient, while Face and Smile add features shared by
 * several animals. Coordinates are centred with y down, and a field is negative inside its shape.
 */
namespace Blockwise.Desktop.Art;

/// <summary>
/// The players' avatars: a round badge in the avatar's colour with a friendly face, each with its own
/// head and ears, in the icons' finish (soft shadow, light top, darker lower edge).
/// </summary>
static class AvatarArt
{
    static readonly Rgba Ink = Rgba.From(Palette.PanelColor);
    static readonly Rgba ShadowInk = Rgba.From(Palette.IconShadow).WithAlpha(0.3f);
    static readonly Rgba Blush = Rgba.From(Palette.Danger);

    /// <summary>
    /// The style is matched exactly, without trimming or change of case. A null or unknown style
    /// still gets an avatar, because it falls through to the default branch.
    /// </summary>
    public static void Paint(Raster r, ArtRequest req, string style)
    {
        var c = req.Color;
        // Without a secondary colour the rim is the avatar's own colour, darkened, so the badge
        // still matches its head.
        var ring = req.HasSecondary ? req.Secondary : c.Darken(0.45f);
        // The badge: a dark disc with a rim in the avatar's colour.
        r.Fill(p => Sdf.Circle(p, new Vector2(0, 0.012f), 0.485f), ShadowInk, 0.02f);
        r.Fill(p => Sdf.Circle(p, Vector2.Zero, 0.48f), ring);
        // This disc covers the middle of the one before it, leaving a rim 0.48 - 0.43 = 0.05 wide.
        r.Fill(p => Sdf.Circle(p, Vector2.Zero, 0.43f), Ink.Lighten(0.06f));

        // The head sits below the badge's centre to leave room for ears: with radius 0.27 it runs
        // from y -0.20 to 0.34, inside the 0.43 disc.
        var head = new Vector2(0, 0.07f);
        switch (style)
        {
            case SpriteStyles.AvatarCat:
                // The minimum joins the head and both ears into one outline. Subtracting 0.012
                // grows it all round, which rounds the ear tips and makes the head's radius 0.282.
                Shape(r, p => MathF.Min(Sdf.Circle(p, head, 0.27f),
                    MathF.Min(Sdf.Polygon(p, new[] { new Vector2(-0.27f, -0.03f), new Vector2(-0.22f, -0.33f), new Vector2(-0.06f, -0.16f) }),
                              Sdf.Polygon(p, new[] { new Vector2(0.27f, -0.03f), new Vector2(0.06f, -0.16f), new Vector2(0.22f, -0.33f) }))) - 0.012f, c);
                Face(r, head, c);
                // The whiskers fan out: the upper one rises from y 0.17 to 0.15 and the lower
                // falls from 0.22 to 0.24. The field reads the loop's own k, so Fill must be done
                // with it before the next pass.
                foreach (var s in new[] { -1f, 1f })
                    for (int k = 0; k < 2; k++)
                        r.Fill(p => Sdf.Segment(p, head + new Vector2(s * 0.13f, 0.1f + k * 0.05f), head + new Vector2(s * 0.3f, 0.08f + k * 0.09f), 0.008f), Ink.WithAlpha(0.7f));
                break;
            case SpriteStyles.AvatarBear:
                foreach (var s in new[] { -1f, 1f })
                {
                    // Each ear reaches about 0.06 into the head's circle, and the head painted
                    // afterwards hides that overlap.
                    Shape(r, p => Sdf.Circle(p, new Vector2(s * 0.21f, -0.16f), 0.1f), c);
                    r.Fill(p => Sdf.Circle(p, new Vector2(s * 0.21f, -0.16f), 0.05f), c.Darken(0.3f));
                }
                Shape(r, p => Sdf.Circle(p, head, 0.27f), c);
                // The muzzle goes on before Face so that the nose and the smile land on top of it.
                r.Fill(p => Sdf.RoundBox(p - (head + new Vector2(0, 0.1f)), new Vector2(0.12f, 0.08f), 0.08f), c.Lighten(0.45f));
                Face(r, head, c, nose: true);
                break;
            case SpriteStyles.AvatarBunny:
                foreach (var s in new[] { -1f, 1f })
                {
                    Shape(r, p => Sdf.RoundBox(Sdf.Rotate(p - new Vector2(s * 0.11f, -0.24f), -s * 0.12f), new Vector2(0.065f, 0.17f), 0.065f), c);
                    // The inner ear repeats the outer ear's shift and tilt, so the two must change
                    // together to stay concentric.
                    r.Fill(p => Sdf.RoundBox(Sdf.Rotate(p - new Vector2(s * 0.11f, -0.24f), -s * 0.12f), new Vector2(0.03f, 0.12f), 0.03f), c.Lighten(0.5f));
                }
                // This head is smaller and 0.03 lower than the shared one, giving the long ears
                // room. Face takes the same shift, or the features would slide off centre.
                Shape(r, p => Sdf.Circle(p, head + new Vector2(0, 0.03f), 0.25f), c);
                Face(r, head + new Vector2(0, 0.03f), c, nose: true);
                break;
            case SpriteStyles.AvatarRobot:
                r.Fill(p => Sdf.Segment(p, new Vector2(0, -0.2f), new Vector2(0, -0.33f), 0.02f), c.Darken(0.25f));
                // Painted after the rod, so the bulb covers the rod's upper end.
                Shape(r, p => Sdf.Circle(p, new Vector2(0, -0.34f), 0.05f), Blush);
                Shape(r, p => Sdf.RoundBox(p - head, new Vector2(0.26f, 0.24f), 0.07f), c);
                foreach (var s in new[] { -1f, 1f })
                {
                    r.Fill(p => Sdf.RoundBox(p - (head + new Vector2(s * 0.11f, -0.04f)), new Vector2(0.055f, 0.055f), 0.015f), Ink);
                    r.Fill(p => Sdf.Circle(p, head + new Vector2(s * 0.11f + 0.018f, -0.058f), 0.016f), Rgba.White);
                }
                r.Fill(p => Sdf.RoundBox(p - (head + new Vector2(0, 0.12f)), new Vector2(0.12f, 0.025f), 0.02f), Ink.WithAlpha(0.85f));
                break;
            case SpriteStyles.AvatarFrog:
                foreach (var s in new[] { -1f, 1f })
                    Shape(r, p => Sdf.Circle(p, new Vector2(s * 0.15f, -0.12f), 0.12f), c);
                Shape(r, p => Sdf.RoundBox(p - (head + new Vector2(0, 0.04f)), new Vector2(0.29f, 0.19f), 0.17f), c);
                foreach (var s in new[] { -1f, 1f })
                {
                    // The whites must follow the head: they reach down to y -0.045, while the
                    // head's top edge is at -0.08 and would cut them off.
                    r.Fill(p => Sdf.Circle(p, new Vector2(s * 0.15f, -0.12f), 0.075f), Rgba.White);
                    r.Fill(p => Sdf.Circle(p, new Vector2(s * 0.15f, -0.11f), 0.042f), Ink);
                }
                Smile(r, head + new Vector2(0, 0.02f), 0.16f);
                break;
            case SpriteStyles.AvatarChick:
                // The further a tuft is from the middle, the lower it sits: x 0.02 gives y -0.222
                // and x 0.08 gives -0.198. The head, whose top is at -0.20, then covers their
                // lower halves.
                foreach (var x in new[] { -0.05f, 0.02f, 0.08f })
                    Shape(r, p => Sdf.Circle(p, new Vector2(x, -0.23f + MathF.Abs(x) * 0.4f), 0.05f), c);
                Shape(r, p => Sdf.Circle(p, head, 0.27f), c);
                // The mouth is left out because the beak below takes its place.
                Face(r, head + new Vector2(0, -0.02f), c, mouth: false);
                r.Fill(p => Sdf.Polygon(p, new[] { head + new Vector2(-0.07f, 0.06f), head + new Vector2(0.07f, 0.06f), head + new Vector2(0, 0.15f) }) - 0.01f,
                    Rgba.From(Palette.Orange));
                break;
            case SpriteStyles.AvatarPanda:
                // The fur is nearly white whatever the avatar's colour, so that colour shows
                // mainly in the eye patches and the rim.
                var white = c.Lighten(0.85f);
                foreach (var s in new[] { -1f, 1f })
                    Shape(r, p => Sdf.Circle(p, new Vector2(s * 0.21f, -0.16f), 0.1f), Ink.Lighten(0.12f));
                Shape(r, p => Sdf.Circle(p, head, 0.27f), white);
                foreach (var s in new[] { -1f, 1f })
                {
                    r.Fill(p => Sdf.RoundBox(Sdf.Rotate(p - (head + new Vector2(s * 0.11f, -0.02f)), s * 0.5f), new Vector2(0.05f, 0.075f), 0.05f), c.Darken(0.2f));
                    r.Fill(p => Sdf.Circle(p, head + new Vector2(s * 0.11f, -0.025f), 0.03f), Rgba.White);
                    // The 0.006 is not multiplied by s, so both pupils shift the same way and the
                    // eyes look in one direction.
                    r.Fill(p => Sdf.Circle(p, head + new Vector2(s * 0.11f + 0.006f, -0.02f), 0.016f), Ink);
                }
                r.Fill(p => Sdf.RoundBox(p - (head + new Vector2(0, 0.07f)), new Vector2(0.04f, 0.025f), 0.025f), Ink);
                Smile(r, head + new Vector2(0, 0.05f), 0.06f);
                break;
            default: // the monster
                foreach (var s in new[] { -1f, 1f })
                    Shape(r, p => Sdf.Polygon(p, new[] { new Vector2(s * 0.12f, -0.14f), new Vector2(s * 0.26f, -0.12f), new Vector2(s * 0.24f, -0.33f) }) - 0.01f,
                        c.Lighten(0.5f));
                Shape(r, p => Sdf.RoundBox(p - (head + new Vector2(0, 0.02f)), new Vector2(0.25f, 0.25f), 0.2f), c);
                // A single eye built from the back forwards: white, pupil, then glint.
                r.Fill(p => Sdf.Circle(p, head + new Vector2(0, -0.03f), 0.1f), Rgba.White);
                r.Fill(p => Sdf.Circle(p, head + new Vector2(0.01f, -0.02f), 0.055f), Ink);
                r.Fill(p => Sdf.Circle(p, head + new Vector2(0.03f, -0.045f), 0.018f), Rgba.White);
                Smile(r, head + new Vector2(0, 0.07f), 0.11f);
                break;
        }
    }

    // A part of the head, with a lighter top and a darker lower edge.
    static void Shape(Raster r, Func<Vector2, float> f, Rgba c)
    {
        var top = c.Lighten(0.14f);
        var bottom = c.Darken(0.12f);
        // The blend follows the height in the picture, not in the part, so parts of one colour
        // match where they meet: y -0.16 gives 0.34 and y 0.34 gives 0.84. The clamp holds the end
        // colours beyond half a unit from the centre.
        r.Fill(f, (p, d) => Rgba.Lerp(top, bottom, Math.Clamp(p.Y + 0.5f, 0f, 1f)));
    }

    static void Face(Raster r, Vector2 head, Rgba c, bool nose = false, bool mouth = true)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            r.Fill(p => Sdf.Circle(p, head + new Vector2(s * 0.1f, -0.03f), 0.042f), Ink);
            // The glint's sideways shift ignores s, so both eyes catch the light on the same side
            // instead of mirroring each other.
            r.Fill(p => Sdf.Circle(p, head + new Vector2(s * 0.1f + 0.014f, -0.045f), 0.014f), Rgba.White);
            r.Fill(p => Sdf.Circle(p, head + new Vector2(s * 0.17f, 0.06f), 0.04f), Blush.WithAlpha(0.35f), 0.02f);
        }
        if (nose) r.Fill(p => Sdf.RoundBox(p - (head + new Vector2(0, 0.05f)), new Vector2(0.035f, 0.022f), 0.022f), Ink);
        // Smile keeps only the ring more than 0.01 below its centre, so this mouth spans from 0.06
        // to about 0.134 below the head's centre.
        if (mouth) Smile(r, head + new Vector2(0, 0.05f), 0.07f);
    }

    // The lower half of a ring: a smile.
    static void Smile(Raster r, Vector2 centre, float radius) =>
        r.Fill(p => MathF.Max(MathF.Abs(Sdf.Circle(p, centre, radius)) - 0.014f, centre.Y + 0.01f - p.Y), Ink);
}
