using System.Runtime.CompilerServices;

namespace Blockwise.Desktop.Art;

/// <summary>Signed distance functions in art space (negative inside, y down).</summary>
static class Sdf
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Circle(Vector2 p, Vector2 c, float r) => (p - c).Length() - r;

    /// <summary>A box of half size <paramref name="half"/> with corners rounded by <paramref name="r"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float RoundBox(Vector2 p, Vector2 half, float r)
    {
        r = Math.Min(r, Math.Min(half.X, half.Y));
        var q = Vector2.Abs(p) - half + new Vector2(r, r);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>A hexagon with a vertex at the top and bottom; <paramref name="r"/> is the circumradius.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float HexPointy(Vector2 p, float r, float round = 0f)
    {
        // Flat-top formula on swapped axes; the inradius of the shrunk hexagon, then the rounding added back.
        float inner = (r - round / 0.8660254f) * 0.8660254f;
        var q = new Vector2(MathF.Abs(p.Y), MathF.Abs(p.X));
        var k = new Vector2(-0.8660254f, 0.5f);
        q -= 2f * MathF.Min(Vector2.Dot(k, q), 0f) * k;
        q -= new Vector2(Math.Clamp(q.X, -0.57735027f * inner, 0.57735027f * inner), inner);
        return q.Length() * MathF.Sign(q.Y) - round;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>Exact distance to a closed polygon (its corners in an array or on the stack).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>Five-pointed star, one point up; <paramref name="rf"/> is the inner radius as a fraction.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Star5(Vector2 p, float r, float rf)
    {
        p = new Vector2(p.X, -p.Y); // the formula works with y up
        var k1 = new Vector2(0.809016994f, -0.587785252f);
        var k2 = new Vector2(-k1.X, k1.Y);
        p.X = MathF.Abs(p.X);
        p -= 2f * MathF.Max(Vector2.Dot(k1, p), 0f) * k1;
        p -= 2f * MathF.Max(Vector2.Dot(k2, p), 0f) * k2;
        p.X = MathF.Abs(p.X);
        p.Y -= r;
        var ba = rf * new Vector2(-k1.Y, k1.X) - new Vector2(0, 1);
        float h = Math.Clamp(Vector2.Dot(p, ba) / Vector2.Dot(ba, ba), 0f, r);
        return (p - ba * h).Length() * MathF.Sign(p.Y * ba.X - p.X * ba.Y);
    }

    /// <summary>A heart with its tip at the bottom, about one unit tall, centred.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Heart(Vector2 p)
    {
        // The classic formula has its tip at the origin and grows upwards to about 1.1.
        var q = new Vector2(MathF.Abs(p.X), -p.Y + 0.55f);
        if (q.Y + q.X > 1f)
            return (q - new Vector2(0.25f, 0.75f)).Length() - 0.35355339f;
        float a = (q - new Vector2(0f, 1f)).LengthSquared();
        float m = 0.5f * MathF.Max(q.X + q.Y, 0f);
        float b = (q - new Vector2(m, m)).LengthSquared();
        return MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(q.X - q.Y);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2 Rotate(Vector2 p, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }

    /// <summary>Outward direction of a field at a point (finite differences).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2 Normal(Func<Vector2, float> f, Vector2 p, float eps)
    {
        var dx = new Vector2(eps, 0); var dy = new Vector2(0, eps);
        var g = new Vector2(f(p + dx) - f(p - dx), f(p + dy) - f(p - dy));
        float len = g.Length();
        return len < 1e-8f ? Vector2.Zero : g / len;
    }
}
