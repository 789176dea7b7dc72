namespace Blockwise.Engine;

/// <summary>A range to pick from uniformly; a single value when min equals max.</summary>
public struct FloatRange
{
    public float min, max;

    public FloatRange(float min, float max) { this.min = min; this.max = max; }
    public FloatRange(float value) : this(value, value) { }

    public float Pick(Random random) => min == max ? min : min + (max - min) * (float)random.NextDouble();

    public static implicit operator FloatRange(float value) => new(value);
    public override string ToString() => min == max ? $"{min}" : $"{min}..{max}";
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,
    /// <summary>Particles move, turn and scale with the emitter.</summary>
    Local,
}

/// <summary>What an emitter does to its object when its last particle dies.</summary>
public enum ParticleStopAction { None, Deactivate, Destroy }

/// <summary>One live particle as the host draws it: world position, size in world units, rotation in degrees, final colour.</summary>
public struct Particle
{
    public Vector2 position;
    public float size;
    public float rotation;
    public Color color;
    public float age, lifetime;
    /// <summary>Velocity in the simulation space, units per second.</summary>
    public Vector2 velocity;
    public float angularVelocity;
    internal Vector2 simPosition;
    internal float simRotation, startSize;
    internal Color startColor;

    public float NormalizedAge => lifetime > 0 ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Bursts of particles simulated by the engine; the host only draws <see cref="particles"/> (each one a
/// <see cref="sprite"/>, or a plain <see cref="shape"/> when no sprite is set, in this renderer's sorting layer
/// and order). Particles fly from the emitter within <see cref="spreadAngle"/> around <see cref="direction"/>,
/// fall by <see cref="gravity"/>, grow or shrink towards <see cref="endSizeFactor"/> and fade out over their
/// life. The renderer's <see cref="Renderer.color"/> tints them all. Random values come from the scene's
/// random source, so a seeded scene repeats its bursts exactly. Deactivating the object clears its particles.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>Particles emitted by <see cref="Play"/>.</summary>
    public int burstCount = 20;
    public int maxParticles = 1000;
    /// <summary>Seconds a particle lives.</summary>
    public FloatRange lifetime = new(0.6f, 1f);
    /// <summary>World units per second.</summary>
    public FloatRange startSpeed = new(2f, 4f);
    /// <summary>Middle of the emission cone in degrees (0 right, 90 up), turned with the emitter.</summary>
    public float direction = 90f;
    /// <summary>Full width of the emission cone in degrees; 360 sprays all round.</summary>
    public float spreadAngle = 360f;
    /// <summary>Particles start anywhere within this distance of the emitter (0: at its centre).</summary>
    public float radius;
    /// <summary>World units.</summary>
    public FloatRange startSize = new(0.15f, 0.3f);
    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float endSizeFactor = 1f;
    /// <summary>Each particle takes one of these at random.</summary>
    public Color[] startColors = { Color.white };
    /// <summary>Fade to transparent over the life, starting at this fraction of it (1: never fade).</summary>
    public float fadeStart;
    /// <summary>Downward acceleration in world units per second².</summary>
    public float gravity;
    /// <summary>Slows particles down: velocity loses this share per second.</summary>
    public float drag;
    /// <summary>Degrees.</summary>
    public FloatRange startRotation;
    /// <summary>Degrees per second.</summary>
    public FloatRange rotationSpeed;
    public Sprite sprite;
    public SpriteShape shape = SpriteShape.Circle;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;
    public ParticleStopAction stopAction = ParticleStopAction.None;
    /// <summary>Plays the burst each time the object is enabled (pooled effects).</summary>
    public bool playOnEnable;
    public bool useUnscaledTime;

    /// <summary>Raised when the last particle of a burst has died (before the stop action).</summary>
    public event Action Finished;

    readonly List<Particle> live = new();
    bool playing;
    // What the host draws is derived when it is read (a headless scene steps particles nobody looks at), from the
    // emitter as it stood at the step or emission that left it to derive.
    Emitter? pending;

    readonly record struct Emitter(int from, bool local, System.Numerics.Matrix4x4 matrix, float scale, float turn, Color tint, float endSize, float fade);

    public IReadOnlyList<Particle> particles
    {
        get
        {
            Settle();
            return live;
        }
    }
    public int particleCount => live.Count;
    /// <summary>From <see cref="Play"/> until the burst is over or stopped.</summary>
    public bool isPlaying => playing;
    public bool IsAlive() => live.Count > 0;

    internal bool Busy => (playing || live.Count > 0) && isActiveAndEnabled;

    public override void OnEnable()
    {
        if (playOnEnable) Play();
        else if (Busy) scene.Service<ParticleRunner>().Wake(this); // a copy of a playing template
    }

    public override void OnDisable()
    {
        live.Clear();
        playing = false;
    }

    /// <summary>Emits the burst (<see cref="burstCount"/> particles) and plays until they are gone.</summary>
    public void Play()
    {
        if (!isActiveAndEnabled) { scene.Log.Warning($"burst not played: '{gameObject.name}' is inactive"); return; }
        playing = true;
        Emit(burstCount);
    }

    /// <summary>Stops playing. Live particles finish their lives (then the stop action runs); with <paramref name="clear"/>
    /// they are removed at once and no stop action runs.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear) live.Clear();
    }

    /// <summary>Removes every live particle at once; a playing burst then ends on the next frame.</summary>
    public void Clear() => live.Clear();

    /// <summary>Emits <paramref name="count"/> particles now, up to <see cref="maxParticles"/>.</summary>
    public void Emit(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "cannot emit a negative number of particles");
        if (!isActiveAndEnabled) { scene.Log.Warning($"particles not emitted: '{gameObject.name}' is inactive"); return; }
        var runner = scene.Service<ParticleRunner>();
        var random = runner.Random;
        count = Math.Min(count, Math.Max(0, maxParticles - live.Count));
        bool world = simulationSpace == ParticleSimulationSpace.World;
        var origin = world ? Flat(transform.position) : Vector2.Zero;
        float turn = world ? transform.rotation : 0f;
        for (int i = 0; i < count; i++)
        {
            float angle = (direction + turn + ((float)random.NextDouble() - 0.5f) * spreadAngle) * Mathf.Deg2Rad;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var p = new Particle
            {
                lifetime = MathF.Max(1e-4f, lifetime.Pick(random)),
                velocity = dir * startSpeed.Pick(random),
                simPosition = origin + SpawnOffset(random),
                startSize = startSize.Pick(random),
                simRotation = startRotation.Pick(random),
                angularVelocity = rotationSpeed.Pick(random),
                startColor = startColors == null || startColors.Length == 0 ? Color.white : startColors[random.Next(startColors.Length)],
            };
            live.Add(p);
        }
        if (count > 0)
        {
            // The older particles keep what the last step made of them.
            Settle();
            pending = Capture(live.Count - count);
        }
        if (Busy) runner.Wake(this);
    }

    Vector2 SpawnOffset(Random random)
    {
        if (radius <= 0) return Vector2.Zero;
        float a = (float)random.NextDouble() * MathF.PI * 2f, d = radius * MathF.Sqrt((float)random.NextDouble());
        return new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>One frame of simulation; the stop action runs when the last particle dies.</summary>
    internal void Step(float dt)
    {
        if (!isActiveAndEnabled) return;
        bool had = live.Count > 0;
        float damping = drag > 0 ? 1f / (1f + drag * dt) : 1f;
        int kept = 0;
        for (int i = 0; i < live.Count; i++)
        {
            var p = live[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity.Y -= gravity * dt;
            p.velocity *= damping;
            p.simPosition += p.velocity * dt;
            p.simRotation += p.angularVelocity * dt;
            live[kept++] = p;
        }
        live.RemoveRange(kept, live.Count - kept);
        if (live.Count > 0) { pending = Capture(0); return; }
        if (!had && !playing) return;
        playing = false;
        if (Finished != null) scene.SafeCall(this, Finished);
        if (live.Count > 0 || !isActiveAndEnabled) return; // played again, or switched off, by a listener
        switch (stopAction)
        {
            case ParticleStopAction.Deactivate: gameObject.SetActive(false); break;
            case ParticleStopAction.Destroy: GameObject.Destroy(gameObject); break;
        }
    }

    Emitter Capture(int from)
    {
        bool local = simulationSpace == ParticleSimulationSpace.Local;
        return new Emitter(from, local, local ? transform.localToWorldMatrix : default,
            local ? MathF.Abs(transform.lossyScale.X) : 1f, local ? transform.rotation : 0f, color, endSizeFactor, fadeStart);
    }

    void Settle()
    {
        if (pending is not { } emitter) return;
        pending = null;
        Refresh(emitter);
    }

    /// <summary>Derives what the host draws (world position, size, rotation, colour) from age and simulation state.</summary>
    void Refresh(Emitter emitter)
    {
        var (from, local, matrix, scale, turn, tint, endSize, fade) = emitter;
        for (int i = from; i < live.Count; i++)
        {
            var p = live[i];
            float t = p.NormalizedAge;
            p.size = p.startSize * (1f + (endSize - 1f) * t) * scale;
            var c = p.startColor * tint;
            if (fade < 1f && t > fade) c.a *= 1f - (t - fade) / (1f - fade);
            p.color = c;
            p.position = local ? Flat(Vector3.Transform(new Vector3(p.simPosition, 0), matrix)) : p.simPosition;
            p.rotation = p.simRotation + turn;
            live[i] = p;
        }
    }
}

/// <summary>Steps the emitters that have something to do, once per frame; idle emitters cost nothing.</summary>
public sealed class ParticleRunner : ISceneSystem, ISceneAware
{
    readonly List<ParticleSystem> busy = new();
    readonly HashSet<ParticleSystem> members = new();
    Scene scene;

    /// <summary>Drawn from the scene's random source when the runner is made.</summary>
    public Random Random { get; private set; }
    public int BusyCount => busy.Count;

    public void Attach(Scene owner)
    {
        scene = owner;
        Random = new Random(owner.Random.Next());
    }

    internal void Wake(ParticleSystem ps)
    {
        if (members.Add(ps)) busy.Add(ps);
    }

    public void FrameStep(float dt)
    {
        if (busy.Count == 0) return;
        float unscaledDt = scene.time.unscaledDeltaTime;
        int count = busy.Count, kept = 0;
        for (int i = 0; i < busy.Count; i++)
        {
            var ps = busy[i];
            // Emitters woken during this frame's steps wait for the next frame.
            if (i < count && !ps.IsDestroyed) ps.Step(ps.useUnscaledTime ? unscaledDt : dt);
            if (ps.Busy || i >= count) busy[kept++] = ps;
            else members.Remove(ps);
        }
        busy.RemoveRange(kept, busy.Count - kept);
    }
}
