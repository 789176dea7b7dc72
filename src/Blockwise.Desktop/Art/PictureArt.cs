/*
 * Turns a picture name into a function from a point to a colour, and can run that function over a
 * raster. For picks a nested scene, gives it the aspect and pixel size, lets it prepare, and
 * returns a closure that calls its Shade and adds shared light; Paint maps raster coordinates onto
 * that closure. A scene layers shapes from back to front: a shape helper gives a distance that is
 * negative inside, Cover makes it a coverage from 0 to 1, and Over blends the colour in. Shading
 * writes no shared state, and Hash supplies the variety, so the same name and size give the same
 * picture.
 */
using System.Runtime.CompilerServices;
using Jigsaw;

namespace Blockwise.Desktop.Art;

/// <summary>
/// The jigsaw pictures, painted from shapes and gradients in the game's palette: ten scenes, each with distinct
/// regions (sky and ground, near and far, light and shade) and shapes spread over the whole picture, so that every
/// piece of a 6 x 6 cut shows something of its own. A picture is a colour for every point: x runs from 0 to the
/// picture's width over height, y from 0 at the top to 1 at the bottom, so shapes stay round on any shape of picture.
/// </summary>
static class PictureArt
{
    /// <summary>The colour of a picture at a point; <paramref name="aa"/> is the size of a pixel in picture units.</summary>
    public delegate Rgba Shader(float x, float y);

    /// <summary>
    /// The aspect must be above zero, because the closure divides by it to get the share of the
    /// width. The scene's fields are written here, before the closure is returned, and Shade just
    /// reads them afterwards.
    /// </summary>
    public static Shader For(string name, float aspect, float aa)
    {
        // The cast on the first arm gives the switch its type; the other scenes and the null of
        // the default arm convert to it.
        var scene = name switch
        {
            JigsawPictures.Meadow => (Scenery)new Meadow(),
            JigsawPictures.Harbour => new Harbour(),
            JigsawPictures.NightCity => new NightCity(),
            JigsawPictures.Reef => new Reef(),
            JigsawPictures.Peaks => new Peaks(),
            JigsawPictures.Balloons => new Balloons(),
            JigsawPictures.Forest => new Forest(),
            JigsawPictures.Dunes => new Dunes(),
            JigsawPictures.Orbit => new Orbit(),
            JigsawPictures.Tulips => new Tulips(),
            _ => null,
        };
        // An unknown name gives a flat Indigo picture instead of an exception. This early return
        // also skips the light and the vignette below.
        if (scene == null) return (_, _) => Indigo;
        scene.A = aspect;
        // Cover divides by this width, and a zero here would give NaN for a point exactly on an
        // outline, so it is kept at 0.0001 or more.
        scene.Aa = MathF.Max(aa, 1e-4f);
        // Prepare has to come after A is set: NightCity lays buildings until it passes A, and with
        // A still 0 it would stop after a single one.
        scene.Prepare();
        // A warm light from the upper left and a cool shade to the lower right over every scene: no two parts of
        // a flat area (a sky, the sea) have the same shade, so every piece can be told by its colours.
        return (x, y) =>
        {
            var c = scene.Shade(x, y);
            float u = x / aspect;
            // The warm tint weighs 0.16 in the upper left corner, 0.064 in the lower left one and
            // nothing along the right edge. The cool tint on the next line is its mirror image:
            // nothing on the left, 0.064 at the upper right, 0.16 at the lower right.
            c = Rgba.Lerp(c, LightTint, 0.16f * (1f - u) * (1f - 0.6f * y));
            c = Rgba.Lerp(c, ShadeTint, 0.16f * u * (0.4f + 0.6f * y));
            // Brightness falls from 1.06 in the upper left corner to 0.90 in the lower right one.
            // The horizontal position counts a little more (0.55) than the vertical (0.45).
            float light = 1.06f - 0.16f * (0.55f * u + 0.45f * y);
            // Taking the larger of the two offsets makes the darkening follow the rectangular
            // frame rather than a circle. It starts 0.32 from the centre, and the ramp ends at
            // 0.52, just beyond the frame at 0.5.
            float edge = MathF.Max(MathF.Abs(u - 0.5f), MathF.Abs(y - 0.5f));
            float vignette = 1f - 0.18f * Raster.SmoothStep(0.32f, 0.52f, edge);
            // Alpha is forced to 1 last, so a scene's colour comes out opaque whatever alpha its
            // layers left behind. Rounded corners come from the field in Paint, not from here.
            return c.Scale(light * vignette).WithAlpha(1f);
        };
    }

    /// <summary>Paints a picture into a raster, filling it, with corners rounded by the request's radius.</summary>
    public static void Paint(Raster r, ArtRequest req)
    {
        float aspect = r.Width / (float)r.Height;
        // One pixel is 1 / Height in picture units because y runs from 0 to 1 over the height: a
        // raster 500 pixels high gives 0.002. The width plays no part, as x uses the same unit.
        var shade = For(req.Detail, aspect, 1f / r.Height);
        // The request's radius is a share of the shorter side, and the clamp at 0.5 stops at fully
        // round ends. A share of 0.1 with a shorter half side of 1 gives a corner of 0.2 art
        // units.
        float corner = Math.Clamp(req.CornerRadius, 0f, 0.5f) * MathF.Min(r.Half.X, r.Half.Y) * 2f;
        Func<Vector2, float> field = p => Sdf.RoundBox(p, r.Half - new Vector2(r.Aa * 0.5f), corner);
        // Art coordinates have their origin in the middle and run from -Half to +Half, while a
        // shader wants 0 to aspect and 0 to 1. So p.X = -Half.X becomes 0, p.X = 0 becomes aspect
        // / 2, and p.X = Half.X becomes aspect.
        r.Fill(field, (p, _) => shade((p.X + r.Half.X) / (2f * r.Half.X) * aspect, (p.Y + r.Half.Y) / (2f * r.Half.Y)));
    }

    // ---- colours: the look's palette, and the shades the pictures add to it ----

    static Rgba P(Color c) => Rgba.From(c);
    /// <summary>
    /// Static initialisers run in the order they are written. These two groups of colours must
    /// therefore stay above LightTint, LeafClumps, the gradient tables and TulipRows, which copy
    /// them; a table moved above them would hold default colours. White is the palette's text
    /// colour here and is separate from Rgba.White, which the clouds use.
    /// </summary>
    static readonly Rgba Vermillion = P(Palette.Vermillion), White = P(Palette.TextColor), Yellow = P(Palette.Yellow), Warm = P(Palette.Highlight),
        Purple = P(Palette.ReddishPurple), Orange = P(Palette.Orange), SkyBlue = P(Palette.SkyBlue), Blue = P(Palette.Blue), Red = P(Palette.Danger),
        Gold = P(Palette.Accent), Green = P(Palette.BluishGreen), Indigo = P(Palette.Indigo), Rim = P(Palette.Rim), Cell = P(Palette.CellColor),
        Panel = P(Palette.PanelColor), Secondary = P(Palette.SecondaryText), Skin = P(Palette.Skin), Wood = P(Palette.Wood), Frost = P(Palette.Frost);
    static readonly Rgba SkyDay = P(Palette.SkyDay), SkyPale = P(Palette.SkyPale), HorizonGlow = P(Palette.HorizonGlow), Dusk = P(Palette.Dusk),
        Night = P(Palette.Night), Nebula = P(Palette.Nebula), Lagoon = P(Palette.Lagoon), DeepSea = P(Palette.DeepSea), Grass = P(Palette.Grass),
        MeadowGreen = P(Palette.MeadowGreen), Pine = P(Palette.Pine), DeepGreen = P(Palette.DeepGreen), Sand = P(Palette.Sand), Dune = P(Palette.Dune),
        Soil = P(Palette.Soil), Bark = P(Palette.Bark), Brick = P(Palette.Brick), Mountain = P(Palette.Mountain), Stone = P(Palette.Stone),
        Coral = P(Palette.Coral), CloudShade = P(Palette.CloudShade), Peach = P(Palette.Peach), Sunset = P(Palette.Sunset);

    /// <summary>The light over every scene, and the shade across it.</summary>
    static readonly Rgba LightTint = Peach.Lighten(0.3f), ShadeTint = Blue.Darken(0.2f);

    // ---- where the scenes put their things (fixed, so no pixel allocates them) ----

    static readonly (float, float, float)[] MeadowClouds = { (0.2f, 0.12f, 0.12f), (0.5f, 0.21f, 0.08f), (0.9f, 0.1f, 0.07f) };
    /// <summary>
    /// Each tree is a share of the width and a size. The height of its foot is not stored: Meadow
    /// works it out from the near hill's curve, so moving a tree sideways keeps it on the hill.
    /// </summary>
    static readonly (float, float)[] MeadowTrees = { (0.08f, 0.05f), (0.42f, 0.06f), (0.6f, 0.045f), (0.93f, 0.055f) };
    /// <summary>
    /// Cloud entries hold a share of the width, a height and a size. The share goes through X, so
    /// clouds spread over a picture of any width, while the size stays in picture heights and keeps
    /// them round.
    /// </summary>
    static readonly (float, float, float)[] HarbourClouds = { (0.28f, 0.1f, 0.1f), (0.78f, 0.2f, 0.08f) };
    static readonly (float, float)[] Gulls = { (0.45f, 0.13f), (0.52f, 0.17f), (0.86f, 0.06f) };
    /// <summary>
    /// Offsets from the moon's centre and a radius, in picture units rather than shares of the
    /// width, so the craters keep their place on the moon at any aspect.
    /// </summary>
    static readonly (float, float, float)[] MoonCraters = { (-0.025f, -0.02f, 0.018f), (0.03f, 0.015f, 0.013f), (0f, 0.04f, 0.01f) };
    /// <summary>
    /// Share of the width, length of the strand above its root, and the phase of its sway;
    /// different phases keep the strands from bending in step.
    /// </summary>
    static readonly (float, float, float)[] Seaweed = { (0.08f, 0.42f, 0f), (0.14f, 0.3f, 1.5f), (0.9f, 0.5f, 2.2f), (0.96f, 0.34f, 0.7f) };
    static readonly (float, float, float)[] Bubbles = { (0.4f, 0.3f, 0.012f), (0.42f, 0.22f, 0.009f), (0.39f, 0.14f, 0.007f), (0.93f, 0.2f, 0.011f), (0.9f, 0.12f, 0.008f) };
    static readonly (float, float, float)[] PeakClouds = { (0.25f, 0.1f, 0.09f), (0.55f, 0.2f, 0.06f) };
    static readonly (float, float)[] ShorePines = { (0.05f, 0.16f), (0.12f, 0.11f), (0.2f, 0.14f), (0.85f, 0.12f), (0.93f, 0.17f) };
    static readonly (float, float, float)[] BalloonClouds = { (0.12f, 0.08f, 0.09f), (0.62f, 0.3f, 0.11f), (0.9f, 0.52f, 0.08f), (0.35f, 0.55f, 0.07f) };
    /// <summary>
    /// Share of the width at mid height, half thickness, and lean. A trunk shifts sideways by lean
    /// * (y - 0.5), so a positive lean moves its foot right and its top left.
    /// </summary>
    static readonly (float, float, float)[] Trunks = { (0.1f, 0.035f, 0.02f), (0.38f, 0.05f, -0.01f), (0.7f, 0.04f, 0.015f), (0.92f, 0.028f, -0.02f) };
    static readonly (float, float, float, Rgba)[] LeafClumps = { (0.2f, 0.12f, 0.09f, Orange), (0.55f, 0.08f, 0.11f, Vermillion), (0.85f, 0.15f, 0.08f, Yellow), (0.45f, 0.25f, 0.06f, Brick) };
    static readonly (float, float, Rgba)[] FallingLeaves = { (0.3f, 0.4f, Orange), (0.62f, 0.55f, Vermillion), (0.88f, 0.45f, Yellow), (0.15f, 0.62f, Vermillion) };
    /// <summary>
    /// Offsets in units of the mushroom's size from its anchor point, with negative y upwards, so
    /// the spots grow and shrink with the cap.
    /// </summary>
    static readonly (float, float)[] MushroomSpots = { (-0.45f, -0.85f), (0.3f, -1.0f), (0.6f, -0.75f), (-0.05f, -1.15f) };
    static readonly (float, float, float)[] TulipClouds = { (0.15f, 0.1f, 0.09f), (0.45f, 0.2f, 0.07f), (0.75f, 0.08f, 0.06f) };
    /// <summary>
    /// Stops must be in ascending order for Gradient. Below the last one, at 0.5, the sky keeps the
    /// HorizonGlow colour, which is what shows wherever the far hills dip lower than that.
    /// </summary>
    static readonly (float at, Rgba c)[] MeadowSky = { (0f, Indigo), (0.28f, SkyBlue), (0.5f, HorizonGlow) };
    static readonly (float at, Rgba c)[] HarbourSky = { (0f, Dusk), (0.22f, Purple), (0.4f, Peach), (0.46f, HorizonGlow) };
    /// <summary>
    /// These stops are measured by depth, 0 at the horizon and 1 at the bottom edge, not by y as in
    /// the sky tables.
    /// </summary>
    static readonly (float at, Rgba c)[] HarbourSea = { (0f, Peach.Lighten(0.1f)), (0.12f, SkyDay), (0.6f, Blue), (1f, DeepSea) };
    static readonly (float at, Rgba c)[] CitySky = { (0f, Night), (0.45f, Dusk.Darken(0.15f)), (0.7f, Nebula.Darken(0.1f)) };
    /// <summary>
    /// Read at the reflected height 1.64 - y, which runs from 0.82 at the waterline down to 0.64 at
    /// the bottom edge, so just the end of the table shows. The stops equal those of CitySky, and
    /// the two must change together for the reflection to match the sky.
    /// </summary>
    static readonly (float at, Rgba c)[] CityMirrorSky = { (0f, Night), (0.45f, Dusk.Darken(0.15f)), (0.7f, Nebula.Darken(0.1f)) };
    static readonly (float at, Rgba c)[] ReefWater = { (0f, SkyBlue.Lighten(0.25f)), (0.35f, SkyDay.Darken(0.05f)), (0.75f, Blue.Darken(0.25f)), (1f, DeepSea.Darken(0.1f)) };
    static readonly (float at, Rgba c)[] PeakSky = { (0f, SkyBlue), (0.45f, SkyPale), (0.66f, Skin.Lighten(0.2f)) };
    static readonly (float at, Rgba c)[] BalloonSky = { (0f, SkyDay), (0.4f, SkyBlue.Lighten(0.35f)), (0.7f, HorizonGlow.Lighten(0.3f)) };
    static readonly (float at, Rgba c)[] ForestLight = { (0f, Peach.Lighten(0.4f)), (0.45f, Dune.Lighten(0.05f)), (0.75f, Soil.Lighten(0.2f)) };
    static readonly (float at, Rgba c)[] DuneSky = { (0f, Dusk), (0.2f, Purple), (0.42f, Sunset), (0.55f, Gold.Lighten(0.2f)) };
    static readonly (float at, Rgba c)[] SpaceDepth = { (0f, Night), (0.6f, Dusk.Darken(0.4f)), (1f, Night.Lighten(0.05f)) };
    static readonly (float at, Rgba c)[] TulipSky = { (0f, SkyDay), (0.3f, SkyBlue.Lighten(0.3f)), (0.44f, SkyPale.Lighten(0.5f)) };
    static readonly (float, float)[] Buoys = { (0.36f, 0.77f), (0.6f, 0.85f), (0.25f, 0.93f) };
    static readonly (float, float)[] Birds = { (0.36f, 0.06f), (0.41f, 0.1f), (0.45f, 0.05f), (0.6f, 0.09f), (0.66f, 0.13f) };
    /// <summary>
    /// Peak positions as shares of the width. Range also uses position * 100 as the key for a
    /// peak's random height, so moving a peak can change how high it is.
    /// </summary>
    static readonly float[] FarPeaks = { 0.15f, 0.48f, 0.8f }, MidPeaks = { 0.3f, 0.66f, 0.98f }, NearPeaks = { 0.05f, 0.45f, 0.86f };
    /// <summary>
    /// Stripes take these colours in turn by index modulo the length; adding one shifts the colours
    /// of the whole field.
    /// </summary>
    static readonly Rgba[] TulipRows = { Vermillion, Yellow, Purple, Orange, Red, White };

    // ---- helpers ----

    /// <summary>Exact distance to a closed polygon whose corners sit on the stack.</summary>
    static float Poly(Vector2 p, ReadOnlySpan<Vector2> v) => Sdf.Polygon(p, v);

    /// <summary>
    /// Coverage is 0.5 on the outline, 1 from half of aa inside it and 0 from half of aa outside.
    /// With aa = 0.002 and d = 0.0005 it is 0.5 - 0.25 = 0.25. The width aa must be above zero;
    /// callers pass a multiple of the pixel size where they want a softer edge.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Cover(float d, float aa) => Math.Clamp(0.5f - d / aa, 0f, 1f);

    /// <summary>A colour laid over another with a coverage (the top colour's own alpha counts too).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Rgba Over(Rgba under, Rgba top, float cover) => cover <= 0f ? under : Rgba.Lerp(under, top.WithAlpha(under.A), Math.Clamp(top.A * cover, 0f, 1f));

    /// <summary>
    /// Needs at least one stop, with positions ascending. Values before the first stop or after the
    /// last take that stop's colour, so callers need not clamp t.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Rgba Gradient(float t, (float at, Rgba c)[] stops)
    {
        if (t <= stops[0].at) return stops[0].c;
        for (int i = 1; i < stops.Length; i++)
            if (t <= stops[i].at)
            {
                // The floor on the divisor keeps two stops at the same position from dividing by
                // zero.
                float k = (t - stops[i - 1].at) / MathF.Max(stops[i].at - stops[i - 1].at, 1e-5f);
                // The smooth weight flattens out at each stop, so no crease shows where two spans
                // meet. In MeadowSky, t = 0.07 gives k = 0.25 and a weight of 0.0625 * 2.5 = 0.156
                // towards SkyBlue.
                return Rgba.Lerp(stops[i - 1].c, stops[i].c, k * k * (3f - 2f * k));
            }
        return stops[^1].c;
    }

    /// <summary>
    /// A repeatable pseudo-random number from 0 up to but not including 1 for a pair of whole
    /// coordinates. Callers use different seeds on the same cell to get unrelated values for
    /// colour, position and size. Negative coordinates are fine.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Hash(int x, int y, int seed)
    {
        // The products are meant to overflow and wrap, as int arithmetic does in C#'s default
        // unchecked context. The shifts and xors below then mix high bits into low ones, so
        // neighbouring cells do not get similar values.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // Twenty-four bits are what a float can hold exactly, so the largest result is 16777215 /
        // 16777216 and rounding cannot lift it to 1.
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Smooth value noise, about 0 to 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Noise(float x, float y, int seed)
    {
        // Floor, not a plain cast, because a cast rounds towards zero: x = -0.3 must fall in cell
        // -1 with a fraction of 0.7, or the pattern would break at zero.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        // The fractions are smoothed so that the slope is zero at the cell borders; with plain
        // fractions the grid would show as creases.
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(xi, yi, seed), b = Hash(xi + 1, yi, seed), c = Hash(xi, yi + 1, seed), d = Hash(xi + 1, yi + 1, seed);
        // This is bilinear blending of the four corner values, multiplied out. At fx = fy = 1 it
        // reduces to d, and at fx = fy = 0 to a, so adjoining cells agree along their shared
        // border.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>
    /// Sums layers of Noise, each with half the strength and about twice the detail of the one
    /// before, and divides by the total strength so the result keeps Noise's range. Four octaves
    /// add up to 0.9375. At least one octave is needed, or the division is 0 / 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Fbm(float x, float y, int seed, int octaves = 4)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (int i = 0; i < octaves; i++)
        {
            sum += Noise(x, y, seed + i * 17) * amp;
            norm += amp;
            // A factor slightly off 2, together with a new seed per octave, keeps the grids of the
            // layers from lining up on the same points.
            x *= 2.03f; y *= 2.03f; amp *= 0.5f;
        }
        return sum / norm;
    }

    /// <summary>
    /// A true distance, negative inside. With r = 0 it is simply the distance to the centre, which
    /// Balloon uses for its highlight.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>
    /// Zero on the outline but only approximate elsewhere, since the scaled distance is multiplied
    /// by the smaller radius. With radii 0.1 and 0.05, a point 0.01 beyond the long tip reports
    /// 0.005, so edges come out softer at the tips of long ellipses. Both radii must be above zero.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        return (MathF.Sqrt(dx * dx + dy * dy) - 1f) * MathF.Min(rx, ry);
    }

    /// <summary>
    /// The sizes are half extents measured from the centre: hx = 0.045 makes a box 0.09 wide.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Box(float x, float y, float cx, float cy, float hx, float hy, float round = 0f) =>
        Sdf.RoundBox(new Vector2(x - cx, y - cy), new Vector2(hx, hy), round);

    /// <summary>
    /// A line with rounded ends, where r is half its thickness.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Segment(float x, float y, float ax, float ay, float bx, float by, float r) =>
        Sdf.Segment(new Vector2(x, y), new Vector2(ax, ay), new Vector2(bx, by), r);

    /// <summary>A puffy cloud: a row of overlapping circles with a flat-ish base.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Cloud(float x, float y, float cx, float cy, float size)
    {
        // A point outside this box gets 1, far above a pixel's size, so callers treat it as not
        // covered. The parts reach at most 0.87 of the size sideways and 0.6 upwards, well within
        // the box, so it cuts nothing off.
        if (MathF.Abs(x - cx) > size * 1.4f || MathF.Abs(y - cy) > size) return 1f;
        float d = Circle(x, y, cx, cy - size * 0.18f, size * 0.42f);
        d = MathF.Min(d, Circle(x, y, cx - size * 0.5f, cy, size * 0.3f));
        d = MathF.Min(d, Circle(x, y, cx + size * 0.55f, cy + size * 0.02f, size * 0.32f));
        d = MathF.Min(d, Circle(x, y, cx + size * 0.18f, cy - size * 0.05f, size * 0.36f));
        d = MathF.Min(d, Box(x, y, cx, cy + size * 0.14f, size * 0.7f, size * 0.16f, size * 0.14f));
        return d;
    }

    /// <summary>
    /// White at half the size above the cloud's centre, CloudShade at half the size below it, and a
    /// clamp beyond, so each cloud is lit from above whatever its height in the picture.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Rgba CloudColour(float y, float cy, float size) => Rgba.Lerp(Rgba.White, CloudShade, Math.Clamp((y - cy + size * 0.5f) / size, 0f, 1f));

    /// <summary>A field of small stars; twinkle size and brightness from a hash per cell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Stars(float x, float y, float cell, int seed, out float bright)
    {
        // The plane is split into square cells with at most one star each, so looking at the
        // point's own cell is enough. That holds because a star cannot cross its cell's border:
        // its centre lies between 0.2 and 0.8 of the cell and its radius is at most 0.084 of it.
        int cx = (int)MathF.Floor(x / cell), cy = (int)MathF.Floor(y / cell);
        float h = Hash(cx, cy, seed);
        bright = 0f;
        // About 45 cells in 100 stay empty; they return a distance of 1 and a brightness of 0. The
        // surviving h, up to 0.55, also sets the radius below, from 0.04 to 0.084 of the cell.
        if (h > 0.55f) return 1f;
        float sx = (cx + 0.2f + 0.6f * Hash(cx, cy, seed + 1)) * cell, sy = (cy + 0.2f + 0.6f * Hash(cx, cy, seed + 2)) * cell;
        bright = 0.4f + 0.6f * Hash(cx, cy, seed + 3);
        return Circle(x, y, sx, sy, cell * (0.04f + 0.08f * h));
    }

    /// <summary>One scene: its layers, from the back to the front, for one point.</summary>
    abstract class Scenery
    {
        /// <summary>The picture's width over its height, and a pixel's size.</summary>
        public float A, Aa;
        /// <summary>
        /// Runs once, after A and Aa are set and before the first Shade. Anything that depends on
        /// the aspect and is costly to build per pixel belongs here.
        /// </summary>
        public virtual void Prepare() { }
        /// <summary>
        /// Called for single points, so an override must depend on nothing but the point and the
        /// prepared fields. x runs from 0 to A and y from 0 to 1.
        /// </summary>
        public abstract Rgba Shade(float x, float y);
        /// <summary>Across the picture as a share of its width.</summary>
        protected float U(float x) => x / A;
        /// <summary>
        /// Turns a share of the width into an x coordinate, the inverse of U. Positions go through
        /// it, while most sizes are used as they stand, so a wider picture spreads things out
        /// without stretching them.
        /// </summary>
        protected float X(float u) => u * A;
    }

    // ---- 1: a meadow at sunrise ----

    sealed class Meadow : Scenery
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Rgba Shade(float x, float y)
        {
            float u = U(x);
            var c = Gradient(y, MeadowSky);
            c = Rgba.Lerp(c, Nebula.Lighten(0.35f), 0.2f * (1f - u) * (1f - y * 1.6f));
            // The sun with its halo.
            float sun = Circle(x, y, X(0.74f), 0.27f, 0.085f);
            // The halo has full strength over the disc, because the distance is held at zero
            // there, and fades exponentially outside: 0.05 beyond the edge it is 0.55 * e^-0.7,
            // about 0.27.
            c = Over(c, HorizonGlow.Lighten(0.4f), 0.55f * MathF.Exp(-MathF.Max(sun, 0f) * 14f));
            c = Over(c, Gold, Cover(sun, Aa));
            foreach (var (cx, cy, s) in MeadowClouds)
            {
                float d = Cloud(x, y, X(cx), cy, s);
                // The edge is two pixels wide for a softer cloud, and that coverage reaches zero
                // at d = Aa, so the test skips the blend without losing part of the edge.
                if (d < Aa) c = Over(c, CloudColour(y, cy, s), Cover(d, Aa * 2f));
            }
            // Far hills, near hills, the field.
            float far = y - (0.5f + 0.045f * MathF.Sin(u * 6.1f + 1.3f) + 0.02f * MathF.Sin(u * 13f));
            // far is positive below the ridge line, which is the inside of the hill, so it is
            // negated to fit Cover's convention. The near hill and the field do the same.
            c = Over(c, Rgba.Lerp(Mountain.Lighten(0.1f), Lagoon.Lighten(0.2f), Math.Clamp((y - 0.45f) * 6f, 0f, 1f)), Cover(-far, Aa));
            // The house and the trees repeat this curve with their own share of the width so that
            // they stand on the hill; change the formula in all three places. For the house, at
            // 0.24, it gives 0.6 + 0.06 * sin(3.232), about 0.595.
            float nearTop = 0.6f + 0.06f * MathF.Sin(u * 4.3f + 2.2f);
            float near = y - nearTop;
            var green = Rgba.Lerp(Green.Lighten(0.15f), Green.Darken(0.2f), Math.Clamp((y - nearTop) * 5f, 0f, 1f));
            c = Over(c, green, Cover(-near, Aa));
            // A little house on the near hill, and trees.
            float houseX = X(0.24f), houseY = 0.6f + 0.06f * MathF.Sin(0.24f * 4.3f + 2.2f);
            c = Over(c, Sand.Lighten(0.4f), Cover(Box(x, y, houseX, houseY - 0.03f, 0.045f, 0.032f), Aa));
            // The corners live on the stack, because a heap array here would be allocated for each
            // pixel.
            Span<Vector2> roof = stackalloc Vector2[] { new(houseX - 0.062f, houseY - 0.058f), new(houseX, houseY - 0.11f), new(houseX + 0.062f, houseY - 0.058f) };
            c = Over(c, Vermillion, Cover(Poly(new Vector2(x, y), roof), Aa));
            c = Over(c, Soil.Darken(0.15f), Cover(Box(x, y, houseX + 0.015f, houseY - 0.012f, 0.011f, 0.018f), Aa));
            c = Over(c, SkyBlue, Cover(Box(x, y, houseX - 0.022f, houseY - 0.035f, 0.01f, 0.01f), Aa));
            foreach (var (tu, size) in MeadowTrees)
            {
                float tx = X(tu), ty = 0.6f + 0.06f * MathF.Sin(tu * 4.3f + 2.2f) + 0.01f;
                c = Over(c, Bark, Cover(Box(x, y, tx, ty - size * 0.6f, size * 0.12f, size * 0.6f), Aa));
                float crown = MathF.Min(Circle(x, y, tx, ty - size * 1.5f, size * 0.7f), Circle(x, y, tx + size * 0.35f, ty - size * 1.2f, size * 0.5f));
                c = Over(c, Rgba.Lerp(Grass.Darken(0.05f), Pine.Darken(0.3f), Math.Clamp((x - tx + size) / (2f * size), 0f, 1f)), Cover(crown, Aa));
            }
            // The field in front, with a winding path and flowers.
            float fieldTop = 0.79f + 0.025f * MathF.Sin(u * 9f);
            float field = y - fieldTop;
            c = Over(c, Rgba.Lerp(MeadowGreen, MeadowGreen.Darken(0.3f), Math.Clamp((y - fieldTop) * 4f, 0f, 1f)), Cover(-field, Aa));
            // The swing is multiplied by the distance below 0.55, so the path is nearly straight
            // at the hill and winds by almost 0.12 of the width at the bottom edge, which reads as
            // perspective. Its half width on the next line grows in the same way.
            float pathCentre = X(0.5f + 0.12f * MathF.Sin(y * 11f) * (y - 0.55f) * 2.2f);
            float pathHalf = 0.012f + 0.11f * MathF.Max(y - nearTop, 0f);
            // The larger of two distances keeps what lies inside both: here the band around the
            // path's centre, and the part more than 0.02 below the hill's crest.
            float path = MathF.Max(MathF.Abs(x - pathCentre) - pathHalf, nearTop + 0.02f - y);
            c = Over(c, Rgba.Lerp(Sand, Sand.Darken(0.15f), Math.Clamp((y - 0.6f) * 2.5f, 0f, 1f)), Cover(path, Aa));
            if (field > 0f && path > 0.01f)
            {
                float cell = 0.045f;
                int fx = (int)MathF.Floor(x / cell), fy = (int)MathF.Floor(y / cell);
                float h = Hash(fx, fy, 7);
                // One flower per cell, its centre between 0.25 and 0.75 of the cell. With a radius
                // of 0.2 it cannot reach a neighbouring cell, so testing the point's own cell is
                // enough.
                float px = (fx + 0.25f + 0.5f * Hash(fx, fy, 8)) * cell, py = (fy + 0.25f + 0.5f * Hash(fx, fy, 9)) * cell;
                var petal = h < 0.33f ? Vermillion : h < 0.66f ? Yellow : Purple;
                c = Over(c, petal, Cover(Circle(x, y, px, py, cell * 0.2f), Aa));
                c = Over(c, Warm, Cover(Circle(x, y, px, py, cell * 0.07f), Aa));
            }
            return c;
        }
    }

    // ---- 2: a harbour with a lighthouse ----

    sealed class Harbour : Scenery
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Rgba Shade(float x, float y)
        {
            float u = U(x);
            var c = Gradient(y, HarbourSky);
            float sun = Circle(x, y, X(0.62f), 0.42f, 0.07f);
            c = Over(c, HorizonGlow.Lighten(0.2f), 0.5f * MathF.Exp(-MathF.Max(sun, 0f) * 12f));
            c = Over(c, Gold.Lighten(0.2f), Cover(sun, Aa));
            foreach (var (cx, cy, s) in HarbourClouds)
            {
                float d = Cloud(x, y, X(cx), cy, s);
                // These clouds shade from light to dark purple rather than through CloudColour, to
                // suit the evening sky behind them.
                if (d < Aa) c = Over(c, Rgba.Lerp(Purple.Lighten(0.8f), Purple.Darken(0.1f), Math.Clamp((y - cy + s * 0.4f) / s, 0f, 1f)), Cover(d, Aa * 2f));
            }
            // Gulls.
            foreach (var (gx, gy) in Gulls)
            {
                float wing = MathF.Min(Segment(x, y, X(gx) - 0.03f, gy - 0.012f, X(gx), gy, 0.004f), Segment(x, y, X(gx), gy, X(gx) + 0.03f, gy - 0.012f, 0.004f));
                c = Over(c, Dusk.Darken(0.2f), Cover(wing, Aa));
            }
            const float horizon = 0.45f;
            // The sea replaces what has been painted so far, so it must come after the sky and the
            // sun and before the rock and the boats. The sun reaches down to 0.49 and is cut at
            // the horizon by this.
            if (y > horizon)
            {
                float depth = (y - horizon) / (1f - horizon);
                var sea = Gradient(depth, HarbourSea);
                float wave = MathF.Sin(x * (40f + depth * 10f) + MathF.Sin(y * 90f) * 1.5f + y * 160f) * MathF.Sin(y * 120f);
                // Just the crests of the wave show, where the product of sines exceeds 0.55. The
                // blend grows towards the viewer, to at most 0.45 * 0.65, about 0.29, at the
                // bottom edge.
                sea = Rgba.Lerp(sea, SkyPale, Math.Clamp(wave - 0.55f, 0f, 1f) * (0.35f + 0.3f * depth));
                // The sun's path on the water.
                sea = Rgba.Lerp(sea, HorizonGlow, 0.5f * MathF.Exp(-MathF.Abs(x - X(0.62f)) * (30f - 14f * depth)) * MathF.Max(0f, 1f - depth * 1.6f) * Math.Clamp(wave + 0.6f, 0f, 1f));
                c = sea;
            }
            // The rock and the lighthouse on the left.
            float rock = Ellipse(x, y, X(0.12f), 0.62f, X(0.22f), 0.1f);
            // Cutting the ellipse at y = 0.55 gives the rock a flat top for the tower, whose foot
            // at 0.58 lies within the rock.
            c = Over(c, Rgba.Lerp(Stone, Stone.Darken(0.3f), Math.Clamp((y - 0.55f) * 8f, 0f, 1f)), Cover(MathF.Max(rock, 0.55f - y), Aa));
            // The half width tapers from 0.038 at the foot, y = 0.58, to about 0.026 at the top, y
            // = 0.24.
            float towerHalf = 0.038f - (0.58f - y) * 0.035f;
            float tower = MathF.Max(MathF.Abs(x - X(0.14f)) - towerHalf, MathF.Max(y - 0.58f, 0.24f - y));
            // The tower is 0.34 high, so stripes of 0.068 make five: white, vermillion, white,
            // vermillion, white from the top.
            var stripe = ((int)MathF.Floor((y - 0.24f) / 0.068f) & 1) == 0 ? White : Vermillion;
            c = Over(c, stripe, Cover(tower, Aa));
            c = Over(c, Rim, Cover(Box(x, y, X(0.14f), 0.215f, 0.034f, 0.028f, 0.006f), Aa));
            c = Over(c, Warm, Cover(Box(x, y, X(0.14f), 0.215f, 0.022f, 0.018f), Aa));
            Span<Vector2> beam = stackalloc Vector2[] { new(X(0.14f), 0.21f), new(X(0.62f), 0.13f), new(X(0.62f), 0.27f) };
            c = Over(c, Warm.WithAlpha(0.22f), Cover(Poly(new Vector2(x, y), beam), Aa * 6f));
            // Two boats, and buoys bobbing on the open water.
            c = Boat(c, x, y, X(0.5f), 0.6f, 0.06f, Yellow, Soil.Darken(0.15f));
            c = Boat(c, x, y, X(0.8f), 0.71f, 0.085f, White, DeepSea);
            foreach (var (bu, by) in Buoys)
            {
                float buoy = MathF.Max(Circle(x, y, X(bu), by, 0.022f), y - by - 0.006f);
                c = Over(c, ((int)MathF.Floor((x - X(bu)) / 0.015f) & 1) == 0 ? Red : White, Cover(buoy, Aa));
                c = Over(c, Bark, Cover(Segment(x, y, X(bu), by - 0.02f, X(bu), by - 0.05f, 0.003f), Aa));
            }
            // The pier at the lower right with its posts.
            float deck = Box(x, y, X(0.86f), 0.86f, X(0.2f), 0.015f);
            c = Over(c, Wood.Darken(0.15f), Cover(deck, Aa));
            for (int i = 0; i < 4; i++)
            {
                float px = X(0.7f + i * 0.1f);
                c = Over(c, Bark, Cover(Box(x, y, px, 0.93f, 0.009f, 0.07f), Aa));
            }
            c = Over(c, Cell.WithAlpha(0.35f), Cover(Box(x, y, X(0.86f), 0.878f, X(0.2f), 0.004f), Aa));
            return c;
        }

        /// <summary>
        /// Draws mast, sails and hull in that order, so the hull covers the foot of the mast. Edges
        /// use a fixed width of 0.0015 because this static method has no access to the scene's Aa.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static Rgba Boat(Rgba c, float x, float y, float bx, float by, float s, Rgba sail, Rgba hull)
        {
            // Points outside this box return unchanged and skip three polygon tests. It has to
            // enclose the boat: the mast reaches about 2.09 s above the waterline and the hull
            // 0.35 s below it, so a larger part needs a larger box.
            if (MathF.Abs(x - bx) > s * 1.2f || y < by - s * 2.2f || y > by + s * 0.5f) return c;
            var p = new Vector2(x, y);
            Span<Vector2> body = stackalloc Vector2[] { new(bx - s, by), new(bx + s, by), new(bx + s * 0.7f, by + s * 0.35f), new(bx - s * 0.7f, by + s * 0.35f) };
            Span<Vector2> main = stackalloc Vector2[] { new(bx + s * 0.05f, by - s * 2f), new(bx + s * 0.05f, by - s * 0.12f), new(bx + s * 0.85f, by - s * 0.12f) };
            Span<Vector2> jib = stackalloc Vector2[] { new(bx - s * 0.05f, by - s * 1.7f), new(bx - s * 0.05f, by - s * 0.12f), new(bx - s * 0.7f, by - s * 0.12f) };
            c = Over(c, hull.Darken(0.1f), Cover(Sdf.Segment(p, new Vector2(bx, by), new Vector2(bx, by - s * 2.05f), s * 0.04f), 0.0015f));
            c = Over(c, sail, Cover(Poly(p, main), 0.0015f));
            c = Over(c, sail.Darken(0.15f), Cover(Poly(p, jib), 0.0015f));
            c = Over(c, hull, Cover(Poly(p, body), 0.0015f));
            return c;
        }
    }

    // ---- 3: a city at night ----

    sealed class NightCity : Scenery
    {
        (float left, float right, float top, Rgba colour, int seed)[] buildings;

        /// <summary>
        /// Places buildings from left to right with a gap of 0.006 until the row passes the right
        /// edge, once, so that Shade need not rebuild it. Widths run from 0.09 to 0.17 and tops
        /// from 0.34 to 0.64. A square picture gets between 6 and 11 buildings.
        /// </summary>
        public override void Prepare()
        {
            var list = new List<(float, float, float, Rgba, int)>();
            var palette = new[] { Cell, Indigo, Dusk, Indigo.Darken(0.1f), Dusk.Darken(0.05f) };
            // Starting left of the picture leaves no strip of bare sky at the left edge.
            float at = -0.02f;
            int i = 0;
            while (at < A)
            {
                float w = 0.09f + 0.08f * Hash(i, 1, 31);
                float top = 0.34f + 0.3f * Hash(i, 2, 31);
                list.Add((at, at + w, top, palette[i % palette.Length], i));
                at += w + 0.006f;
                i++;
            }
            buildings = list.ToArray();
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public override Rgba Shade(float x, float y)
        {
            float u = U(x);
            var c = Gradient(y, CitySky);
            c = Rgba.Lerp(c, DeepSea.Lighten(0.05f), 0.35f * u * (1f - y));
            float star = Stars(x, y, 0.05f, 11, out float bright);
            // Stars go down before the moon and the skyline, so both cover them. The height limit
            // keeps them out of the glow near the waterline.
            if (y < 0.6f) c = Over(c, Warm, Cover(star, Aa) * bright);
            // The moon with its craters.
            float moon = Circle(x, y, X(0.2f), 0.16f, 0.08f);
            c = Over(c, CloudShade.Lighten(0.2f), 0.35f * MathF.Exp(-MathF.Max(moon, 0f) * 18f));
            c = Over(c, Rgba.Lerp(Warm.Lighten(0.4f), Warm.Darken(0.15f), Math.Clamp((x - X(0.2f) + 0.08f) * 6f, 0f, 1f)), Cover(moon, Aa));
            foreach (var (dx, dy, r) in MoonCraters)
                c = Over(c, Warm.Darken(0.25f), Cover(Circle(x, y, X(0.2f) + dx, 0.16f + dy, r), Aa) * (moon < 0 ? 1f : 0f));
            const float water = 0.82f;
            if (y < water) c = Skyline(c, x, y, false);
            else
            {
                // The river mirrors the skyline, broken by ripples.
                float ripple = 0.006f * MathF.Sin(y * 260f + MathF.Sin(x * 40f) * 2f);
                // A point in the water looks up the point as far above the waterline as it is
                // below: y = 0.9 reads the skyline at 0.74. The ripple shifts x by at most 0.006,
                // which breaks up the vertical edges.
                var mirror = Skyline(Gradient(2f * water - y, CityMirrorSky), x + ripple, 2f * water - y, true);
                // The water darkens the reflection by 0.35 at the waterline and 0.75 at the bottom
                // edge.
                c = Rgba.Lerp(mirror, Night, 0.35f + 0.4f * (y - water) / (1f - water));
                c = Over(c, Mountain.Lighten(0.3f), Math.Clamp(MathF.Sin(y * 260f + x * 3f) - 0.85f, 0f, 1f) * 2f);
            }
            return c;
        }

        /// <summary>
        /// Draws the buildings over c at one point. Shade calls it for the city and again with a
        /// reflected y for the river, so nothing in it may depend on the point being above the
        /// water.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Rgba Skyline(Rgba c, float x, float y, bool mirrored)
        {
            foreach (var (left, right, top, colour, seed) in buildings)
            {
                if (x < left - Aa || x > right + Aa) continue;
                // A building has left, right and top limits but no bottom; it is Shade's switch to
                // the river at the waterline that ends it.
                float d = MathF.Max(MathF.Max(left - x, x - right), top - y);
                // Buildings 1, 4, 7 and so on get a thin mast 0.09 high and a pointed roof. The
                // roof's half width grows from nothing at 0.05 above the wall to a quarter of the
                // building's width where it meets the wall.
                if (seed % 3 == 1)
                {
                    // A spire on some of the towers.
                    float mid = (left + right) / 2f;
                    d = MathF.Min(d, MathF.Max(MathF.Abs(x - mid) - 0.004f, MathF.Max(top - 0.09f - y, y - top)));
                    d = MathF.Min(d, MathF.Max(MathF.Abs(x - mid) - (right - left) * 0.25f * (y - top + 0.05f) / 0.05f, MathF.Max(top - 0.05f - y, y - top)));
                }
                if (d > Aa) continue;
                var wall = Rgba.Lerp(colour.Lighten(0.08f), colour.Darken(0.2f), Math.Clamp((x - left) / (right - left), 0f, 1f));
                c = Over(c, wall, Cover(d, Aa));
                // Windows in a grid, some lit.
                float wx = (x - left) / 0.022f, wy = (y - top - 0.02f) / 0.03f;
                // Windows start 0.02 below the roof and keep 0.008 clear of both sides. Positive
                // wx and wy also matter for the casts below, which round towards zero.
                if (wy > 0f && x > left + 0.008f && x < right - 0.008f)
                {
                    int ix = (int)wx, iy = (int)wy;
                    float fx = wx - ix, fy = wy - iy;
                    if (fx > 0.25f && fx < 0.75f && fy > 0.2f && fy < 0.75f)
                    {
                        float lit = Hash(ix, iy, seed * 13 + 5);
                        // Of the panes, about 15 in 100 are SkyBlue, 30 Gold and the rest a
                        // darkened wall colour. The choice depends on the window's indices and the
                        // building's seed, so a window is lit alike in the river and in the city.
                        var glass = lit > 0.55f ? (lit > 0.85f ? SkyBlue : Gold) : colour.Darken(0.3f);
                        c = Over(c, mirrored ? glass.Scale(0.8f) : glass, 1f);
                    }
                }
            }
            return c;
        }
    }

    // ---- 4: a coral reef ----

    sealed class Reef : Scenery
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Rgba Shade(float x, float y)
        {
            float u = U(x);
            var c = Gradient(y, ReefWater);
            // Light falling in shafts from the surface.
            float shaft = MathF.Pow(MathF.Max(0f, MathF.Sin((x + y * 0.35f) * 17f)), 6f) * (1f - y);
            c = Over(c, Frost.Lighten(0.3f), 0.25f * shaft);
            c = Over(c, Rgba.White, 0.5f * Math.Clamp(MathF.Sin(x * 60f + MathF.Sin(x * 13f) * 3f) - 0.6f, 0f, 1f) * MathF.Max(0f, 1f - y * 12f));
            // The sandy floor with ripples.
            float floor = 0.8f + 0.035f * MathF.Sin(u * 5f + 1f);
            if (y > floor - Aa)
            {
                var sand = Rgba.Lerp(Sand, Sand.Darken(0.3f), Math.Clamp((y - floor) * 4f, 0f, 1f));
                sand = Rgba.Lerp(sand, Sand.Lighten(0.6f), 0.35f * Math.Clamp(MathF.Sin(x * 70f + y * 30f) - 0.3f, 0f, 1f));
                // The sand is finished first and laid over the water once, so its ripples and its
                // shading share one soft edge along the floor line.
                c = Over(c, sand, Cover(floor - y, Aa));
            }
            // Seaweed swaying up from the floor.
            foreach (var (su, h, ph) in Seaweed)
            {
                // The root at 0.86 lies below the lowest point of the floor line, 0.835, so a
                // strand starts in the sand wherever it is placed.
                float baseY = 0.86f, top = baseY - h;
                if (y < top || y > baseY) continue;
                // The sway is scaled by the height above the root: none at the root, up to 0.03 at
                // the tip. The half width on the next line goes the other way, from 0.012 at the
                // root to 0.0048 at the tip.
                float sway = X(su) + 0.03f * MathF.Sin((baseY - y) * 14f + ph) * (baseY - y) / h;
                float width = 0.012f * (0.4f + 0.6f * (y - top) / h);
                c = Over(c, Rgba.Lerp(Grass.Lighten(0.15f), Pine.Darken(0.2f), (y - top) / h), Cover(MathF.Abs(x - sway) - width, Aa));
            }
            // Corals: a branching orange one, a pink round one, a purple fan.
            c = Branches(c, x, y, X(0.3f), 0.84f);
            float brain = Ellipse(x, y, X(0.62f), 0.84f, 0.12f, 0.08f);
            if (brain < Aa)
            {
                float groove = MathF.Sin((x - X(0.62f)) * 90f + MathF.Sin(y * 80f) * 2f);
                c = Over(c, Rgba.Lerp(Coral, Coral.Darken(0.3f), Math.Clamp(groove * 0.5f + 0.5f, 0f, 1f)), Cover(MathF.Max(brain, y - 0.84f - 0.02f), Aa));
            }
            float fan = Ellipse(x, y, X(0.8f), 0.7f, 0.1f, 0.13f);
            if (fan < Aa && y < 0.8f)
            {
                // The veins are rays: the angle is taken from a point at y = 0.84, below the fan's
                // visible part, so the lines spread upwards from a common foot.
                float veins = MathF.Abs(MathF.Sin(MathF.Atan2(y - 0.84f, x - X(0.8f)) * 22f));
                c = Over(c, Rgba.Lerp(Purple, Nebula, veins), Cover(fan, Aa) * (0.6f + 0.4f * veins));
            }
            // Fish of four kinds.
            c = Fish(c, x, y, X(0.22f), 0.25f, 0.06f, Orange, White, false);
            c = Fish(c, x, y, X(0.7f), 0.16f, 0.045f, Yellow, Blue, true);
            c = Fish(c, x, y, X(0.55f), 0.45f, 0.07f, SkyBlue, Yellow, false);
            c = Fish(c, x, y, X(0.15f), 0.58f, 0.04f, Vermillion, White, true);
            c = Fish(c, x, y, X(0.85f), 0.4f, 0.035f, Purple, White, true);
            // Bubbles rising.
            foreach (var (bu, by, r) in Bubbles)
            {
                float ring = MathF.Abs(Circle(x, y, X(bu), by, r)) - 0.0025f;
                c = Over(c, Frost.Lighten(0.5f), Cover(ring, Aa) * 0.8f);
            }
            return c;
        }

        /// <summary>
        /// The coral is the nearest of six thick line segments, so they merge into one shape with a
        /// single colour ramp, Peach at the tips and Vermillion at the foot.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static Rgba Branches(Rgba c, float x, float y, float bx, float by)
        {
            if (MathF.Abs(x - bx) > 0.16f || y < by - 0.3f || y > by + 0.01f) return c;
            float d = Segment(x, y, bx, by, bx, by - 0.2f, 0.016f);
            d = MathF.Min(d, Segment(x, y, bx, by - 0.08f, bx - 0.09f, by - 0.2f, 0.013f));
            d = MathF.Min(d, Segment(x, y, bx - 0.09f, by - 0.2f, bx - 0.1f, by - 0.26f, 0.011f));
            d = MathF.Min(d, Segment(x, y, bx, by - 0.12f, bx + 0.1f, by - 0.22f, 0.013f));
            d = MathF.Min(d, Segment(x, y, bx + 0.1f, by - 0.22f, bx + 0.13f, by - 0.27f, 0.01f));
            d = MathF.Min(d, Segment(x, y, bx, by - 0.2f, bx + 0.02f, by - 0.28f, 0.011f));
            return Over(c, Rgba.Lerp(Peach, Vermillion, Math.Clamp((y - by + 0.3f) / 0.3f, 0f, 1f)), Cover(d, 0.002f));
        }

        /// <summary>
        /// Works in the fish's own coordinates, where the head points to positive x. The left flag
        /// mirrors the point rather than the shape, so tail, stripe and eye need no second version.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static Rgba Fish(Rgba c, float x, float y, float fx, float fy, float s, Rgba body, Rgba stripe, bool left)
        {
            if (MathF.Abs(x - fx) > s * 1.8f || MathF.Abs(y - fy) > s) return c;
            float dir = left ? -1f : 1f;
            float lx = (x - fx) * dir;
            var p = new Vector2(lx, y - fy);
            float torso = Ellipse(lx, y, 0f, fy, s, s * 0.55f);
            Span<Vector2> tail = stackalloc Vector2[] { new(-s * 0.8f, 0f), new(-s * 1.6f, -s * 0.55f), new(-s * 1.6f, s * 0.55f) };
            float tailD = Poly(p, tail);
            c = Over(c, body.Darken(0.15f), Cover(tailD, 0.002f));
            c = Over(c, body, Cover(torso, 0.002f));
            // The stripe is limited to the torso by taking the larger of the two distances;
            // without that it would run past the back and belly.
            float band = MathF.Max(MathF.Abs(lx + s * 0.1f) - s * 0.12f, torso);
            c = Over(c, stripe, Cover(band, 0.002f));
            c = Over(c, Panel, Cover(Circle(lx, y, s * 0.5f, fy - s * 0.1f, s * 0.1f), 0.002f));
            return c;
        }
    }

    // ---- 5: snowy peaks over a lake ----

    sealed class Peaks : Scenery
    {
        /// <summary>
        /// The waterline. PeakSky ends at the same height, and Land sets its green bank relative to
        /// it.
        /// </summary>
        const float Shore = 0.66f;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public override Rgba Shade(float x, float y)
        {
            if (y <= Shore) return Land(x, y, false);
            // The lake mirrors the mountains, darker and rippled.
            float depth = (y - Shore) / (1f - Shore);
            float ripple = 0.004f * MathF.Sin(y * 300f) * (0.3f + depth);
            // Depth is multiplied by 1.2, so the reflection is squeezed: the bottom edge reads the
            // land at 0.66 - 0.408, about 0.25. The highest parts of the scene are thus not
            // mirrored.
            var mirror = Land(x + ripple, Shore - (y - Shore) * 1.2f, true);
            var lake = Rgba.Lerp(mirror, DeepSea, 0.3f + 0.45f * depth);
            lake = Rgba.Lerp(lake, Frost, 0.3f * Math.Clamp(MathF.Sin(y * 300f + x * 20f) - 0.7f, 0f, 1f) * 3f * Math.Clamp(Noise(x * 14f, y * 40f, 6) * 1.6f - 0.5f, 0f, 1f));
            // Pines along the near shore and a little red boat.
            lake = Pines(lake, x, y);
            float hull = MathF.Max(Ellipse(x, y, X(0.62f), 0.8f, 0.05f, 0.012f), 0.8f - y);
            lake = Over(lake, Vermillion, Cover(hull, Aa));
            lake = Over(lake, White, Cover(Segment(x, y, X(0.62f), 0.8f, X(0.62f), 0.76f, 0.003f), Aa));
            return lake;
        }

        /// <summary>
        /// The mirrored version leaves out the sun, clouds and birds, so the lake shows just sky,
        /// mountains and bank.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Rgba Land(float x, float y, bool mirrored)
        {
            float u = U(x);
            var c = Gradient(y, PeakSky);
            if (!mirrored)
            {
                float sun = Circle(x, y, X(0.82f), 0.14f, 0.06f);
                c = Over(c, Warm, 0.5f * MathF.Exp(-MathF.Max(sun, 0f) * 16f));
                c = Over(c, Gold.Lighten(0.4f), Cover(sun, Aa));
                foreach (var (cx, cy, s) in PeakClouds)
                {
                    float d = Cloud(x, y, X(cx), cy, s);
                    if (d < Aa) c = Over(c, CloudColour(y, cy, s), Cover(d, Aa * 2f));
                }
                // A flock of birds over the middle peaks.
                foreach (var (gx, gy) in Birds)
                {
                    float wing = MathF.Min(Segment(x, y, X(gx) - 0.022f, gy - 0.01f, X(gx), gy, 0.0035f), Segment(x, y, X(gx), gy, X(gx) + 0.022f, gy - 0.01f, 0.0035f));
                    c = Over(c, Mountain.Darken(0.4f), Cover(wing, Aa));
                }
            }
            // Three ranges, far to near, each with snow on its peaks.
            c = Range(c, x, y, u, 0.36f, 0.3f, FarPeaks, Mountain.Lighten(0.3f), 1);
            c = Range(c, x, y, u, 0.46f, 0.24f, MidPeaks, Mountain, 2);
            c = Range(c, x, y, u, 0.56f, 0.16f, NearPeaks, Mountain.Darken(0.25f), 3);
            // The green shore.
            float shore = y - (Shore - 0.035f + 0.012f * MathF.Sin(u * 11f));
            // The bank's upper edge lies 0.023 to 0.047 above the waterline, so green covers the
            // foot of the mountains and meets the lake along the whole width.
            c = Over(c, Rgba.Lerp(Grass, Pine.Darken(0.1f), Math.Clamp(shore * 20f, 0f, 1f)), Cover(-shore, Aa));
            return c;
        }

        /// <summary>
        /// Draws one mountain range. Each peak is a tent sloping down at 1.35 per share of the
        /// width, and the ridge is the highest tent at this point, but never lower than baseY +
        /// 0.2.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Rgba Range(Rgba c, float x, float y, float u, float baseY, float height, float[] peaks, Rgba rock, int seed)
        {
            float ridge = baseY + 0.2f, nearest = 0f;
            foreach (var p in peaks)
            {
                // A peak rises by 60 to 100 percent of the range's height, fixed by the seed and
                // the peak's position.
                float top = baseY - height * (0.6f + 0.4f * Hash(seed, (int)(p * 100), 3));
                float line = top + MathF.Abs(u - p) * 1.35f;
                // The winning peak is remembered as well, because the light and shade below depend
                // on which side of it the point lies.
                if (line < ridge) (ridge, nearest) = (line, p);
            }
            ridge += 0.012f * (Fbm(x * 18f, seed, seed) - 0.5f);
            if (y < ridge - Aa) return c;
            // Each peak is lit on its left slope and in shade on its right, with a soft fold between them.
            float side = Math.Clamp((u - nearest) * 40f, -1f, 1f);
            float shade = 0.03f + 0.09f * side;
            var face = rock.Darken(Math.Clamp(shade + (y - ridge) * 0.8f, 0f, 0.6f));
            // Snow on the upper part of each peak.
            float snowLine = baseY - height * 0.35f + 0.02f * MathF.Sin(x * 50f + seed);
            // Snow is painted above the snow line, about 0.35 of the height over baseY. Peaks
            // reach at least 0.6, so each one carries some snow.
            if (y < snowLine) face = Rgba.Lerp(White, CloudShade, Math.Clamp((y - ridge) * 12f + 0.35f * (side + 1f), 0f, 1f));
            return Over(c, face, Cover(ridge - y, Aa));
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Rgba Pines(Rgba c, float x, float y)
        {
            // Allocated once outside the loops and refilled: stack memory is freed only when the
            // method returns, so allocating it per tier would pile up.
            Span<Vector2> tri = stackalloc Vector2[3];
            foreach (var (pu, h) in ShorePines)
            {
                float px = X(pu), baseY = 0.74f + 0.015f * MathF.Sin(pu * 40f);
                if (MathF.Abs(x - px) > h * 0.4f || y < baseY - h || y > baseY + 0.02f) continue;
                float d = 1f;
                // Three overlapping triangles, each starting 0.28 of the height below the last and
                // slightly wider. The widest has a half width of 0.30 h, within the 0.4 h that the
                // test above lets through.
                for (int k = 0; k < 3; k++)
                {
                    float ty = baseY - h + k * h * 0.28f, by = ty + h * 0.42f;
                    tri[0] = new(px, ty);
                    tri[1] = new(px + h * 0.22f + k * h * 0.04f, by);
                    tri[2] = new(px - h * 0.22f - k * h * 0.04f, by);
                    d = MathF.Min(d, Poly(new Vector2(x, y), tri));
                }
                d = MathF.Min(d, Box(x, y, px, baseY + 0.005f, 0.006f, 0.018f));
                c = Over(c, Rgba.Lerp(Pine, DeepGreen, Math.Clamp((x - px + 0.05f) * 10f, 0f, 1f)), Cover(d, Aa));
            }
            return c;
        }
    }

    // ---- 6: hot-air balloons over the fields ----

    sealed class Balloons : Scenery
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Rgba Shade(float x, float y)
        {
            float u = U(x);
            var c = Gradient(y, BalloonSky);
            foreach (var (cx, cy, s) in BalloonClouds)
            {
                float d = Cloud(x, y, X(cx), cy, s);
                if (d < Aa) c = Over(c, CloudColour(y, cy, s), Cover(d, Aa * 2f));
            }
            // Patchwork fields below the horizon, bands widening towards the front.
            const float horizon = 0.7f;
            if (y > horizon)
            {
                float depth = (y - horizon) / (1f - horizon);
                // The power makes the bands wider towards the viewer: the first covers about 4
                // percent of the depth, the last about 23 percent.
                float band = MathF.Floor(MathF.Pow(depth, 0.6f) * 7f);
                // Dividing by a value that grows from 0.3 to 1.3 with depth makes the field
                // borders spread apart towards the viewer, as parallel lines do in perspective.
                float lean = (u - 0.5f) / (0.3f + depth);
                // Half a patch of shift per band staggers the fields like bricks. Patch numbers
                // can be negative, which Hash accepts.
                float patch = MathF.Floor(lean * 4f + band * 0.5f);
                float h = Hash((int)band, (int)patch, 21);
                var field = h < 0.25f ? MeadowGreen : h < 0.5f ? Yellow : h < 0.75f ? Grass : Dune.Lighten(0.1f);
                c = field.Darken(0.05f + 0.15f * (1f - depth));
                // The road running to the horizon.
                float road = MathF.Abs(u - 0.55f - (depth - 1f) * 0.1f) - (0.01f + 0.06f * depth);
                // The road is measured in shares of the width; multiplying by A brings the
                // distance back to picture units, as Cover's edge width expects.
                c = Over(c, Stone.Lighten(0.55f), Cover(road * A, Aa));
                c = Over(c, Rim.WithAlpha(0.35f), Cover(MathF.Abs(MathF.Pow(depth, 0.6f) * 7f - band - 0.5f) * 0.02f - 0.0005f, Aa));
            }
            c = Balloon(c, x, y, X(0.28f), 0.2f, 0.13f, Vermillion, Yellow, 6);
            c = Balloon(c, x, y, X(0.72f), 0.13f, 0.085f, Blue, White, 5);
            c = Balloon(c, x, y, X(0.55f), 0.48f, 0.07f, Purple, White, 4);
            c = Balloon(c, x, y, X(0.13f), 0.5f, 0.05f, Green, Yellow, 4);
            c = Balloon(c, x, y, X(0.88f), 0.38f, 0.055f, Orange, SkyBlue, 5);
            return c;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Rgba Balloon(Rgba c, float x, float y, float bx, float by, float r, Rgba a, Rgba b, int stripes)
        {
            if (MathF.Abs(x - bx) > r * 1.1f || y < by - r * 1.1f || y > by + r * 2.1f) return c;
            // The envelope: round above, narrowing to the mouth.
            float squeeze = y > by ? 1f - 0.55f * MathF.Min((y - by) / (r * 1.2f), 1f) : 1f;
            // Below its middle the ellipse narrows with depth, to about half its width at the
            // mouth, where the second term cuts it off.
            float env = MathF.Max(Ellipse(x, y, bx, by, r * squeeze, r * 1.15f), y - by - r * 1.1f);
            float across = (x - bx) / (r * squeeze);
            // The arcsine treats the cloth as a round surface, so stripes look narrower towards
            // the sides. With 6 stripes the borders right of the middle lie at 0.5 and about 0.87
            // of the half width rather than at equal steps.
            int band = (int)MathF.Floor((MathF.Asin(Math.Clamp(across, -1f, 1f)) / MathF.PI + 0.5f) * stripes);
            var cloth = (band & 1) == 0 ? a : b;
            cloth = cloth.Darken(Math.Clamp((x - bx) / r * 0.25f + 0.05f, 0f, 0.35f));
            cloth = Rgba.Lerp(cloth, Rgba.White, 0.3f * MathF.Max(0f, 1f - Circle(x, y, bx - r * 0.35f, by - r * 0.5f, 0f) / (r * 0.5f)));
            c = Over(c, cloth, Cover(env, Aa));
            // Ropes and the basket.
            float mouth = by + r * 1.1f, basket = by + r * 1.6f;
            float ropes = MathF.Min(Segment(x, y, bx - r * 0.3f, mouth, bx - r * 0.2f, basket, r * 0.015f), Segment(x, y, bx + r * 0.3f, mouth, bx + r * 0.2f, basket, r * 0.015f));
            c = Over(c, Bark, Cover(ropes, Aa));
            c = Over(c, Wood.Darken(0.15f), Cover(Box(x, y, bx, basket + r * 0.14f, r * 0.22f, r * 0.15f, r * 0.04f), Aa));
            return c;
        }
    }

    // ---- 7: an autumn forest ----

    sealed class Forest : Scenery
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Rgba Shade(float x, float y)
        {
            float u = U(x);
            var c = Gradient(y, ForestLight);
            // Light through the trees from the upper right.
            float rays = MathF.Pow(MathF.Max(0f, MathF.Sin((x * 0.7f - y * 0.5f) * 22f)), 8f);
            c = Over(c, Warm, 0.22f * rays * (1f - y));
            // Far trunks, pale, then the foliage, then near trunks.
            for (int i = 0; i < 9; i++)
            {
                float tx = X((i + 0.5f) / 9f + 0.03f * (Hash(i, 0, 41) - 0.5f));
                c = Over(c, Wood.Lighten(0.1f), Cover(MathF.Abs(x - tx) - 0.008f, Aa) * 0.6f);
            }
            float canopy = 0.22f + 0.07f * MathF.Sin(u * 9f) + 0.04f * MathF.Sin(u * 23f + 1f);
            // The noise is costly, so it is skipped well below the canopy. It moves the edge by at
            // most 0.03, so the margin of 0.12 loses no leaves.
            if (y < canopy + 0.12f)
            {
                float leaf = Fbm(x * 9f, y * 9f, 5);
                var foliage = leaf < 0.42f ? Vermillion : leaf < 0.55f ? Orange : leaf < 0.66f ? Yellow : Brick;
                float d = y - canopy - 0.06f * (leaf - 0.5f);
                c = Over(c, foliage.Darken(0.1f * y), Cover(d, Aa));
            }
            foreach (var (tu, w, lean) in Trunks)
            {
                float tx = X(tu) + lean * (y - 0.5f);
                float trunk = MathF.Max(MathF.Abs(x - tx) - w * (0.8f + 0.4f * y), 0.1f - y);
                var bark = Rgba.Lerp(Bark.Lighten(0.1f), Bark.Darken(0.3f), Math.Clamp((x - tx + w) / (2f * w), 0f, 1f));
                bark = Rgba.Lerp(bark, Bark.Darken(0.5f), 0.3f * Math.Clamp(MathF.Sin(y * 90f + x * 30f) - 0.6f, 0f, 1f) * 2f);
                c = Over(c, bark, Cover(trunk, Aa));
            }
            // Leafy clumps in front of the canopy.
            foreach (var (cu, cy, r, col) in LeafClumps)
            {
                float d = MathF.Min(Circle(x, y, X(cu), cy, r), Circle(x, y, X(cu) + r * 0.7f, cy + r * 0.3f, r * 0.7f));
                d = MathF.Min(d, Circle(x, y, X(cu) - r * 0.7f, cy + r * 0.35f, r * 0.65f));
                // Fine noise shifts the outline by up to 0.006 either way, which turns smooth
                // circles into ragged leaf edges.
                d += 0.012f * (Noise(x * 60f, y * 60f, 9) - 0.5f);
                c = Over(c, Rgba.Lerp(col.Lighten(0.1f), col.Darken(0.25f), Math.Clamp((y - cy + r) / (2f * r), 0f, 1f)), Cover(d, Aa));
            }
            // The forest floor with fallen leaves, mushrooms and a path.
            float ground = 0.76f + 0.02f * MathF.Sin(u * 7f);
            if (y > ground - Aa)
            {
                var soil = Rgba.Lerp(Soil, Soil.Darken(0.4f), Math.Clamp((y - ground) * 4f, 0f, 1f));
                float cell = 0.03f;
                int lx = (int)MathF.Floor(x / cell), ly = (int)MathF.Floor(y / cell);
                float h = Hash(lx, ly, 12);
                var leaf = h < 0.3f ? Vermillion : h < 0.6f ? Orange : Yellow;
                // One fallen leaf per cell, centred and at most 0.4 of the cell to either side, so
                // it stays within its own cell.
                float ld = Ellipse(x, y, (lx + 0.5f) * cell, (ly + 0.5f) * cell, cell * 0.4f, cell * 0.22f);
                soil = Over(soil, leaf.Darken(0.2f), Cover(ld, Aa) * 0.8f);
                float path = MathF.Abs(x - X(0.55f) - (y - 1f) * 0.4f) - 0.02f - (y - ground) * 0.5f;
                soil = Over(soil, Sand.Darken(0.25f), Cover(path, Aa));
                c = Over(c, soil, Cover(ground - y, Aa));
            }
            c = Mushroom(c, x, y, X(0.22f), 0.86f, 0.045f);
            c = Mushroom(c, x, y, X(0.28f), 0.89f, 0.03f);
            c = Mushroom(c, x, y, X(0.82f), 0.84f, 0.04f);
            // A few leaves still falling.
            foreach (var (fu, fy, col) in FallingLeaves)
            {
                // The point is rotated about the leaf's centre rather than the leaf itself, so a
                // plain ellipse at the origin draws a tilted leaf.
                var q = Sdf.Rotate(new Vector2(x - X(fu), y - fy), 0.7f);
                c = Over(c, col, Cover(Ellipse(q.X, q.Y, 0f, 0f, 0.018f, 0.009f), Aa));
            }
            return c;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Rgba Mushroom(Rgba c, float x, float y, float mx, float my, float s)
        {
            if (MathF.Abs(x - mx) > s * 1.2f || y < my - s * 1.5f || y > my + s) return c;
            c = Over(c, Sand.Lighten(0.4f), Cover(Box(x, y, mx, my - s * 0.1f, s * 0.22f, s * 0.55f, s * 0.1f), Aa));
            // The second term cuts the ellipse flat at 0.6 s above the anchor, leaving a dome. The
            // spots are then masked by cap < 0 so that none shows beyond it.
            float cap = MathF.Max(Ellipse(x, y, mx, my - s * 0.65f, s, s * 0.7f), y - my + s * 0.6f);
            c = Over(c, Rgba.Lerp(Red, Brick, Math.Clamp((y - my + s * 1.3f) / s, 0f, 1f)), Cover(cap, Aa));
            foreach (var (dx, dy) in MushroomSpots)
                c = Over(c, Warm, Cover(Circle(x, y, mx + dx * s, my + dy * s, s * 0.13f), Aa) * (cap < 0 ? 1f : 0f));
            return c;
        }
    }

    // ---- 8: desert dunes at dusk ----

    sealed class Dunes : Scenery
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Rgba Shade(float x, float y)
        {
            float u = U(x);
            var c = Gradient(y, DuneSky);
            // A big sun low in the sky, banded by haze.
            float sun = Circle(x, y, X(0.35f), 0.47f, 0.12f);
            c = Over(c, HorizonGlow.Lighten(0.2f), 0.45f * MathF.Exp(-MathF.Max(sun, 0f) * 8f));
            float haze = MathF.Sin(y * 120f);
            // Below 0.48, where the haze wave is high, the sun's coverage drops to 0.4 and the sky
            // shows through as bands.
            c = Over(c, Rgba.Lerp(Gold.Lighten(0.4f), Sunset.Darken(0.15f), Math.Clamp((y - 0.35f) * 6f, 0f, 1f)), Cover(sun, Aa) * (y > 0.48f && haze > 0.6f ? 0.4f : 1f));
            float star = Stars(x, y, 0.06f, 23, out float bright);
            c = Over(c, Warm, Cover(star, Aa) * bright * MathF.Max(0f, 1f - y * 5f));
            // Dunes, back to front, each with a lit side and a shaded side.
            c = Layer(c, x, y, u, 0.55f, 0.05f, 3.2f, 0.7f, Dune.Darken(0.1f));
            c = Layer(c, x, y, u, 0.64f, 0.07f, 2.4f, 2.1f, Dune);
            // The oasis with its palms between the dunes.
            float pond = Ellipse(x, y, X(0.74f), 0.72f, 0.13f, 0.025f);
            c = Over(c, Rgba.Lerp(SkyBlue, Blue, Math.Clamp((y - 0.7f) * 25f, 0f, 1f)), Cover(pond, Aa));
            c = Palm(c, x, y, X(0.66f), 0.71f, 0.16f, -0.15f);
            c = Palm(c, x, y, X(0.84f), 0.72f, 0.12f, 0.2f);
            // The two front dunes follow the pond and palms, so their crests can rise in front of
            // them.
            c = Layer(c, x, y, u, 0.78f, 0.09f, 1.6f, 4.0f, Dune.Lighten(0.2f));
            c = Layer(c, x, y, u, 0.9f, 0.06f, 2.2f, 5.2f, Peach.Lighten(0.25f));
            // Cacti in front.
            c = Cactus(c, x, y, X(0.15f), 0.93f, 0.17f);
            c = Cactus(c, x, y, X(0.9f), 0.97f, 0.1f);
            // A caravan on the far dune.
            for (int i = 0; i < 3; i++)
            {
                // The height uses the frequency 3.2 and phase 0.7 of the farthest dune, with a
                // smaller swing of 0.015 around 0.588. A change to that dune's wave should be
                // carried over here.
                float cx = X(0.42f + i * 0.05f), cy = 0.6f + 0.05f * MathF.Sin((0.42f + i * 0.05f) * 3.2f * MathF.Tau + 0.7f) * -0.3f - 0.012f;
                float camel = MathF.Min(Ellipse(x, y, cx, cy, 0.016f, 0.008f), Circle(x, y, cx + 0.018f, cy - 0.012f, 0.005f));
                camel = MathF.Min(camel, MathF.Min(Segment(x, y, cx - 0.01f, cy, cx - 0.01f, cy + 0.016f, 0.002f), Segment(x, y, cx + 0.01f, cy, cx + 0.01f, cy + 0.016f, 0.002f)));
                c = Over(c, Brick.Darken(0.5f), Cover(camel, Aa));
            }
            return c;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Rgba Layer(Rgba c, float x, float y, float u, float baseY, float amp, float freq, float phase, Rgba sand)
        {
            float wave = MathF.Sin(u * freq * MathF.Tau + phase);
            float crest = baseY - amp * wave;
            if (y < crest - Aa) return c;
            // The cosine is the wave's slope: where it is positive the dune climbs to the right,
            // so that face looks left and is lightened. The other face is darkened, and the shade
            // flips sharply at each crest.
            float slope = MathF.Cos(u * freq * MathF.Tau + phase);
            var lit = slope > 0f ? sand.Lighten(0.12f) : sand.Darken(0.18f);
            lit = Rgba.Lerp(lit, sand.Darken(0.3f), Math.Clamp((y - crest) * 3f, 0f, 0.5f));
            lit = Rgba.Lerp(lit, sand.Lighten(0.2f), 0.25f * Math.Clamp(MathF.Sin((y - crest) * 200f + x * 40f) - 0.5f, 0f, 1f));
            return Over(c, lit, Cover(crest - y, Aa));
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Rgba Palm(Rgba c, float x, float y, float px, float py, float h, float lean)
        {
            if (MathF.Abs(x - px) > h * 0.9f || y < py - h * 1.3f || y > py + 0.01f) return c;
            float tx = px + lean * h, ty = py - h;
            float trunk = Segment(x, y, px, py, tx, ty, h * 0.035f);
            c = Over(c, Bark.Lighten(0.15f), Cover(trunk, Aa));
            for (int k = 0; k < 5; k++)
            {
                // Five fronds fan over the upper half circle at 18, 54, 90, 126 and 162 degrees.
                // Their ends are flattened and lowered by 0.12 h, so the outer ones droop below
                // the top of the trunk while the middle one still rises 0.08 h.
                float a = -MathF.PI * (0.1f + 0.2f * k);
                float ex = tx + MathF.Cos(a) * h * 0.45f, ey = ty + MathF.Sin(a) * h * 0.2f + h * 0.12f;
                float frond = Segment(x, y, tx, ty, ex, ey, h * 0.03f + h * 0.03f * Math.Clamp(1f - MathF.Abs(x - (tx + ex) / 2f) / (h * 0.3f), 0f, 1f));
                c = Over(c, k % 2 == 0 ? Pine : Grass.Darken(0.05f), Cover(frond, Aa));
            }
            return c;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Rgba Cactus(Rgba c, float x, float y, float cx, float by, float h)
        {
            if (MathF.Abs(x - cx) > h * 0.5f || y < by - h * 1.05f || y > by) return c;
            float d = Segment(x, y, cx, by, cx, by - h, h * 0.1f);
            // Each arm is an upright piece and a slanting one that joins it to the trunk; all five
            // segments merge into one shape before colouring.
            d = MathF.Min(d, Segment(x, y, cx - h * 0.3f, by - h * 0.75f, cx - h * 0.3f, by - h * 0.45f, h * 0.07f));
            d = MathF.Min(d, Segment(x, y, cx - h * 0.3f, by - h * 0.45f, cx, by - h * 0.4f, h * 0.07f));
            d = MathF.Min(d, Segment(x, y, cx + h * 0.28f, by - h * 0.85f, cx + h * 0.28f, by - h * 0.6f, h * 0.065f));
            d = MathF.Min(d, Segment(x, y, cx + h * 0.28f, by - h * 0.6f, cx, by - h * 0.55f, h * 0.065f));
            var skin = Rgba.Lerp(Grass.Lighten(0.15f), Pine.Darken(0.2f), Math.Clamp((x - cx + h * 0.3f) / (h * 0.6f), 0f, 1f));
            skin = Rgba.Lerp(skin, DeepGreen.Lighten(0.1f), 0.4f * Math.Clamp(MathF.Sin((x - cx) / h * 60f) - 0.5f, 0f, 1f));
            return Over(c, skin, Cover(d, Aa));
        }
    }

    // ---- 9: planets in orbit ----

    sealed class Orbit : Scenery
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Rgba Shade(float x, float y)
        {
            float u = U(x);
            var c = Gradient(y, SpaceDepth);
            // Nebula clouds: purple to the left, teal to the right.
            float n = Fbm(x * 3.2f, y * 3.2f, 2);
            float m = Fbm(x * 5f + 3f, y * 5f, 8);
            // Purple fades towards the right and Lagoon towards the left. The second noise has its
            // own scale, offset and seed, so the two clouds do not follow the same outlines.
            c = Rgba.Lerp(c, Nebula, Math.Clamp((n - 0.45f) * 2.2f, 0f, 1f) * (1f - u) * 0.8f);
            c = Rgba.Lerp(c, Lagoon, Math.Clamp((m - 0.5f) * 2.5f, 0f, 1f) * u * 0.7f);
            c = Rgba.Lerp(c, Purple, Math.Clamp((n - 0.62f) * 3f, 0f, 1f) * 0.5f);
            float star = Stars(x, y, 0.035f, 5, out float bright);
            c = Over(c, Warm, Cover(star, Aa) * bright);
            // A comet streaking down from the upper right.
            float comet = Segment(x, y, X(0.95f), 0.05f, X(0.72f), 0.2f, 0.004f + 0.012f * Math.Clamp((X(0.95f) - x) / X(0.25f), 0f, 1f));
            c = Over(c, Frost.Lighten(0.3f), Cover(comet, Aa * 4f) * Math.Clamp((X(0.95f) - x) / X(0.23f), 0f, 1f));
            c = Over(c, Rgba.White, Cover(Circle(x, y, X(0.72f), 0.2f, 0.012f), Aa));
            // The ringed planet, its ring passing behind and in front of it.
            float px = X(0.38f), py = 0.36f, pr = 0.17f;
            var q = Sdf.Rotate(new Vector2(x - px, y - py), -0.35f);
            // The absolute value turns the ellipse's outline into a band, 0.12 of the planet's
            // radius to each side of it in the ellipse's scaled distance.
            float ring = MathF.Abs(Ellipse(q.X, q.Y, 0f, 0f, pr * 1.75f, pr * 0.42f)) - pr * 0.12f;
            var ringColour = Rgba.Lerp(Sand, Sand.Darken(0.3f), Math.Clamp(MathF.Sin(q.Length() * 160f) * 0.5f + 0.5f, 0f, 1f));
            // One half of the ring is painted before the planet and the other after it, so the
            // planet hides the far half and the near half crosses in front. The tests exclude each
            // other, so no point gets the ring twice.
            if (q.Y < 0f) c = Over(c, ringColour, Cover(ring, Aa));
            float planet = Circle(x, y, px, py, pr);
            if (planet < Aa)
            {
                float bands = MathF.Sin((q.Y / pr) * 14f + Noise(q.X * 20f, q.Y * 4f, 3) * 2f);
                var body = Rgba.Lerp(Orange, Gold.Lighten(0.3f), bands * 0.5f + 0.5f);
                body = Rgba.Lerp(body, Night.Lighten(0.1f), Math.Clamp((x - px + (y - py) * 0.6f) / pr * 0.6f + 0.1f, 0f, 0.75f));
                c = Over(c, body, Cover(planet, Aa));
            }
            if (q.Y >= 0f) c = Over(c, ringColour, Cover(ring, Aa));
            // A blue planet with land, and its moon.
            float bx = X(0.78f), by = 0.62f, br = 0.11f;
            float blue = Circle(x, y, bx, by, br);
            if (blue < Aa)
            {
                // The noise is taken relative to the planet's centre, so its continents keep their
                // shape if the planet is moved.
                float land = Fbm((x - bx) * 14f, (y - by) * 14f, 17);
                var sea = Rgba.Lerp(SkyBlue, Blue, Math.Clamp((y - by + br) / (2f * br), 0f, 1f));
                var globe = land > 0.55f ? Rgba.Lerp(Grass.Lighten(0.15f), Pine.Darken(0.2f), (land - 0.55f) * 4f) : sea;
                globe = Rgba.Lerp(globe, White, Math.Clamp(MathF.Abs(y - by) / br - 0.8f, 0f, 1f) * 3f);
                globe = Rgba.Lerp(globe, Night, Math.Clamp((x - bx - (y - by) * 0.3f) / br * 0.7f + 0.15f, 0f, 0.8f));
                c = Over(c, globe, Cover(blue, Aa));
            }
            // The distance is made absolute, so the glow is strongest at the planet's rim and
            // fades both outwards and inwards.
            c = Over(c, SkyBlue.Lighten(0.4f), 0.3f * MathF.Exp(-MathF.Abs(blue) * 60f));
            float moon = Circle(x, y, X(0.6f), 0.52f, 0.03f);
            c = Over(c, Rgba.Lerp(Secondary.Lighten(0.4f), Stone, Math.Clamp((x - X(0.6f)) / 0.03f * 0.5f + 0.5f, 0f, 1f)), Cover(moon, Aa));
            // A rocket climbing at the lower left, with its flame.
            c = Rocket(c, x, y, X(0.2f), 0.8f);
            return c;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Rgba Rocket(Rgba c, float x, float y, float rx, float ry)
        {
            var q = Sdf.Rotate(new Vector2(x - rx, y - ry), -0.5f);
            // A cheap limit around the rocket in its tilted frame. The farthest part, the tip of
            // the flame, reaches about 0.18, so nothing is cut.
            if (q.Length() > 0.2f) return c;
            float flame = Ellipse(q.X, q.Y, 0f, 0.11f, 0.025f, 0.06f + 0.01f * MathF.Sin(q.Y * 200f));
            c = Over(c, Rgba.Lerp(Warm, Red, Math.Clamp((q.Y - 0.07f) / 0.09f, 0f, 1f)), Cover(flame, Aa));
            float fins = MathF.Min(Poly(q, stackalloc Vector2[] { new(-0.03f, 0.02f), new(-0.06f, 0.08f), new(-0.025f, 0.07f) }),
                Poly(q, stackalloc Vector2[] { new(0.03f, 0.02f), new(0.06f, 0.08f), new(0.025f, 0.07f) }));
            c = Over(c, Vermillion, Cover(fins, Aa));
            float body = Ellipse(q.X, q.Y, 0f, 0f, 0.032f, 0.09f);
            // The flame and fins come first, so the hull covers where they start; the hull is cut
            // flat at 0.07 for the tail.
            c = Over(c, Rgba.Lerp(White, Secondary, Math.Clamp(q.X / 0.032f * 0.5f + 0.5f, 0f, 1f)), Cover(MathF.Max(body, q.Y - 0.07f), Aa));
            c = Over(c, Blue, Cover(Circle(q.X, q.Y, 0f, -0.02f, 0.013f), Aa));
            c = Over(c, Red, Cover(MathF.Max(body, -q.Y - 0.055f), Aa));
            return c;
        }
    }

    // ---- 10: tulip fields and a windmill ----

    sealed class Tulips : Scenery
    {
        /// <summary>
        /// The sky's last stop, the far trees, the windmill's foot and the perspective of the rows
        /// all depend on this height.
        /// </summary>
        const float Horizon = 0.44f;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public override Rgba Shade(float x, float y)
        {
            float u = U(x);
            var c = Gradient(y, TulipSky);
            foreach (var (cx, cy, s) in TulipClouds)
            {
                float d = Cloud(x, y, X(cx), cy, s);
                if (d < Aa) c = Over(c, CloudColour(y, cy, s), Cover(d, Aa * 2f));
            }
            // A row of far trees on the horizon.
            float trees = y - (Horizon - 0.02f - 0.012f * Noise(x * 40f, 1f, 4) - 0.01f * MathF.Sin(x * 80f));
            c = Over(c, Pine.Lighten(0.05f), Cover(-trees, Aa));
            c = Windmill(c, x, y, X(0.76f), 0.3f);
            if (y > Horizon - Aa)
            {
                // Stripes of colour running to a point on the horizon.
                float depth = MathF.Max(0f, (y - Horizon) / (1f - Horizon));
                // The rows meet at u = 0.42 on the horizon, because the sideways offset is divided
                // by the depth. The added 0.02 keeps the divisor above zero on the horizon line
                // itself.
                float toward = (u - 0.42f) / (0.02f + depth);
                // Adding 100 keeps the index positive, since % of a negative number would be
                // negative in C#. At the left edge on the horizon the value is -67.2 + 100 = 32.8.
                int stripe = Math.Max(0, (int)MathF.Floor(toward * 3.2f + 100f));
                var row = TulipRows[stripe % TulipRows.Length];
                float within = toward * 3.2f + 100f - MathF.Floor(toward * 3.2f + 100f);
                bool furrow = within < 0.16f;
                var ground = furrow ? Grass.Darken(0.25f) : row.Darken(0.25f * (1f - depth));
                // Near the front the rows show single flowers.
                if (!furrow && depth > 0.45f)
                {
                    float fx = within * 6f, fy = y * 60f;
                    // Keeps just the fractions, so the same flower repeats in small cells, six
                    // across a stripe and sixty per picture height. These are cell units, which is
                    // why the edge width on the next line is 0.08 and not Aa.
                    float head = Ellipse(fx - MathF.Floor(fx), fy - MathF.Floor(fy), 0.5f, 0.45f, 0.32f, 0.42f);
                    ground = Rgba.Lerp(Grass.Darken(0.05f), row, Cover(head, 0.08f));
                }
                float edge = Cover(Horizon - y, Aa);
                c = Rgba.Lerp(c, ground, edge);
                // The path between the fields.
                float path = MathF.Abs(u - 0.3f - (depth - 0f) * -0.25f) - (0.004f + 0.05f * depth);
                c = Over(c, Sand.Darken(0.05f), Cover(path * A, Aa));
            }
            // Big tulips in the front corner.
            c = Tulip(c, x, y, X(0.08f), 0.86f, 0.07f, Red);
            c = Tulip(c, x, y, X(0.18f), 0.92f, 0.055f, Yellow);
            c = Tulip(c, x, y, X(0.93f), 0.9f, 0.065f, Purple);
            return c;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Rgba Windmill(Rgba c, float x, float y, float mx, float my)
        {
            if (MathF.Abs(x - mx) > 0.22f || y < my - 0.22f || y > Horizon + 0.02f) return c;
            float half = 0.025f + (y - my) * 0.18f;
            float tower = MathF.Max(MathF.Abs(x - mx) - half, MathF.Max(my - y, y - Horizon + 0.01f));
            c = Over(c, Rgba.Lerp(Sand.Darken(0.25f), Soil, Math.Clamp((x - mx + half) / (2f * half), 0f, 1f)), Cover(tower, Aa));
            Span<Vector2> cap = stackalloc Vector2[] { new(mx - 0.035f, my + 0.005f), new(mx, my - 0.04f), new(mx + 0.035f, my + 0.005f) };
            c = Over(c, Bark, Cover(Poly(new Vector2(x, y), cap), Aa));
            c = Over(c, Bark, Cover(Box(x, y, mx, my + 0.08f, 0.009f, 0.016f, 0.004f), Aa));
            var p = new Vector2(x - mx, y - my + 0.005f);
            for (int k = 0; k < 4; k++)
            {
                // Four arms a quarter turn apart, all tilted by 0.35. The sail sits to one side of
                // its arm, and the arm is drawn after it so that it stays visible.
                var q = Sdf.Rotate(p, k * MathF.PI / 2f + 0.35f);
                float arm = Sdf.Segment(q, Vector2.Zero, new Vector2(0f, -0.17f), 0.004f);
                float sail = Sdf.RoundBox(q - new Vector2(0.018f, -0.1f), new Vector2(0.016f, 0.065f), 0.002f);
                c = Over(c, White.WithAlpha(0.92f), Cover(sail, Aa));
                c = Over(c, Bark.Darken(0.3f), Cover(arm, Aa));
            }
            c = Over(c, Bark.Darken(0.3f), Cover(Circle(x, y, mx, my - 0.005f, 0.008f), Aa));
            return c;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Rgba Tulip(Rgba c, float x, float y, float tx, float ty, float s, Rgba petal)
        {
            if (MathF.Abs(x - tx) > s * 1.2f || y < ty - s * 1.2f) return c;
            // The stem runs to 1.1, past the bottom edge, so its rounded end is out of sight.
            c = Over(c, Pine, Cover(Segment(x, y, tx, ty, tx, 1.1f, s * 0.08f), Aa));
            var leaf = Sdf.Rotate(new Vector2(x - tx - s * 0.3f, y - ty - s * 1.2f), 0.5f);
            c = Over(c, Grass.Darken(0.05f), Cover(Ellipse(leaf.X, leaf.Y, 0f, 0f, s * 0.18f, s * 0.6f), Aa));
            float cup = MathF.Max(Ellipse(x, y, tx, ty - s * 0.4f, s * 0.5f, s * 0.55f), ty - s * 1.05f - y + s * 0.15f * MathF.Abs(MathF.Sin((x - tx) / s * 4.7f)));
            c = Over(c, Rgba.Lerp(petal.Lighten(0.15f), petal.Darken(0.2f), Math.Clamp((x - tx + s * 0.5f) / s, 0f, 1f)), Cover(cup, Aa));
            // A thin crease down the middle of the flower, kept 0.05 s inside the cup so that it
            // does not touch the outline.
            c = Over(c, petal.Darken(0.3f), Cover(MathF.Max(MathF.Abs(x - tx) - s * 0.02f, cup + s * 0.05f), Aa));
            return c;
        }
    }
}
