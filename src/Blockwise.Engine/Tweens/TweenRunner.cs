namespace Blockwise.Engine;

/// <summary>
/// Plays the tweens of one scene, once per frame after Update and the routines (<c>scene.Service&lt;TweenRunner&gt;()</c>).
/// A tween whose target is destroyed is dropped without callbacks; an exception in a tween's setter kills
/// that tween; exceptions in callbacks are logged.
/// </summary>
public sealed class TweenRunner : ISceneSystem, ISceneAware
{
    static readonly Predicate<Tween> Gone = t => t.dead || t.parent != null;

    readonly List<Tween> tweens = new();
    Scene scene;
    bool anyGone;

    /// <summary>The ease new tweens get (sequences start linear).</summary>
    public Ease defaultEase = Ease.OutQuad;

    public void Attach(Scene owner) => scene = owner;

    /// <summary>Top-level tweens still running or waiting.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens) if (!t.dead && t.parent == null) n++;
            return n;
        }
    }

    internal void Add(Tween t) => tweens.Add(t);

    internal void MarkDead() => anyGone = true;

    public void FrameStep(float dt)
    {
        if (tweens.Count == 0) return;
        float unscaledDt = scene.time.unscaledDeltaTime;
        int count = tweens.Count; // tweens made by callbacks start next frame
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.dead || t.parent != null || t.paused) continue;
            if (t.TargetDestroyed) { t.dead = true; anyGone = true; continue; }
            try { t.Advance(t.unscaled ? unscaledDt : dt); }
            catch (Exception e)
            {
                scene.Log.Exception(e, $"tween on {t.Target?.ToString() ?? "a value"}");
                t.Die();
            }
        }
        if (anyGone)
        {
            tweens.RemoveAll(Gone);
            anyGone = false;
        }
    }

    /// <summary>Kills the tweens of a target (a GameObject also matches tweens of its components); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        if (target == null) return 0;
        int n = 0;
        foreach (var t in tweens.ToArray())
            if (!t.dead && t.parent == null && Matches(t.Target, target)) { t.Kill(complete); n++; }
        return n;
    }

    public int Complete(object target) => Kill(target, true);

    public bool IsTweening(object target)
    {
        if (target == null) return false;
        foreach (var t in tweens)
            if (!t.dead && t.parent == null && Matches(t.Target, target)) return true;
        return false;
    }

    public void KillAll(bool complete = false)
    {
        foreach (var t in tweens.ToArray())
            if (!t.dead && t.parent == null) t.Kill(complete);
    }

    static bool Matches(object tweenTarget, object target) =>
        ReferenceEquals(tweenTarget, target) || (target is GameObject go && tweenTarget is Component c && c.gameObject == go);

    internal void Guard(Tween t, Action call)
    {
        try { call(); }
        catch (Exception e) { scene.Log.Exception(e, $"tween callback on {t.Root.Target?.ToString() ?? "a value"}"); }
    }

    internal void Warn(string message) => scene.Log.Warning(message);
}

/// <summary>Operations on the tweens of the current scene (or the given one).</summary>
public static class Tweens
{
    public static int Kill(object target, bool complete = false, Scene scene = null) => RunnerOf(scene)?.Kill(target, complete) ?? 0;
    public static int Complete(object target, Scene scene = null) => RunnerOf(scene)?.Complete(target) ?? 0;
    public static bool IsTweening(object target, Scene scene = null) => RunnerOf(scene)?.IsTweening(target) ?? false;
    public static void KillAll(bool complete = false, Scene scene = null) => RunnerOf(scene)?.KillAll(complete);
    public static int ActiveCount(Scene scene = null) => RunnerOf(scene)?.ActiveCount ?? 0;
    public static Sequence Sequence(Scene scene = null) => Tween.Sequence(scene);

    static TweenRunner RunnerOf(Scene scene) => (scene ?? Scene.Current)?.TryGetService<TweenRunner>();
}
