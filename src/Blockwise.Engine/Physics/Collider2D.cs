namespace Blockwise.Engine;

/// <summary>A 2D shape for hit tests and trigger contacts, placed by the object's transform.</summary>
public abstract class Collider2D : Behaviour
{
    public Vector2 offset;
    public bool isTrigger;

    /// <summary>The collider's centre in world space.</summary>
    public Vector2 WorldCenter
    {
        get { var p = transform.TransformPoint(new Vector3(offset, 0)); return new Vector2(p.X, p.Y); }
    }

    /// <summary>Whether a world point lies inside.</summary>
    public abstract bool OverlapPoint(Vector2 world);

    /// <summary>Radius of a circle around <see cref="WorldCenter"/> that holds the whole shape.</summary>
    public abstract float BoundingRadius { get; }

    /// <summary>Whether two colliders touch (boxes are treated in their own rotated frame).</summary>
    public bool Overlaps(Collider2D other) => Physics2D.Overlap(this, other);

    /// <summary>The renderer that decides which of two overlapping colliders is on top.</summary>
    internal Renderer OrderingRenderer => GetComponent<Renderer>() ?? GetComponentInParent<Renderer>();
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    public override bool OverlapPoint(Vector2 world)
    {
        var local = transform.InverseTransformPoint(new Vector3(world, 0));
        return MathF.Abs(local.X - offset.X) <= size.X / 2f && MathF.Abs(local.Y - offset.Y) <= size.Y / 2f;
    }

    public override float BoundingRadius
    {
        get { var s = transform.lossyScale; return new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y)).Length() / 2f; }
    }

    /// <summary>The four corners in world space.</summary>
    public Vector2[] WorldCorners()
    {
        var h = size / 2f;
        var pts = new[] { new Vector2(-h.X, -h.Y), new Vector2(h.X, -h.Y), new Vector2(h.X, h.Y), new Vector2(-h.X, h.Y) };
        for (int i = 0; i < 4; i++) { var w = transform.TransformPoint(new Vector3(pts[i] + offset, 0)); pts[i] = new Vector2(w.X, w.Y); }
        return pts;
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    public float WorldRadius { get { var s = transform.lossyScale; return radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)); } }

    public override bool OverlapPoint(Vector2 world) => Vector2.DistanceSquared(world, WorldCenter) <= WorldRadius * WorldRadius;

    public override float BoundingRadius => WorldRadius;
}

/// <summary>Point and overlap queries over the colliders of the current scene.</summary>
public static partial class Physics2D
{
    /// <summary>
    /// The topmost active collider under a world point: the one whose renderer (on it or a parent) sorts
    /// highest; among equals the one created last. Colliders in <paramref name="ignoreTags"/> are skipped.
    /// </summary>
    public static Collider2D OverlapPoint(Vector2 world, Scene scene = null, params string[] ignoreTags)
    {
        Collider2D best = null;
        (int, int, int) bestKey = default;
        foreach (var c in OverlapPointAll(world, scene))
        {
            if (ignoreTags.Length > 0 && Array.IndexOf(ignoreTags, c.gameObject.tag) >= 0) continue;
            var r = c.OrderingRenderer;
            var key = r != null ? r.SortKey : (int.MinValue, int.MinValue, c.gameObject.creationIndex);
            if (best == null || key.CompareTo(bestKey) > 0) { best = c; bestKey = key; }
        }
        return best;
    }

    public static List<Collider2D> OverlapPointAll(Vector2 world, Scene scene = null)
    {
        scene ??= Scene.Current;
        var hits = new List<Collider2D>();
        foreach (var c in scene.Index<Collider2D>())
            if (c.isActiveAndEnabled && c.OverlapPoint(world)) hits.Add(c);
        return hits;
    }

    public static List<Collider2D> OverlapCircleAll(Vector2 center, float radius, Scene scene = null)
    {
        scene ??= Scene.Current;
        var hits = new List<Collider2D>();
        foreach (var c in scene.Index<Collider2D>())
        {
            if (!c.isActiveAndEnabled) continue;
            if (c is CircleCollider2D circle)
            {
                float r = radius + circle.WorldRadius;
                if (Vector2.DistanceSquared(center, circle.WorldCenter) <= r * r) hits.Add(c);
            }
            else if (c is BoxCollider2D box && BoxCircle(box, center, radius)) hits.Add(c);
        }
        return hits;
    }

    internal static bool Overlap(Collider2D a, Collider2D b)
    {
        switch (a, b)
        {
            case (CircleCollider2D ca, CircleCollider2D cb):
                float r = ca.WorldRadius + cb.WorldRadius;
                return Vector2.DistanceSquared(ca.WorldCenter, cb.WorldCenter) <= r * r;
            case (BoxCollider2D ba, CircleCollider2D cb):
                return BoxCircle(ba, cb.WorldCenter, cb.WorldRadius);
            case (CircleCollider2D ca, BoxCollider2D bb):
                return BoxCircle(bb, ca.WorldCenter, ca.WorldRadius);
            case (BoxCollider2D ba, BoxCollider2D bb):
                return BoxBox(ba.WorldCorners(), bb.WorldCorners());
            default:
                return false;
        }
    }

    static bool BoxCircle(BoxCollider2D box, Vector2 center, float radius)
    {
        // Work in the box's frame, scaled to world units along its axes.
        var s = box.transform.lossyScale;
        var local = box.transform.InverseTransformPoint(new Vector3(center, 0)) - new Vector3(box.offset, 0);
        float hx = box.size.X / 2f, hy = box.size.Y / 2f;
        float dx = (local.X - Math.Clamp(local.X, -hx, hx)) * MathF.Abs(s.X);
        float dy = (local.Y - Math.Clamp(local.Y, -hy, hy)) * MathF.Abs(s.Y);
        return dx * dx + dy * dy <= radius * radius;
    }

    static bool BoxBox(Vector2[] a, Vector2[] b) => !Separated(a, b) && !Separated(b, a);

    static bool Separated(Vector2[] a, Vector2[] b)
    {
        for (int i = 0; i < 4; i++)
        {
            var edge = a[(i + 1) % 4] - a[i];
            var axis = new Vector2(-edge.Y, edge.X);
            float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
            foreach (var p in a) { float d = Vector2.Dot(p, axis); minA = MathF.Min(minA, d); maxA = MathF.Max(maxA, d); }
            foreach (var p in b) { float d = Vector2.Dot(p, axis); minB = MathF.Min(minB, d); maxB = MathF.Max(maxB, d); }
            if (maxA < minB || maxB < minA) return true;
        }
        return false;
    }
}
