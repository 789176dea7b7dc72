/*
 * Links a piece of behaviour or data to the GameObject that carries it, and forwards name, tag,
 * scene and component lookups to that owner. AddComponent and Instantiator call Attach only after
 * construction, so constructors and field initialisers of subclasses cannot use these members yet.
 */
namespace Blockwise.Engine;

/// <summary>Anything that sits on a scene object.</summary>
public abstract class Component
{
    public GameObject gameObject { get; private set; }
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    /// <summary>
    /// The lookups of GameObject skip a component once this is set, even while it is still in the
    /// object's list.
    /// </summary>
    public bool IsDestroyed { get; internal set; }
    public Scene scene => gameObject.scene;

    internal void Attach(GameObject owner) => gameObject = owner;

    public T GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public List<T> GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string other) => gameObject.tag == other;

    public static void Destroy(GameObject obj) => GameObject.Destroy(obj);
    public static void Destroy(Component component) => GameObject.Destroy(component);

    /// <summary>Called by the scene when the component is removed for good.</summary>
    internal virtual void OnRemoved() { }

    /// <summary>
    /// The null check lets a component be printed before it is attached.
    /// </summary>
    public override string ToString() => $"{gameObject?.name} ({GetType().Name})";
}
