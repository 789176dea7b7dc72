/*
 * Tweens one number or colour on an object a little further on each Update, until the duration is
 * reached. A caller gets a component from one of the static creators, sets optional fields such as
 * style, loop or delay on it, then calls Play. Play binds the target component, may read the start
 * value from it, and begins at once or after a delay coroutine; Update then writes the eased value
 * and hands over to Finish at the end. Finish starts another run, destroys the component or leaves
 * it idle. The isDestroyed flag keeps a removed component from being played, or from being found
 * by the lookups.
 */
using System.Collections;
using EColor = Blockwise.Engine.Color;

/// <summary>
/// Animates one property of its object from a value to a value over a time, with an easing style;
/// it can loop and remove itself when done. The creators reuse the live animation of the same type on
/// an object, so a new call takes over a running one instead of stacking components.
/// </summary>
public sealed class UIAnimation : MonoHandler
{
    /// <summary>
    /// Color uses fromColor and toColor; the other types share fromValue and toValue.
    /// </summary>
    public enum Type { PositionX = 0, PositionY = 1, ScaleX = 2, ScaleY = 3, RotationZ = 4, Width = 5, Height = 6, Color = 7, Alpha = 8 }
    /// <summary>
    /// Repeat runs the same way again; Reverse swaps the two ends after each run. Both go on until
    /// stopped or destroyed, and destroyOnFinish has no effect while either is set.
    /// </summary>
    public enum LoopType { None = 0, Repeat = 1, Reverse = 2 }
    public enum Style { Linear = 0, EaseIn = 1, EaseOut = 2, Custom = 3 }

    public string id = "";
    public Type type;
    public LoopType loopType;
    public Style style;
    public float duration;
    public float startDelay;
    /// <summary>
    /// Writes the value for time 0 as soon as Play is called, so the object already stands at its
    /// start during startDelay.
    /// </summary>
    public bool startOnFirstFrame;
    /// <summary>
    /// Makes Play take the start value from the object at that moment, replacing whatever fromValue
    /// or fromColor held.
    /// </summary>
    public bool useCurrentFrom;
    public bool playOnStart;
    public AnimationCurve animationCurve;

    public float elapsedTime;
    public float fromValue, toValue;
    public EColor fromColor = EColor.white, toColor = EColor.white;

    /// <summary>
    /// isDestroyed is set by DestroySelf itself, so the lookups can skip this component from that
    /// moment on.
    /// </summary>
    public bool isPlaying, destroyOnFinish, isDestroyed;

    public RectTransform rectT;
    public Graphic graphic;
    /// <summary>World drawables take colour animations too when the object has no UI graphic.</summary>
    public Renderer spriteRenderer;
    public CanvasGroup canvasGroup;
    /// <summary>
    /// True only when BindTarget added the group. DestroySelf removes the group in that case and
    /// leaves one that was already on the object.
    /// </summary>
    public bool canvasGroupAdded;

    Action<GameObject> onAnimationFinished;
    /// <summary>
    /// Not null only while a start delay is pending.
    /// </summary>
    Coroutine delayRoutine;

    public Action<GameObject> OnAnimationFinished { get => onAnimationFinished; set => onAnimationFinished = value; }
    public bool IsPlaying => isPlaying;

    public override void Start()
    {
        if (playOnStart) Play();
    }

    public void Play()
    {
        if (isDestroyed || IsDestroyed) return;
        // A second Play during the delay must drop the first wait, or both would call Begin and
        // the later one would restart the run halfway.
        CancelDelay();
        // Binding comes before ReadCurrent and Apply because both use the fields it fills. With no
        // fitting component on the object, Play ends here and nothing runs.
        if (!BindTarget()) return;
        if (useCurrentFrom) ReadCurrent();
        if (startOnFirstFrame) Apply(0f);
        // On an inactive object the delay is skipped and the run begins at once.
        if (startDelay > 0f && gameObject.activeInHierarchy)
            delayRoutine = StartCoroutine(StartAfterDelay());
        else
            Begin();
    }

    public void Stop()
    {
        // Cancels a pending start as well as a running animation. The object keeps the value it
        // has reached, the finished callback is not called, and a later Play starts from time 0.
        CancelDelay();
        isPlaying = false;
    }

    void Begin()
    {
        elapsedTime = 0f;
        isPlaying = true;
    }

    IEnumerator StartAfterDelay()
    {
        yield return new WaitForSeconds(startDelay);
        // Cleared before Begin so that CancelDelay does not try to stop a coroutine that has
        // already run out.
        delayRoutine = null;
        Begin();
    }

    void CancelDelay()
    {
        if (delayRoutine == null) return;
        StopCoroutine(delayRoutine);
        delayRoutine = null;
    }

    public override void Update()
    {
        if (!isPlaying) return;
        elapsedTime += scene.time.deltaTime;
        // Applied before the end test so the last frame lands on the end. With duration 0.5 and
        // elapsedTime 0.52, Fraction limits the time to 0.5 and the end value is written.
        Apply(elapsedTime);
        if (elapsedTime >= duration) Finish();
    }

    void Finish()
    {
        // Must come before the branches, since Play sets it again for a looping run.
        isPlaying = false;
        if (loopType == LoopType.Repeat)
        {
            Play();
        }
        else if (loopType == LoopType.Reverse)
        {
            // Without this, Play would overwrite the swapped start with the current value. A run
            // from 0 to 1 is followed by 1 to 0, then 0 to 1 again.
            useCurrentFrom = false;
            (fromValue, toValue) = (toValue, fromValue);
            (fromColor, toColor) = (toColor, fromColor);
            Play();
        }
        else if (destroyOnFinish)
        {
            // Happens before the callback, so a callback that creates the same type of animation
            // on this object gets a new component, not this one.
            DestroySelf();
        }
        // Called at the end of every run, loops included.
        onAnimationFinished?.Invoke(gameObject);
    }

    void DestroySelf()
    {
        // Makes repeated calls harmless, for instance DestroyAllAnimations reaching a component
        // that has already finished.
        if (isDestroyed) return;
        isDestroyed = true;
        isPlaying = false;
        CancelDelay();
        // Removing the added group also removes the alpha it held; a group that was there before
        // stays at the last alpha written.
        if (canvasGroupAdded && canvasGroup != null && !canvasGroup.IsDestroyed)
        {
            Destroy(canvasGroup);
            canvasGroup = null;
        }
        canvasGroupAdded = false;
        Destroy(this);
    }

    // ---- targets and values ----

    bool BindTarget()
    {
        // Runs on every Play, so the target is looked up afresh. Scale and rotation work on the
        // transform and need no lookup.
        switch (type)
        {
            case Type.PositionX:
            case Type.PositionY:
            case Type.Width:
            case Type.Height:
                rectT = GetComponent<RectTransform>();
                return rectT != null;
            case Type.Color:
                graphic = GetComponent<Graphic>();
                // Set to null when a graphic exists, so the graphic takes precedence over a
                // renderer.
                spriteRenderer = graphic == null ? GetComponent<Renderer>() : null;
                return graphic != null || spriteRenderer != null;
            case Type.Alpha:
                canvasGroup = GetComponent<CanvasGroup>();
                if (canvasGroup == null)
                {
                    canvasGroup = gameObject.AddComponent<CanvasGroup>();
                    canvasGroup.blocksRaycasts = false;
                    // On a replay the group is found above and this flag keeps its value, so the
                    // component still knows that the group is its own.
                    canvasGroupAdded = true;
                }
                return true;
            default:
                return true;
        }
    }

    void ReadCurrent()
    {
        if (type == Type.Color) fromColor = graphic != null ? graphic.color : spriteRenderer.color;
        else fromValue = Current();
    }

    float Current() => type switch
    {
        Type.PositionX => rectT.anchoredPosition.X,
        Type.PositionY => rectT.anchoredPosition.Y,
        Type.ScaleX => transform.localScale.X,
        Type.ScaleY => transform.localScale.Y,
        Type.RotationZ => transform.localRotation,
        Type.Width => rectT.sizeDelta.X,
        Type.Height => rectT.sizeDelta.Y,
        Type.Alpha => canvasGroup.alpha,
        _ => 0f,
    };

    /// <summary>The eased fraction of the way at time <paramref name="t"/>.</summary>
    public float Fraction(float t)
    {
        // A zero duration counts as finished, which avoids dividing by zero. With duration 2 and t
        // 0.5, p is 0.25: Linear gives 0.25, EaseIn about 0.016 and EaseOut about 0.578. Custom
        // without a curve falls back to p.
        float p = duration == 0f ? 1f : Math.Min(t, duration) / duration;
        return style switch
        {
            Style.EaseIn => p * p * p,
            Style.EaseOut => 1f - (1f - p) * (1f - p) * (1f - p),
            Style.Custom => animationCurve?.Evaluate(p) ?? p,
            _ => p,
        };
    }

    /// <summary>The numeric value at time <paramref name="t"/> (not clamped: a curve may overshoot).</summary>
    public float ValueAt(float t) => fromValue + Fraction(t) * (toValue - fromValue);

    public EColor ColorAt(float t) => EColor.Lerp(fromColor, toColor, Fraction(t));

    void Apply(float t)
    {
        if (type == Type.Color)
        {
            var c = ColorAt(t);
            if (graphic != null) graphic.color = c;
            else if (spriteRenderer != null) spriteRenderer.color = c;
            return;
        }
        float v = ValueAt(t);
        // Each case writes one axis and keeps the others as they are now, so an X and a Y
        // animation can run on the same object together.
        switch (type)
        {
            case Type.PositionX: rectT.anchoredPosition = new Vector2(v, rectT.anchoredPosition.Y); break;
            case Type.PositionY: rectT.anchoredPosition = new Vector2(rectT.anchoredPosition.X, v); break;
            case Type.ScaleX: { var s = transform.localScale; transform.localScale = new Vector3(v, s.Y, s.Z); break; }
            case Type.ScaleY: { var s = transform.localScale; transform.localScale = new Vector3(s.X, v, s.Z); break; }
            case Type.RotationZ: transform.localRotation = v; break;
            case Type.Width: rectT.sizeDelta = new Vector2(v, rectT.sizeDelta.Y); break;
            case Type.Height: rectT.sizeDelta = new Vector2(rectT.sizeDelta.X, v); break;
            case Type.Alpha: canvasGroup.alpha = v; break;
        }
    }

    // ---- creators (none of them plays) ----

    public static UIAnimation PositionX(RectTransform rectT, float to, float duration) => CreateAnimation(Type.PositionX, rectT.gameObject, true, 0f, to, duration);
    /// <summary>
    /// The overloads with a start value pass false and use it; those without pass true and a dummy
    /// start, which CreateAnimation ignores.
    /// </summary>
    public static UIAnimation PositionX(RectTransform rectT, float from, float to, float duration) => CreateAnimation(Type.PositionX, rectT.gameObject, false, from, to, duration);
    public static UIAnimation PositionY(RectTransform rectT, float to, float duration) => CreateAnimation(Type.PositionY, rectT.gameObject, true, 0f, to, duration);
    public static UIAnimation PositionY(RectTransform rectT, float from, float to, float duration) => CreateAnimation(Type.PositionY, rectT.gameObject, false, from, to, duration);
    public static UIAnimation ScaleX(RectTransform rectT, float to, float duration) => CreateAnimation(Type.ScaleX, rectT.gameObject, true, 0f, to, duration);
    public static UIAnimation ScaleX(RectTransform rectT, float from, float to, float duration) => CreateAnimation(Type.ScaleX, rectT.gameObject, false, from, to, duration);
    public static UIAnimation ScaleY(RectTransform rectT, float to, float duration) => CreateAnimation(Type.ScaleY, rectT.gameObject, true, 0f, to, duration);
    public static UIAnimation ScaleY(RectTransform rectT, float from, float to, float duration) => CreateAnimation(Type.ScaleY, rectT.gameObject, false, from, to, duration);
    public static UIAnimation RotationZ(RectTransform rectT, float to, float duration) => CreateAnimation(Type.RotationZ, rectT.gameObject, true, 0f, to, duration);
    public static UIAnimation RotationZ(RectTransform rectT, float from, float to, float duration) => CreateAnimation(Type.RotationZ, rectT.gameObject, false, from, to, duration);
    public static UIAnimation Width(RectTransform rectT, float to, float duration) => CreateAnimation(Type.Width, rectT.gameObject, true, 0f, to, duration);
    public static UIAnimation Width(RectTransform rectT, float from, float to, float duration) => CreateAnimation(Type.Width, rectT.gameObject, false, from, to, duration);
    public static UIAnimation Height(RectTransform rectT, float to, float duration) => CreateAnimation(Type.Height, rectT.gameObject, true, 0f, to, duration);
    public static UIAnimation Height(RectTransform rectT, float from, float to, float duration) => CreateAnimation(Type.Height, rectT.gameObject, false, from, to, duration);
    public static UIAnimation Alpha(GameObject obj, float to, float duration) => CreateAnimation(Type.Alpha, obj, true, 0f, to, duration);
    public static UIAnimation Alpha(GameObject obj, float from, float to, float duration) => CreateAnimation(Type.Alpha, obj, false, from, to, duration);
    public static UIAnimation Color(Graphic graphic, EColor to, float duration) => CreateColorAnimation(graphic.gameObject, true, EColor.white, to, duration);
    public static UIAnimation Color(Graphic graphic, EColor from, EColor to, float duration) => CreateColorAnimation(graphic.gameObject, false, from, to, duration);
    public static UIAnimation Color(Renderer renderer, EColor to, float duration) => CreateColorAnimation(renderer.gameObject, true, EColor.white, to, duration);
    public static UIAnimation Color(Renderer renderer, EColor from, EColor to, float duration) => CreateColorAnimation(renderer.gameObject, false, from, to, duration);

    public static UIAnimation CreateAnimation(Type type, GameObject obj, bool useCurrentFrom, float from, float to, float duration)
    {
        var anim = CreateUIAnimation(obj, type, duration, useCurrentFrom);
        // Only stored here; the object itself does not change until Play or a running Update
        // applies it.
        if (!useCurrentFrom) anim.fromValue = from;
        anim.toValue = to;
        return anim;
    }

    public static UIAnimation CreateColorAnimation(GameObject obj, bool useCurrentFrom, EColor from, EColor to, float duration)
    {
        var anim = CreateUIAnimation(obj, Type.Color, duration, useCurrentFrom);
        if (!useCurrentFrom) anim.fromColor = from;
        anim.toColor = to;
        return anim;
    }

    /// <summary>The live animation of this type on the object (added when there is none), set up to destroy itself when done.</summary>
    public static UIAnimation CreateUIAnimation(GameObject obj, Type type, float duration, bool useCurrentFrom)
    {
        if (obj == null) throw new ArgumentNullException(nameof(obj));
        // Matching is by type, so PositionX and PositionY get separate components while a second
        // PositionX call takes over the first.
        var anim = GetAnimation(obj, type);
        if (anim == null)
        {
            anim = obj.AddComponent<UIAnimation>();
            anim.type = type;
        }
        // Only these settings are renewed. A reused component keeps its style, loop, delay, id and
        // callback, and a run in progress goes on from its elapsedTime until Play restarts it.
        anim.duration = duration;
        anim.destroyOnFinish = true;
        anim.useCurrentFrom = useCurrentFrom;
        return anim;
    }

    // ---- group operations ----

    public static void PlayAllById(GameObject obj, string id)
    {
        // The matches are gathered in a separate list first, so Play may add a CanvasGroup to the
        // object during the loop.
        foreach (var anim in GetAnimationsById(obj, id)) anim.Play();
    }

    public static void StopAllById(GameObject obj, string id)
    {
        foreach (var anim in GetAnimationsById(obj, id)) anim.Stop();
    }

    /// <summary>The first live animation of that type on the object, or null.</summary>
    public static UIAnimation GetAnimation(GameObject obj, Type type)
    {
        foreach (var anim in obj.GetComponents<UIAnimation>())
            if (anim.type == type && !anim.isDestroyed) return anim;
        return null;
    }

    public static List<UIAnimation> GetAnimationsById(GameObject obj, string id)
    {
        var list = new List<UIAnimation>();
        foreach (var anim in obj.GetComponents<UIAnimation>())
            if (!anim.isDestroyed && anim.id == id) list.Add(anim);
        return list;
    }

    public static void DestroyAllAnimations(GameObject obj)
    {
        // Ends running and delayed animations without calling their finished callbacks, and
        // removes the canvas groups they added.
        foreach (var anim in obj.GetComponents<UIAnimation>()) anim.DestroySelf();
    }
}
