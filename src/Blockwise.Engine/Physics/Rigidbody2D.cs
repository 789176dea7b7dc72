namespace Blockwise.Engine;

public enum RigidbodyType2D
{
    /// <summary>Moved by velocity, gravity and forces.</summary>
    Dynamic,
    /// <summary>Moved by its velocity only (no gravity, no forces).</summary>
    Kinematic,
    /// <summary>Never moves.</summary>
    Static,
}

public enum ForceMode2D
{
    /// <summary>Applied over the next fixed step (newtons, or newton-metres for torque).</summary>
    Force,
    /// <summary>Changes the velocity at once.</summary>
    Impulse,
}

/// <summary>
/// A light body moved on the fixed step by <see cref="PhysicsSystem"/>: it writes its object's world position and
/// rotation. There is no collision response; its colliders (on it and on children without a body of their own)
/// report trigger contacts.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    /// <summary>Off: the body neither moves nor makes contacts.</summary>
    public bool simulated = true;
    /// <summary>Multiplies the scene's gravity (-9.81 world units/s² by default).</summary>
    public float gravityScale = 1f;
    /// <summary>Linear damping per second.</summary>
    public float drag;
    /// <summary>Angular damping per second.</summary>
    public float angularDrag = 0.05f;
    /// <summary>World units per second.</summary>
    public Vector2 velocity;
    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity;

    float _mass = 1f;
    float? _inertia;
    Vector2 force;
    float torque;
    Vector2? moveTo;

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(mass), value, "a body's mass must be above zero");
            _mass = value;
        }
    }

    /// <summary>
    /// Rotational inertia about the centre. Unless set, it comes from the first collider on the object (a box or a
    /// disc of the body's mass), or that of a unit square.
    /// </summary>
    public float inertia
    {
        get => _inertia ?? ShapeInertia();
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(inertia), value, "inertia must be above zero");
            _inertia = value;
        }
    }

    public bool isKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>World position of the object.</summary>
    public Vector2 position
    {
        get { var p = transform.position; return new Vector2(p.X, p.Y); }
        set => transform.position = new Vector3(value, transform.position.Z);
    }

    /// <summary>World rotation of the object in degrees.</summary>
    public float rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Whether the body takes part in this step (moving and contacts).</summary>
    public bool IsSimulated => simulated && isActiveAndEnabled;

    public override void Awake() => scene.Service<PhysicsSystem>().Register(this);

    public override void OnDestroy() => scene.TryGetService<PhysicsSystem>()?.Unregister(this);

    public void AddForce(Vector2 amount, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) velocity += amount / _mass;
        else force += amount;
    }

    public void AddTorque(float amount, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) angularVelocity += amount / inertia * Mathf.Rad2Deg;
        else torque += amount;
    }

    /// <summary>Puts the body at a world position on the next fixed step (instead of moving it by its velocity then).</summary>
    public void MovePosition(Vector2 world)
    {
        if (bodyType != RigidbodyType2D.Static) moveTo = world;
    }

    float ShapeInertia()
    {
        foreach (var c in gameObject.GetComponents<Collider2D>())
        {
            if (c is CircleCollider2D circle) { float r = circle.WorldRadius; return Math.Max(1e-6f, _mass * r * r / 2f); }
            if (c is BoxCollider2D box)
            {
                var s = transform.lossyScale;
                float w = box.size.X * MathF.Abs(s.X), h = box.size.Y * MathF.Abs(s.Y);
                return Math.Max(1e-6f, _mass * (w * w + h * h) / 12f);
            }
        }
        return _mass / 6f;
    }

    /// <summary>One fixed step. Constant accelerations are integrated exactly, so a fall matches ½·g·t² at every step.</summary>
    internal void Step(float dt, Vector2 gravity)
    {
        if (bodyType == RigidbodyType2D.Static) { force = Vector2.Zero; torque = 0; moveTo = null; return; }
        var pos = position;
        float rot = rotation;
        if (bodyType == RigidbodyType2D.Dynamic)
        {
            var a = gravity * gravityScale + force / _mass;
            pos += velocity * dt + a * (0.5f * dt * dt);
            velocity = (velocity + a * dt) / (1f + dt * MathF.Max(0f, drag));
            float alpha = torque == 0 ? 0f : torque / inertia * Mathf.Rad2Deg;
            rot += angularVelocity * dt + 0.5f * alpha * dt * dt;
            angularVelocity = (angularVelocity + alpha * dt) / (1f + dt * MathF.Max(0f, angularDrag));
        }
        else
        {
            pos += velocity * dt;
            rot += angularVelocity * dt;
        }
        if (moveTo is Vector2 target) { pos = target; moveTo = null; }
        force = Vector2.Zero;
        torque = 0;
        position = pos;
        rotation = rot;
    }
}
