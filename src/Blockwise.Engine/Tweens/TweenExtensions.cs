/*
 * Builds tweeners for component properties by pairing a getter and a setter with a blend for the
 * value's type. Creating one registers it with the runner of the component's own scene, and the
 * component becomes its target, so destroying it drops the tween. The property is not read at the
 * call but when the delay is over, so settings can still be chained.
 */
namespace Blockwise.Engine;

/// <summary>Tweens of the usual properties, with the component as their target.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// Takes the scene from the component, not Scene.Current; a null component throws before any
    /// tween is registered.
    /// </summary>
    static TweenRunner RunnerOf(Component c) =>
        (c ?? throw new ArgumentNullException(nameof(c))).scene.Service<TweenRunner>();

    /// <summary>
    /// The blend is not clamped, so an overshooting ease passes the target: from 0 to 10, an eased
    /// 1.1 gives 11.
    /// </summary>
    static Tweener<Vector3> Vector(Component c, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration) =>
        new Tweener<Vector3>(RunnerOf(c), get, set, to, duration, (a, b, t) => a + (b - a) * t).SetTarget(c);

    static Tweener<float> Float(Component c, Func<float> get, Action<float> set, float to, float duration) =>
        new Tweener<float>(RunnerOf(c), get, set, to, duration, Mathf.LerpUnclamped).SetTarget(c);

    /// <summary>
    /// Unlike the other helpers, this blend holds overshoot: an eased 1.1 shows the end colour.
    /// </summary>
    static Tweener<Color> Colour(Component c, Func<Color> get, Action<Color> set, Color to, float duration) =>
        new Tweener<Color>(RunnerOf(c), get, set, to, duration, Color.Lerp).SetTarget(c);

    // ---- transform ----

    /// <summary>Moves to a world position.</summary>
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 to, float duration) =>
        Vector(t, () => t.position, v => t.position = v, to, duration);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Vector(t, () => t.localPosition, v => t.localPosition = v, to, duration);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 to, float duration) =>
        Vector(t, () => t.localScale, v => t.localScale = v, to, duration);

    /// <summary>Scales evenly on every axis.</summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float to, float duration) =>
        TweenScale(t, new Vector3(to, to, to), duration);

    /// <summary>Turns to a world rotation about z in degrees; angles are blended, not wrapped, so 0 to 360 is a full turn.</summary>
    public static Tweener<float> TweenRotate(this Transform t, float toDegrees, float duration) =>
        Float(t, () => t.rotation, v => t.rotation = v, toDegrees, duration);

    /// <summary>
    /// Angles blend as plain numbers: from 350 to 10 the halfway value is 180, the long way round.
    /// </summary>
    public static Tweener<float> TweenLocalRotate(this Transform t, float toDegrees, float duration) =>
        Float(t, () => t.localRotation, v => t.localRotation = v, toDegrees, duration);

    // ---- colour and opacity ----

    /// <summary>Sprite renderers, world texts and particle tints.</summary>
    public static Tweener<Color> TweenColor(this Renderer r, Color to, float duration) =>
        Colour(r, () => r.color, v => r.color = v, to, duration);

    /// <summary>
    /// Writes alpha alone, leaving red, green and blue to other code. A TweenColor on the same
    /// renderer also writes alpha, and the tween added later wins each frame.
    /// </summary>
    public static Tweener<float> TweenFade(this Renderer r, float toAlpha, float duration) =>
        Float(r, () => r.color.a, v => r.color.a = v, toAlpha, duration);

    public static Tweener<Color> TweenColor(this Graphic g, Color to, float duration) =>
        Colour(g, () => g.color, v => g.color = v, to, duration);

    public static Tweener<float> TweenFade(this Graphic g, float toAlpha, float duration) =>
        Float(g, () => g.color.a, v => g.color.a = v, toAlpha, duration);

    /// <summary>
    /// Changes only the group's alpha; interactable and blocksRaycasts keep their values even at 0.
    /// </summary>
    public static Tweener<float> TweenFade(this CanvasGroup group, float toAlpha, float duration) =>
        Float(group, () => group.alpha, v => group.alpha = v, toAlpha, duration);

    // ---- UI ----

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rt, Vector2 to, float duration) =>
        new Tweener<Vector2>(RunnerOf(rt), () => rt.anchoredPosition, v => rt.anchoredPosition = v, to, duration, (a, b, t) => a + (b - a) * t).SetTarget(rt);
}
