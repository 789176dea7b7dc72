namespace Blockwise.Engine;

/// <summary>
/// A named animation made of code: <see cref="sample"/> is called with the object and the normalized time
/// (0 at the start, 1 at the end of one pass) each frame while the state plays. A copied animator gets its
/// own copy of each state and behaviour; samples should work on the object they are given.
/// </summary>
public sealed class AnimationState : ICopyable
{
    public readonly string name;
    /// <summary>Seconds for one pass.</summary>
    public float duration;
    public bool loop;
    public Action<GameObject, float> sample;
    /// <summary>A state of the same layer played when this one ends (not for loops); none when empty.</summary>
    public string nextState;
    readonly List<StateMachineBehaviour> behaviours = new();

    public AnimationState(string name, float duration, bool loop = false, Action<GameObject, float> sample = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a state needs a name", nameof(name));
        if (float.IsNaN(duration) || duration < 0) throw new ArgumentOutOfRangeException(nameof(duration), duration, "a state's duration must be zero or more");
        this.name = name;
        this.duration = duration;
        this.loop = loop;
        this.sample = sample;
    }

    public IReadOnlyList<StateMachineBehaviour> Behaviours => behaviours;

    /// <summary>Attaches a behaviour that hears this state being entered and left.</summary>
    public AnimationState AddBehaviour(StateMachineBehaviour behaviour)
    {
        behaviours.Add(behaviour ?? throw new ArgumentNullException(nameof(behaviour)));
        return this;
    }

    public AnimationState Then(string next)
    {
        nextState = next;
        return this;
    }

    public object CopyForClone()
    {
        var copy = new AnimationState(name, duration, loop, sample) { nextState = nextState };
        foreach (var b in behaviours) copy.behaviours.Add(b.Copy());
        return copy;
    }

    public override string ToString() => name;
}

/// <summary>Code attached to an animation state. Each animator copied from a template gets its own copies (field by field).</summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, string state, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, string state, int layerIndex) { }

    internal StateMachineBehaviour Copy() => (StateMachineBehaviour)MemberwiseClone();
}

/// <summary>One layer of an animator: its states, the one playing and a weight (0 mutes it).</summary>
public sealed class AnimatorLayer : ICopyable
{
    public readonly string name;
    internal float weight;
    internal readonly Dictionary<string, AnimationState> states = new();
    internal AnimationState current;
    internal double time;
    internal bool finished;
    internal string defaultState;

    internal AnimatorLayer(string name, float weight) { this.name = name; this.weight = weight; }

    public float Weight => weight;
    public AnimationState Current => current;
    public IReadOnlyCollection<AnimationState> States => states.Values;

    public object CopyForClone()
    {
        var copy = new AnimatorLayer(name, weight) { time = time, finished = finished, defaultState = defaultState };
        foreach (var (key, state) in states) copy.states[key] = (AnimationState)state.CopyForClone();
        if (current != null) copy.current = copy.states[current.name];
        return copy;
    }
}

/// <summary>An animator's parameter values; a copied animator starts with the same values, kept apart.</summary>
sealed class AnimatorParameters : ICopyable
{
    public readonly HashSet<string> triggers = new();
    public readonly Dictionary<string, bool> bools = new();
    public readonly Dictionary<string, int> ints = new();
    public readonly Dictionary<string, float> floats = new();

    public object CopyForClone()
    {
        var copy = new AnimatorParameters();
        copy.triggers.UnionWith(triggers);
        foreach (var kv in bools) copy.bools.Add(kv.Key, kv.Value);
        foreach (var kv in ints) copy.ints.Add(kv.Key, kv.Value);
        foreach (var kv in floats) copy.floats.Add(kv.Key, kv.Value);
        return copy;
    }
}

/// <summary>
/// Plays named procedural states on layers. Each frame (after Update and the routines) every layer advances
/// its state by the frame time × <see cref="speed"/>, and layers with a weight above zero sample it, base
/// layer first. Playing a state calls the previous state's exit behaviours, then <see cref="OnStateEnter"/>
/// and the new state's enter behaviours, then samples it once. Parameters are a plain store; triggers wait
/// until a trigger transition or <see cref="ConsumeTrigger"/> takes them. Enabling the object plays each
/// layer's default state from the start.
/// </summary>
public sealed class Animator : Behaviour
{
    public float speed = 1f;
    public bool useUnscaledTime;

    /// <summary>Raised with the state name and layer index whenever a state is entered.</summary>
    public event Action<string, int> OnStateEnter;

    readonly List<AnimatorLayer> layers = new() { new AnimatorLayer("Base Layer", 1f) };
    readonly List<(string trigger, string state, int layer)> transitions = new();
    readonly AnimatorParameters parameters = new();
    HashSet<string> triggers => parameters.triggers;
    Dictionary<string, bool> bools => parameters.bools;
    Dictionary<string, int> ints => parameters.ints;
    Dictionary<string, float> floats => parameters.floats;

    public int layerCount => layers.Count;
    public AnimatorLayer GetLayer(int index) => layers[index];

    public override void OnEnable()
    {
        scene.Service<AnimatorSystem>().Add(this);
        for (int i = 0; i < layers.Count; i++)
            if (layers[i].defaultState != null) Play(layers[i].defaultState, i);
    }

    public override void OnDisable() => scene.TryGetService<AnimatorSystem>()?.Remove(this);

    // ---- set-up ----

    /// <summary>Adds a layer (weight 0 unless given) and returns its index.</summary>
    public int AddLayer(string name, float weight = 0f)
    {
        layers.Add(new AnimatorLayer(name ?? $"Layer {layers.Count}", Mathf.Clamp01(weight)));
        return layers.Count - 1;
    }

    public AnimationState AddState(AnimationState state, int layer = 0)
    {
        if (state == null) throw new ArgumentNullException(nameof(state));
        var l = Layer(layer) ?? throw new ArgumentOutOfRangeException(nameof(layer), layer, "no such animation layer");
        if (!l.states.TryAdd(state.name, state)) throw new ArgumentException($"layer {layer} already has a state '{state.name}'", nameof(state));
        return state;
    }

    public AnimationState AddState(string name, float duration, bool loop, Action<GameObject, float> sample, int layer = 0) =>
        AddState(new AnimationState(name, duration, loop, sample), layer);

    /// <summary>The state a layer plays whenever the animator is enabled.</summary>
    public void SetDefaultState(string state, int layer = 0)
    {
        var l = Layer(layer) ?? throw new ArgumentOutOfRangeException(nameof(layer), layer, "no such animation layer");
        if (state != null && !l.states.ContainsKey(state)) throw new ArgumentException($"layer {layer} has no state '{state}'", nameof(state));
        l.defaultState = state;
        if (state != null && isActiveAndEnabled && l.current == null) Play(state, layer);
    }

    /// <summary>From any state: when <paramref name="trigger"/> is set, it is taken and <paramref name="state"/> plays (on the next frame step).</summary>
    public void AddTriggerTransition(string trigger, string state, int layer = -1)
    {
        if (trigger == null) throw new ArgumentNullException(nameof(trigger));
        if (FindLayer(state, layer) < 0) throw new ArgumentException($"no state '{state}' to go to", nameof(state));
        transitions.Add((trigger, state, layer));
    }

    public bool HasState(string state, int layer = -1) => FindLayer(state, layer) >= 0;

    /// <summary>The first behaviour of this type attached to any state.</summary>
    public T GetBehaviour<T>() where T : StateMachineBehaviour
    {
        foreach (var l in layers)
            foreach (var s in l.states.Values)
                foreach (var b in s.Behaviours)
                    if (b is T t) return t;
        return null;
    }

    // ---- playing ----

    /// <summary>
    /// Plays a state from <paramref name="normalizedTime"/> (restarting it when it is already playing). With layer -1
    /// the first layer holding the name is used. An unknown name is logged as a warning and changes nothing.
    /// </summary>
    public void Play(string state, int layer = -1, float normalizedTime = 0f)
    {
        int index = FindLayer(state, layer);
        if (index < 0)
        {
            scene.Log.Warning($"animator on '{gameObject.name}': no state '{state}'" + (layer >= 0 ? $" on layer {layer}" : ""));
            return;
        }
        var l = layers[index];
        var next = l.states[state];
        var previous = l.current;
        if (previous != null)
            foreach (var b in previous.Behaviours) scene.SafeCall(this, () => b.OnStateExit(this, previous.name, index));
        l.current = next;
        l.time = Math.Max(0f, normalizedTime) * next.duration;
        l.finished = false;
        if (OnStateEnter != null) scene.SafeCall(this, () => OnStateEnter(state, index));
        foreach (var b in next.Behaviours) scene.SafeCall(this, () => b.OnStateEnter(this, state, index));
        if (l.current == next && isActiveAndEnabled) Sample(l, index);
    }

    /// <summary>No blending between procedural states: the same as <see cref="Play"/>.</summary>
    public void CrossFade(string state, float transitionDuration, int layer = -1, float normalizedTime = 0f) =>
        Play(state, layer, normalizedTime);

    public string GetCurrentStateName(int layer = 0) => Layer(layer)?.current?.name;

    /// <summary>Whether some layer is playing this state (a finished one-shot state no longer plays).</summary>
    public bool IsPlaying(string state)
    {
        foreach (var l in layers)
            if (l.current != null && l.current.name == state && (l.current.loop || !l.finished)) return true;
        return false;
    }

    /// <summary>Normalized time of the base layer's state; for loops the whole part counts the passes.</summary>
    public float normalizedTime => GetNormalizedTime(0);

    public float GetNormalizedTime(int layer)
    {
        var l = Layer(layer);
        if (l?.current == null) return 0f;
        if (l.current.duration <= 0) return 1f;
        double t = l.time / l.current.duration;
        return (float)(l.current.loop ? t : Math.Min(t, 1.0));
    }

    public void SetLayerWeight(int layer, float weight)
    {
        var l = Layer(layer);
        if (l == null) { scene.Log.Warning($"animator on '{gameObject.name}': no layer {layer}"); return; }
        l.weight = Mathf.Clamp01(weight);
    }

    public float GetLayerWeight(int layer) => Layer(layer)?.weight ?? 0f;

    // ---- parameters ----

    public void SetTrigger(string name) => triggers.Add(name ?? throw new ArgumentNullException(nameof(name)));
    public void ResetTrigger(string name) => triggers.Remove(name ?? throw new ArgumentNullException(nameof(name)));
    public bool IsTriggerSet(string name) => triggers.Contains(name ?? throw new ArgumentNullException(nameof(name)));
    /// <summary>True once for a set trigger, which is cleared.</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name ?? throw new ArgumentNullException(nameof(name)));

    public void SetBool(string name, bool value) => bools[name ?? throw new ArgumentNullException(nameof(name))] = value;
    public bool GetBool(string name) => bools.TryGetValue(name ?? throw new ArgumentNullException(nameof(name)), out var v) && v;
    public void SetInteger(string name, int value) => ints[name ?? throw new ArgumentNullException(nameof(name))] = value;
    public int GetInteger(string name) => ints.TryGetValue(name ?? throw new ArgumentNullException(nameof(name)), out var v) ? v : 0;
    public void SetFloat(string name, float value) => floats[name ?? throw new ArgumentNullException(nameof(name))] = value;
    public float GetFloat(string name) => floats.TryGetValue(name ?? throw new ArgumentNullException(nameof(name)), out var v) ? v : 0f;

    // ---- stepping ----

    internal void Step(float dt)
    {
        for (int i = 0; i < transitions.Count && triggers.Count > 0; i++)
        {
            var (trigger, state, layer) = transitions[i];
            if (ConsumeTrigger(trigger)) Play(state, layer);
        }
        for (int i = 0; i < layers.Count; i++)
        {
            var l = layers[i];
            var s = l.current;
            if (s == null || l.finished) continue;
            l.time += dt * speed;
            bool ends = !s.loop && l.time >= s.duration;
            if (ends) { l.time = s.duration; l.finished = true; }
            Sample(l, i);
            if (ends && !string.IsNullOrEmpty(s.nextState) && l.current == s) Play(s.nextState, i);
        }
    }

    void Sample(AnimatorLayer l, int index)
    {
        var s = l.current;
        if (s.sample == null || (index > 0 && l.weight <= 0f)) return;
        float t;
        if (s.duration <= 0) t = 1f;
        else if (s.loop) { double u = l.time / s.duration; t = (float)(u - Math.Floor(u)); }
        else t = (float)Math.Min(1.0, l.time / s.duration);
        try { s.sample(gameObject, t); }
        catch (Exception e) { scene.Log.Exception(e, $"{this} state '{s.name}'"); }
    }

    AnimatorLayer Layer(int index) => index >= 0 && index < layers.Count ? layers[index] : null;

    int FindLayer(string state, int layer)
    {
        if (state == null) return -1;
        if (layer >= 0) return Layer(layer)?.states.ContainsKey(state) == true ? layer : -1;
        for (int i = 0; i < layers.Count; i++)
            if (layers[i].states.ContainsKey(state)) return i;
        return -1;
    }
}

/// <summary>Steps the enabled animators once per frame, in the order they were enabled.</summary>
public sealed class AnimatorSystem : ISceneSystem, ISceneAware
{
    readonly List<Animator> animators = new(), stepping = new();
    Scene scene;

    public void Attach(Scene owner) => scene = owner;

    internal void Add(Animator a)
    {
        if (!animators.Contains(a)) animators.Add(a);
    }

    internal void Remove(Animator a) => animators.Remove(a);

    public void FrameStep(float dt)
    {
        if (animators.Count == 0) return;
        float unscaledDt = scene.time.unscaledDeltaTime;
        stepping.AddRange(animators); // a state may switch animators on or off
        foreach (var a in stepping)
            if (a.isActiveAndEnabled) a.Step(a.useUnscaledTime ? unscaledDt : dt);
        stepping.Clear();
    }
}
