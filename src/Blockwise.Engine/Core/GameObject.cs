/*
 * Ties components and child objects together and keeps track of which of them are active.
 * Components are added through AddComponent, which tells the scene, and are found by walking the
 * component list, the child transforms or the parent chain. SetActive changes the object's own
 * flag, then RefreshHierarchyActive works out the effective state and carries it down the tree,
 * calling behaviours on the way. Destruction is handed to the scene.
 */
namespace Blockwise.Engine;

/// <summary>
/// A node of the scene: a name, a tag, an active flag, a transform and a list of components.
/// An object is active in the hierarchy when it and every ancestor are active.
/// </summary>
public sealed class GameObject
{
    public string name;
    public string tag = "Untagged";
    public Scene scene { get; }
    public Transform transform { get; }
    public bool activeSelf { get; private set; } = true;
    public bool activeInHierarchy { get; private set; }
    public bool IsDestroyed { get; internal set; }
    internal readonly List<Component> components = new();
    internal readonly int creationIndex;

    /// <summary>Creates a root object in the current scene (or the given one).</summary>
    public GameObject(string name = "GameObject", Transform parent = null, Scene scene = null)
    {
        // An explicit scene wins over the parent's, which wins over the current one; with none of
        // them the constructor throws.
        this.scene = scene ?? parent?.gameObject.scene ?? Scene.Current
            ?? throw new InvalidOperationException("no scene to create the object in");
        this.name = name;
        transform = new Transform(this);
        components.Add(transform);
        creationIndex = this.scene.Register(this);
        // A root is marked active directly: only the transform is attached yet, so there is no
        // behaviour to call.
        if (parent != null) transform.SetParent(parent, false);
        else activeInHierarchy = true;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// The type needs a public parameterless constructor and must derive from Component, or this
    /// throws.
    /// </summary>
    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type));

    Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{name}' is destroyed");
        c.Attach(this);
        components.Add(c);
        // Comes after attaching and listing, so code that runs from here can already use
        // gameObject and find the component by lookup.
        scene.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Returns the first match in the order components were added, or null. T may be an interface
    /// or base class, since the test is a type check.
    /// </summary>
    public T GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class => (component = GetComponent<T>()) != null;

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>
    /// Searches depth first, this object before its children. Unless includeInactive is set, an
    /// inactive object hides its whole subtree, so calling this on an inactive object gives null
    /// even if it has the component itself.
    /// </summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills one shared list in the same order as the single search: own components first, then
    /// each child's whole subtree in turn.
    /// </summary>
    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in transform.children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Starts at this object, so its own component wins over an ancestor's. Active flags play no
    /// part.
    /// </summary>
    public T GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string other) => tag == other;

    /// <summary>Activates or deactivates the object; components hear OnEnable/OnDisable at once.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        // Under an inactive parent only activeSelf changes: the refresh finds the effective state
        // still false and calls nothing. The stored flag takes effect when the parent is
        // activated.
        RefreshHierarchyActive();
    }

    /// <summary>
    /// Reads the parent's stored state, so a parent must be updated before its children. An
    /// unchanged result ends the walk here, because the children's state depends on this one.
    /// </summary>
    internal void RefreshHierarchyActive()
    {
        bool parentActive = transform.parent == null || transform.parent.gameObject.activeInHierarchy;
        bool now = activeSelf && parentActive && !IsDestroyed;
        if (now == activeInHierarchy) return;
        // Stored before the callbacks run, so they see the new state and the children's refresh
        // below reads it from their parent.
        activeInHierarchy = now;
        if (now)
        {
            // Parent first, then children, as a scene loads.
            foreach (var c in components.ToArray()) if (c is Behaviour b) b.OnHierarchyActivated();
            foreach (var child in transform.children.ToArray()) child.gameObject.RefreshHierarchyActive();
        }
        else
        {
            // Children go down before their parent, the reverse of activation. Both loops walk
            // copies, so a callback may add or remove children or components without breaking the
            // iteration.
            foreach (var child in transform.children.ToArray()) child.gameObject.RefreshHierarchyActive();
            foreach (var c in components.ToArray()) if (c is Behaviour b) b.OnHierarchyDeactivated();
        }
    }

    /// <summary>Destroys the object at the end of the frame.</summary>
    public static void Destroy(GameObject obj) => obj?.scene.Destroy(obj);

    /// <summary>
    /// Does nothing for null, as with the overload for objects.
    /// </summary>
    public static void Destroy(Component component) => component?.gameObject.scene.Destroy(component);

    /// <summary>Finds an active object by name in the current scene.</summary>
    public static GameObject Find(string name) => Scene.Current?.Find(name);

    public override string ToString() => name;
}
