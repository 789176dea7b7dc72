using System.Collections;

namespace Blockwise.Engine;

/// <summary>
/// A component with a lifecycle. The scene calls, in this order:
/// <list type="number">
/// <item>Awake — once, when the component first finds its object active in the hierarchy
///   (at once when added to an active object, else when the object is first activated);</item>
/// <item>OnEnable — each time it becomes enabled and active (right after Awake the first time);</item>
/// <item>Start — once, before its first FixedUpdate or Update: at the start of the next frame, or before the
///   update phase when it was enabled earlier in the same frame;</item>
/// <item>FixedUpdate — on each fixed step of <see cref="GameTime.fixedDeltaTime"/> (0.02 s) of game time, before Update;</item>
/// <item>Update, then routines, tweens and LateUpdate — once per frame;</item>
/// <item>OnDisable — when disabled or its object leaves the active hierarchy (its routines stop then);</item>
/// <item>OnDestroy — at the end of the frame in which it or its object was destroyed (after OnDisable).</item>
/// </list>
/// Overrides of Update, FixedUpdate and LateUpdate are detected so idle components cost nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool awoken, started, enabledState, queuedForStart;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!awoken || IsDestroyed || !gameObject.activeInHierarchy) return;
            // Switched during Awake the component may not be enabled yet: no OnDisable without an OnEnable.
            if (value) { if (!enabledState) Enable(); }
            else if (enabledState) Disable();
        }
    }

    public bool isActiveAndEnabled => _enabled && enabledState && !IsDestroyed && gameObject.activeInHierarchy;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter2D(Collider2D other) { }
    public virtual void OnTriggerExit2D(Collider2D other) { }

    internal void OnHierarchyActivated()
    {
        if (IsDestroyed) return;
        if (!awoken)
        {
            awoken = true;
            scene.SafeCall(this, Awake);
            if (!gameObject.activeInHierarchy) return;
        }
        if (_enabled && !enabledState) Enable();
    }

    internal void OnHierarchyDeactivated()
    {
        if (enabledState) Disable();
        scene.Routines.StopAll(this);
    }

    void Enable()
    {
        enabledState = true;
        scene.SafeCall(this, OnEnable);
        if (!started) scene.QueueStart(this);
    }

    void Disable()
    {
        enabledState = false;
        scene.SafeCall(this, OnDisable);
    }

    // ---- routines ----

    /// <summary>
    /// Runs a routine owned by this component: it runs at once up to its first yield and then resumes on
    /// later frames. Yield null (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
    /// <see cref="WaitForEndOfFrame"/>, <see cref="WaitForFixedUpdate"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>,
    /// another routine, or a nested IEnumerator. Returns null (nothing runs) when the object is inactive.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (routine == null) throw new ArgumentNullException(nameof(routine));
        if (IsDestroyed || !gameObject.activeInHierarchy)
        {
            scene.Log.Warning($"routine not started: '{gameObject.name}' is inactive");
            return null;
        }
        return scene.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine routine) => scene.Routines.Stop(routine);
    public void StopCoroutine(IEnumerator routine) => scene.Routines.Stop(this, routine);
    public void StopAllCoroutines() => scene.Routines.StopAll(this);
    public int RunningRoutineCount => scene.Routines.CountFor(this);

    public void Invoke(Action action, float delay) => StartCoroutine(InvokeLater(action, delay));

    static IEnumerator InvokeLater(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}
