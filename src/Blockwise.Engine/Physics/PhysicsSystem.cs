namespace Blockwise.Engine;

/// <summary>
/// Steps the scene's bodies on the fixed step, then updates trigger contacts: a pair of active colliders is in
/// contact while they overlap, at least one is a trigger and at least one belongs to a simulated body (on its
/// object or a parent). OnTriggerEnter2D / OnTriggerExit2D go to the enabled behaviours of both colliders'
/// objects (and of the body's object when the collider sits on a child), exits before enters, pairs in the
/// order of the colliders' creation. A scene with no bodies pays nothing.
/// </summary>
public sealed class PhysicsSystem : ISceneSystem, ISceneAware
{
    readonly struct Contact
    {
        public readonly Collider2D a, b;
        public readonly Rigidbody2D bodyA, bodyB;
        public Contact(Collider2D a, Collider2D b, Rigidbody2D bodyA, Rigidbody2D bodyB) { this.a = a; this.b = b; this.bodyA = bodyA; this.bodyB = bodyB; }
        public (Collider2D, Collider2D) Key => (a, b);
    }

    public Vector2 gravity = new(0, -9.81f);

    readonly List<Rigidbody2D> bodies = new();
    readonly Dictionary<Collider2D, Rigidbody2D> attached = new();
    readonly List<(Collider2D collider, Rigidbody2D body, int index)> moving = new();
    List<Contact> contacts = new(), found = new();
    HashSet<(Collider2D, Collider2D)> contactKeys = new(), foundKeys = new();
    Vector2[] centres = Array.Empty<Vector2>();
    float[] radii = Array.Empty<float>();
    Scene scene;

    public void Attach(Scene owner) => scene = owner;

    public IReadOnlyList<Rigidbody2D> Bodies => bodies;
    public int ContactCount => contacts.Count;

    internal void Register(Rigidbody2D body)
    {
        if (!bodies.Contains(body)) bodies.Add(body);
    }

    internal void Unregister(Rigidbody2D body) => bodies.Remove(body);

    public void FixedStep(float dt)
    {
        if (bodies.Count == 0 && contacts.Count == 0) return;
        var g = gravity;
        int count = bodies.Count;
        for (int i = 0; i < count && i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsSimulated) body.Step(dt, g);
        }
        UpdateContacts();
    }

    /// <summary>Whether two colliders are touching now (as of the last fixed step).</summary>
    public bool IsTouching(Collider2D a, Collider2D b) => contactKeys.Contains((a, b)) || contactKeys.Contains((b, a));

    void UpdateContacts()
    {
        FindContacts();
        // Exits first, so a collider sliding from one trigger into the next hears them in that order.
        foreach (var c in contacts)
            if (!foundKeys.Contains(c.Key)) Notify(c, enter: false);
        foreach (var c in found)
            if (!contactKeys.Contains(c.Key)) Notify(c, enter: true);
        (contacts, found) = (found, contacts);
        (contactKeys, foundKeys) = (foundKeys, contactKeys);
        found.Clear();
        foundKeys.Clear();
    }

    void FindContacts()
    {
        attached.Clear();
        moving.Clear();
        foreach (var body in bodies)
            if (body.IsSimulated) CollectColliders(body.transform, body);
        if (attached.Count == 0) return;

        var all = scene.Index<Collider2D>();
        int n = all.Count;
        if (centres.Length < n) { centres = new Vector2[n * 2]; radii = new float[n * 2]; }
        for (int i = 0; i < n; i++)
        {
            var c = all[i];
            if (!c.isActiveAndEnabled) { radii[i] = -1; continue; }
            centres[i] = c.WorldCenter;
            radii[i] = c.BoundingRadius;
            if (attached.TryGetValue(c, out var body)) moving.Add((c, body, i));
        }

        foreach (var (a, bodyA, ia) in moving)
        {
            for (int j = 0; j < n; j++)
            {
                if (j == ia || radii[j] < 0) continue;
                var b = all[j];
                if (!a.isTrigger && !b.isTrigger) continue;
                if (attached.TryGetValue(b, out var bodyB))
                {
                    if (bodyB == bodyA || j < ia) continue; // same body, or met from b's side already
                }
                float r = radii[ia] + radii[j];
                if (Vector2.DistanceSquared(centres[ia], centres[j]) > r * r) continue;
                if (!Physics2D.Overlap(a, b)) continue;
                var contact = ia < j ? new Contact(a, b, bodyA, bodyB) : new Contact(b, a, bodyB, bodyA);
                if (foundKeys.Add(contact.Key)) found.Add(contact);
            }
        }
    }

    /// <summary>The colliders under a body, down to children that carry a body of their own.</summary>
    void CollectColliders(Transform t, Rigidbody2D body)
    {
        if (!t.gameObject.activeInHierarchy) return;
        foreach (var c in t.gameObject.components)
            if (c is Collider2D collider && !c.IsDestroyed) attached[collider] = body;
        foreach (var child in t.Children)
            if (child.gameObject.GetComponent<Rigidbody2D>() == null) CollectColliders(child, body);
    }

    void Notify(Contact c, bool enter)
    {
        Tell(c.a, c.bodyA, c.b, enter);
        Tell(c.b, c.bodyB, c.a, enter);
    }

    void Tell(Collider2D self, Rigidbody2D body, Collider2D other, bool enter)
    {
        TellObject(self.gameObject, other, enter);
        if (body != null && body.gameObject != self.gameObject) TellObject(body.gameObject, other, enter);
    }

    void TellObject(GameObject go, Collider2D other, bool enter)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        foreach (var b in go.GetComponents<Behaviour>())
        {
            if (!b.isActiveAndEnabled) continue;
            if (enter) scene.SafeCall(b, () => b.OnTriggerEnter2D(other));
            else scene.SafeCall(b, () => b.OnTriggerExit2D(other));
        }
    }
}
