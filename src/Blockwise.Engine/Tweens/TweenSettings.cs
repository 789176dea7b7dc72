namespace Blockwise.Engine;

/// <summary>Fluent settings for any tween; each returns the tween itself with its own type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.ease = ease;
        t.customEase = null;
        return t;
    }

    /// <summary>Eases through a curve of its own: progress 0..1 in, eased fraction out.</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween
    {
        t.customEase = curve ?? throw new ArgumentNullException(nameof(curve));
        return t;
    }

    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        if (float.IsNaN(delay) || delay < 0) throw new ArgumentOutOfRangeException(nameof(delay), delay, "a delay must be zero or more");
        t.delay = delay;
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        t.loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.loopType = loopType;
        return t;
    }

    /// <summary>With <paramref name="unscaled"/> the tween runs on real time, untouched by the time scale.</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween
    {
        t.unscaled = unscaled;
        return t;
    }

    public static T SetTarget<T>(this T t, object target) where T : Tween
    {
        t.Target = target;
        return t;
    }

    /// <summary>Runs once, when the delay is over.</summary>
    public static T OnStart<T>(this T t, Action callback) where T : Tween { t.onStart = callback; return t; }
    /// <summary>Runs every time the value is set.</summary>
    public static T OnUpdate<T>(this T t, Action callback) where T : Tween { t.onUpdate = callback; return t; }
    /// <summary>Runs in the frame the tween ends (or when <see cref="Tween.Complete"/> is called).</summary>
    public static T OnComplete<T>(this T t, Action callback) where T : Tween { t.onComplete = callback; return t; }
    /// <summary>Runs when the tween is removed: killed or completed (not when its target was destroyed).</summary>
    public static T OnKill<T>(this T t, Action callback) where T : Tween { t.onKill = callback; return t; }
}
