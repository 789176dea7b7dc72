namespace Blockwise.Engine;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// A value animated over time by the scene's <see cref="TweenRunner"/>. A tween starts playing the frame it is
/// made, waits its delay, takes its start value when the delay is over, and is removed when it completes or is
/// killed. Inside a <see cref="Sequence"/> the sequence drives it instead.
/// </summary>
public abstract class Tween
{
    internal readonly TweenRunner runner;
    internal Sequence parent;
    internal float duration, delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal Func<float, float> customEase;
    internal bool unscaled, paused;
    internal Action onStart, onUpdate, onComplete, onKill;
    internal bool started, completed, dead;
    internal double elapsed;
    object target;

    private protected Tween(TweenRunner runner, float duration, Ease ease)
    {
        this.runner = runner ?? throw new InvalidOperationException("no scene to run the tween in");
        if (float.IsNaN(duration) || duration < 0) throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration must be zero or more");
        this.duration = duration;
        this.ease = ease;
        runner.Add(this);
    }

    /// <summary>The object the tween animates (used by <see cref="Tweens.Kill"/>); a destroyed target kills it silently.</summary>
    public object Target { get => target; internal set => target = value; }
    /// <summary>Length of one loop in seconds, delay not included.</summary>
    public float Duration => duration;
    public float Delay => delay;
    public int Loops => loops;
    /// <summary>Seconds since the tween began, delay included.</summary>
    public float Elapsed => (float)elapsed;

    /// <summary>Still running or waiting (neither completed nor killed).</summary>
    public bool IsActive => parent != null ? parent.IsActive : !dead;
    public bool IsPlaying => parent != null ? parent.IsPlaying : !dead && !paused;
    public bool IsComplete => completed;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    internal double FullDuration => loops < 0 ? double.PositiveInfinity : delay + (double)duration * loops;

    internal Tween Root => parent == null ? this : parent.Root;

    public Tween Pause()
    {
        if (!CheckTopLevel(nameof(Pause))) return this;
        paused = true;
        return this;
    }

    public Tween Play()
    {
        if (!CheckTopLevel(nameof(Play))) return this;
        paused = false;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end (callbacks included).</summary>
    public void Kill(bool complete = false)
    {
        if (dead || !CheckTopLevel(nameof(Kill))) return;
        if (complete) { Complete(); return; }
        Die();
    }

    /// <summary>Jumps to the end: the final value is set and the callbacks on the way (and OnComplete) run now.
    /// An endless tween finishes the loop it is in.</summary>
    public void Complete()
    {
        if (dead || !CheckTopLevel(nameof(Complete))) return;
        if (loops < 0) loops = CurrentLoop() + 1;
        elapsed = Math.Max(elapsed, FullDuration);
        runner.Guard(this, () => Goto(elapsed, true));
        if (!dead) Die();
    }

    bool CheckTopLevel(string operation)
    {
        if (parent == null) return true;
        runner.Warn($"{operation} ignored on a tween inside a sequence; control the sequence instead");
        return false;
    }

    int CurrentLoop()
    {
        double active = elapsed - delay;
        if (active <= 0 || duration <= 0) return 0;
        return (int)Math.Min(int.MaxValue - 1, Math.Floor(active / duration));
    }

    /// <summary>One frame of a top-level tween.</summary>
    internal void Advance(double dt)
    {
        elapsed += dt;
        Goto(elapsed, true);
        if (completed && !dead) Die();
    }

    internal void Die()
    {
        if (dead) return;
        dead = true;
        runner.MarkDead();
        Fire(onKill);
    }

    internal void Fire(Action callback)
    {
        if (callback != null) runner.Guard(this, callback);
    }

    internal bool TargetDestroyed => target switch
    {
        Component c => c.IsDestroyed,
        GameObject go => go.IsDestroyed,
        _ => false,
    };

    internal float Evaluate(float progress) =>
        customEase != null ? customEase(Mathf.Clamp01(progress)) : EaseFunctions.Evaluate(ease, progress);

    /// <summary>Where a time after the delay falls: the loop, the position in it, and whether the last loop ended.</summary>
    internal (long loop, double position, bool finished) Locate(double active)
    {
        if (duration <= 0) return (Math.Max(loops, 1) - 1, 0, true);
        if (loops >= 0 && active >= (double)duration * loops) return (loops - 1, duration, true);
        long k = (long)Math.Floor(active / duration);
        return (k, active - k * (double)duration, false);
    }

    internal bool Backward(long loop) => loopType == LoopType.Yoyo && (loop & 1) == 1;

    /// <summary>Progress through one loop (0..1), turned around on the way back of a yoyo.</summary>
    internal float Progress(long loop, double position)
    {
        float p = duration > 0 ? (float)(position / duration) : 1f;
        return Backward(loop) ? 1f - p : p;
    }

    /// <summary>Shows the state at <paramref name="time"/> (delay included). OnStart and OnComplete fire only with <paramref name="events"/>.</summary>
    internal abstract void Goto(double time, bool events);

    /// <summary>Shows the start values again (a sequence winding back or restarting); nothing when not started.</summary>
    internal abstract void ShowStart();

    /// <summary>Forgets that the current loop completed, so a restarting sequence plays it again.</summary>
    internal virtual void ResetLoop() => completed = false;

    /// <summary>Sets up an endless tween for use inside a sequence, where every part must end.</summary>
    internal void MakeFinite()
    {
        if (loops >= 0) return;
        runner.Warn("endless loops inside a sequence play once");
        loops = 1;
    }

    // ---- factories ----

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float to, float duration, Scene scene = null) =>
        new(Runner(scene), getter, setter, to, duration, Mathf.LerpUnclamped);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration, Scene scene = null) =>
        new(Runner(scene), getter, setter, to, duration, (a, b, t) => a + (b - a) * t);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, Scene scene = null) =>
        new(Runner(scene), getter, setter, to, duration, (a, b, t) => a + (b - a) * t);

    /// <summary>Colours blend channel by channel; overshooting eases are held inside 0..1.</summary>
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color to, float duration, Scene scene = null) =>
        new(Runner(scene), getter, setter, to, duration, Color.Lerp);

    /// <summary>An empty sequence, playing from this frame.</summary>
    public static Sequence Sequence(Scene scene = null) => new(Runner(scene));

    internal static TweenRunner Runner(Scene scene)
    {
        scene ??= Scene.Current ?? throw new InvalidOperationException("no scene to run the tween in");
        return scene.Service<TweenRunner>();
    }
}

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Func<T, T, float, T> lerp;
    T from, to;
    bool fromSet;

    internal Tweener(TweenRunner runner, Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp)
        : base(runner, duration, runner?.defaultEase ?? Ease.OutQuad)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.lerp = lerp;
        this.to = to;
    }

    public T StartValue => from;
    public T EndValue => to;

    /// <summary>Starts from this value instead of the one found when the tween starts.</summary>
    public Tweener<T> SetFrom(T value)
    {
        from = value;
        fromSet = true;
        return this;
    }

    internal override void Goto(double time, bool events)
    {
        if (time < delay)
        {
            ShowStart(); // only a sequence winding back gets here after the start
            return;
        }
        if (!started)
        {
            started = true;
            if (!fromSet) from = getter();
            if (events) Fire(onStart);
            if (Root.dead) return;
        }
        var (loop, position, finished) = Locate(time - delay);
        setter(lerp(from, to, Evaluate(Progress(loop, position))));
        Fire(onUpdate);
        if (finished && !completed)
        {
            completed = true;
            if (events) Fire(onComplete);
        }
    }

    internal override void ShowStart()
    {
        if (started) setter(from);
    }
}
