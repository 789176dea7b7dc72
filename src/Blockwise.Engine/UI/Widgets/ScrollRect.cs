using System.Numerics;

namespace Blockwise.Engine;

/// <summary>
/// Moves <see cref="content"/> inside <see cref="viewport"/> (which should carry a <see cref="RectMask"/>) by dragging
/// and by the mouse wheel, with inertia after a fling and an elastic or hard edge. Positions are the content's
/// anchored position in its parent's space; the normalized position is 0 at the left/bottom end and 1 at the right/top.
/// Moves run on unscaled time so a list still scrolls while the game is paused.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform content;
    /// <summary>The visible window; the scroll rect's own rectangle when not set.</summary>
    public RectTransform viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds the elastic edge takes to pull the content back.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the fling speed left after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per notch of the mouse wheel.</summary>
    public float scrollSensitivity = 60f;
    /// <summary>Raised with <see cref="normalizedPosition"/> whenever the content moves.</summary>
    public readonly UIEvent<Vector2> onValueChanged = new();

    Vector2 velocityNow, contentStart, pointerStart, lastPosition;
    bool dragging;

    public Vector2 velocity { get => velocityNow; set => velocityNow = value; }
    public bool isDragging => dragging;
    RectTransform View => viewport != null ? viewport : GetComponent<RectTransform>();

    public void StopMovement() => velocityNow = Vector2.Zero;

    public Vector2 normalizedPosition
    {
        get => new(NormalizedOn(0), NormalizedOn(1));
        set { SetNormalizedOn(0, value.X); SetNormalizedOn(1, value.Y); }
    }

    public float horizontalNormalizedPosition { get => NormalizedOn(0); set => SetNormalizedOn(0, value); }
    public float verticalNormalizedPosition { get => NormalizedOn(1); set => SetNormalizedOn(1, value); }

    public override void OnDisable()
    {
        dragging = false;
        velocityNow = Vector2.Zero;
    }

    // ---- dragging ----

    public void OnBeginDrag(PointerEventData e)
    {
        if (content == null) return;
        velocityNow = Vector2.Zero;
        dragging = true;
        // From the press point, so the content stays under the finger past the drag threshold.
        pointerStart = ScreenToContentParent(e.pressPosition);
        contentStart = content.anchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || content == null) return;
        var position = contentStart + (ScreenToContentParent(e.position) - pointerStart);
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = ViewBounds().size;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    // ---- the frame ----

    public override void LateUpdate()
    {
        if (content == null) return;
        var input = scene.input;
        float dt = scene.time.unscaledDeltaTime;
        // A touch on a moving list catches it.
        if (input.pointerDownThisFrame && !dragging && View.ContainsScreenPoint(input.pressPosition)) velocityNow = Vector2.Zero;
        if (input.scrollDelta != 0 && PointerOverThis()) Wheel(input.scrollDelta);

        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && dt > 0 && (offset != Vector2.Zero || velocityNow != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = Get(velocityNow, axis), off = Get(offset, axis), p = Get(position, axis);
                if (movementType == MovementType.Elastic && off != 0)
                {
                    // The pull-back only nears the edge, so the last hundredth of a unit is snapped.
                    if (MathF.Abs(off) < 0.01f) { p += off; v = 0; }
                    else
                    {
                        p = Mathf.SmoothDamp(p, p + off, ref v, elasticity, dt);
                        if (MathF.Abs(v) < 1) v = 0;
                    }
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                velocityNow = With(velocityNow, axis, v);
                position = With(position, axis, p);
            }
            if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
            SetContentPosition(position);
        }
        if (dragging && inertia && dt > 0)
            velocityNow = Vector2.Lerp(velocityNow, (content.anchoredPosition - lastPosition) / dt, MathF.Min(1f, dt * 10f));
        lastPosition = content.anchoredPosition;
    }

    void Wheel(float notches)
    {
        // Positive notches roll away from the player and bring the earlier (upper or left) part into view.
        var delta = vertical ? new Vector2(0, -notches * scrollSensitivity) : new Vector2(notches * scrollSensitivity, 0);
        var position = content.anchoredPosition + delta;
        if (movementType != MovementType.Unrestricted) position += CalculateOffset(position - content.anchoredPosition);
        velocityNow = Vector2.Zero;
        SetContentPosition(position);
    }

    bool PointerOverThis()
    {
        var hit = UIGraph.Raycast(scene, scene.input.pointerPosition);
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t == transform) return true;
        return false;
    }

    void SetContentPosition(Vector2 position)
    {
        var old = content.anchoredPosition;
        if (!horizontal) position.X = old.X;
        if (!vertical) position.Y = old.Y;
        if (position == old) return;
        content.anchoredPosition = position;
        onValueChanged.Invoke(normalizedPosition);
    }

    // ---- bounds, in the content's parent space ----

    Rect ViewBounds()
    {
        var view = View;
        var parent = content.Parent;
        if (view == parent) return view.rect;
        var toCanvas = view.LocalToCanvas;
        var fromCanvas = Inverse(parent);
        return Bounds(view.rect, toCanvas * fromCanvas);
    }

    Rect ContentBounds()
    {
        var t = content.transform;
        var m = Matrix3x2.CreateScale(t.localScale.X, t.localScale.Y)
                * Matrix3x2.CreateRotation(t.localRotation * Mathf.Deg2Rad)
                * Matrix3x2.CreateTranslation(content.LocalPivotPosition);
        return Bounds(content.rect, m);
    }

    /// <summary>Content bounds, widened to the view where the content is smaller, about the content's pivot.</summary>
    Rect EffectiveContentBounds(Rect view)
    {
        var c = ContentBounds();
        var centre = c.center; var size = c.size;
        for (int axis = 0; axis < 2; axis++)
        {
            float excess = Get(view.size, axis) - Get(size, axis);
            if (excess <= 0) continue;
            centre = With(centre, axis, Get(centre, axis) - excess * (Get(content.pivot, axis) - 0.5f));
            size = With(size, axis, Get(view.size, axis));
        }
        return new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to cover the view.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || content == null) return Vector2.Zero;
        var view = ViewBounds();
        var c = EffectiveContentBounds(view);
        var min = c.min + delta; var max = c.max + delta;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            if (min.X > view.x) offset.X = view.x - min.X;
            else if (max.X < view.max.X) offset.X = view.max.X - max.X;
        }
        if (vertical)
        {
            if (max.Y < view.max.Y) offset.Y = view.max.Y - max.Y;
            else if (min.Y > view.y) offset.Y = view.y - min.Y;
        }
        return offset;
    }

    float NormalizedOn(int axis)
    {
        if (content == null) return 0;
        var view = ViewBounds();
        var c = EffectiveContentBounds(view);
        float hidden = Get(c.size, axis) - Get(view.size, axis);
        if (hidden <= 0.0001f) return Get(view.min, axis) > Get(c.min, axis) ? 1 : 0;
        return (Get(view.min, axis) - Get(c.min, axis)) / hidden;
    }

    void SetNormalizedOn(int axis, float value)
    {
        if (content == null) return;
        var view = ViewBounds();
        var c = EffectiveContentBounds(view);
        float hidden = Get(c.size, axis) - Get(view.size, axis);
        if (hidden <= 0.0001f) return;
        float wantMin = Get(view.min, axis) - Mathf.Clamp01(value) * hidden;
        float move = wantMin - Get(c.min, axis);
        velocityNow = With(velocityNow, axis, 0);
        var position = content.anchoredPosition;
        // Set directly: the scroll directions only limit the player, not the code.
        var moved = With(position, axis, Get(position, axis) + move);
        if (moved == position) return;
        content.anchoredPosition = moved;
        lastPosition = moved;
        onValueChanged.Invoke(normalizedPosition);
    }

    Vector2 ScreenToContentParent(Vector2 screen)
    {
        var canvas = content.RootCanvas;
        if (canvas == null) return screen;
        var canvasPoint = canvas.ScreenToCanvas(screen);
        return Vector2.Transform(canvasPoint, Inverse(content.Parent));
    }

    static Matrix3x2 Inverse(RectTransform rt)
    {
        if (rt == null) return Matrix3x2.Identity;
        return Matrix3x2.Invert(rt.LocalToCanvas, out var inv) ? inv : Matrix3x2.Identity;
    }

    static Rect Bounds(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(r.min, m); var b = Vector2.Transform(r.max, m);
        var c = Vector2.Transform(new Vector2(r.x, r.max.Y), m); var d = Vector2.Transform(new Vector2(r.max.X, r.y), m);
        return Rect.MinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    static float RubberDelta(float overStretch, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
