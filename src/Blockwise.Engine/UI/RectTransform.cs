using System.Numerics;

namespace Blockwise.Engine;

/// <summary>An axis-aligned rectangle: x, y is the lower-left corner (y up).</summary>
public struct Rect
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width / 2f, y + height / 2f);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    public Rect Intersect(Rect o)
    {
        var mn = Vector2.Max(min, o.min); var mx = Vector2.Min(max, o.max);
        return mx.X <= mn.X || mx.Y <= mn.Y ? new Rect(mn.X, mn.Y, 0, 0) : MinMax(mn, mx);
    }
    public override string ToString() => $"({x:0.##}, {y:0.##}, {width:0.##} x {height:0.##})";
}

/// <summary>
/// Places a UI object inside its parent's rectangle: the anchors are fractions of the parent's rectangle,
/// the pivot a fraction of this one; the pivot sits at the anchor reference point plus
/// <see cref="anchoredPosition"/>, and the size is the anchors' span plus <see cref="sizeDelta"/>.
/// Canvas units have y up. The object's transform adds scale and rotation about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>The parent's rectangle; a canvas made without one gets it here, so anchors still work.</summary>
    public RectTransform Parent
    {
        get
        {
            var p = transform.parent?.gameObject;
            return p?.GetComponent<RectTransform>() ?? p?.GetComponent<Canvas>()?.rectTransform;
        }
    }
    /// <summary>The outermost canvas above: its space and scale are the ones the whole tree is laid out in.</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas root = null;
            for (var t = transform; t != null; t = t.parent)
                root = t.gameObject.GetComponent<Canvas>() ?? root;
            return root;
        }
    }

    /// <summary>Size in canvas units.</summary>
    public Vector2 size
    {
        get
        {
            var canvas = gameObject.GetComponent<Canvas>();
            if (canvas != null && canvas.IsRoot) return canvas.CanvasSize;
            var p = Parent;
            var parentSize = p?.size ?? Vector2.Zero;
            return (anchorMax - anchorMin) * parentSize + sizeDelta;
        }
    }

    /// <summary>The rectangle in this object's own space (the pivot at the origin).</summary>
    public Rect rect
    {
        get { var s = size; return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y); }
    }

    /// <summary>Where the pivot sits in the parent's own space.</summary>
    public Vector2 LocalPivotPosition
    {
        get
        {
            var canvas = gameObject.GetComponent<Canvas>();
            if (canvas != null && canvas.IsRoot) return canvas.CanvasSize * pivot;
            var p = Parent;
            if (p == null) return anchoredPosition;
            var pr = p.rect;
            var aMin = pr.min + anchorMin * pr.size;
            var aMax = pr.min + anchorMax * pr.size;
            return Vector2.Lerp(aMin, aMax, pivot) + anchoredPosition;
        }
    }

    /// <summary>From this object's own space to canvas space (canvas origin at its lower-left corner).</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            var t = transform;
            var m = Matrix3x2.CreateScale(t.localScale.X, t.localScale.Y)
                    * Matrix3x2.CreateRotation(t.localRotation * Mathf.Deg2Rad)
                    * Matrix3x2.CreateTranslation(LocalPivotPosition);
            var canvas = gameObject.GetComponent<Canvas>();
            if (canvas != null && canvas.IsRoot) return m;
            var p = Parent;
            return p == null ? m : m * p.LocalToCanvas;
        }
    }

    /// <summary>The rectangle's bounds in canvas space.</summary>
    public Rect CanvasRect
    {
        get
        {
            var m = LocalToCanvas; var r = rect;
            var a = Vector2.Transform(r.min, m); var b = Vector2.Transform(r.max, m);
            var c = Vector2.Transform(new Vector2(r.x, r.y + r.height), m); var d = Vector2.Transform(new Vector2(r.x + r.width, r.y), m);
            return Rect.MinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    /// <summary>Whether a canvas point lies inside the (possibly rotated) rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(LocalToCanvas, out var inv)) return false;
        return rect.Contains(Vector2.Transform(canvasPoint, inv));
    }

    /// <summary>Whether a screen pixel lies inside.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var canvas = RootCanvas;
        return canvas != null && ContainsCanvasPoint(canvas.ScreenToCanvas(screen));
    }

    /// <summary>Stretches to fill the parent with the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One;
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2(left - (left + right) * pivot.X, bottom - (top + bottom) * pivot.Y);
    }

    /// <summary>Anchors and pivot at one point of the parent, with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? new Vector2(0.5f, 0.5f);
        anchoredPosition = position;
        sizeDelta = size;
    }
}
