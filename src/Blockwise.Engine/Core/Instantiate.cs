using System.Collections;
using System.Reflection;

namespace Blockwise.Engine;

/// <summary>
/// Copies an object tree, as templates are turned into live objects: names, tags, active flags,
/// transforms and every component. A component's fields are copied; references to objects and
/// components inside the copied tree point to their copies, references outside it (and plain
/// data such as sprites) are shared; lists and arrays are copied one level deep; UI events keep
/// their listeners. Lifecycle calls (Awake, OnEnable) happen once the whole copy is built.
/// </summary>
public static class Instantiator
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Instantiate(GameObject template, Transform parent = null, bool worldPositionStays = false)
    {
        var scene = template.scene;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, parent, map);
        if (parent != null && !worldPositionStays)
        {
            copy.transform.localPosition = template.transform.localPosition;
            copy.transform.localScale = template.transform.localScale;
            copy.transform.localRotation = template.transform.localRotation;
        }
        foreach (var (from, to) in map.ToArray())
            if (from is Component c && c is not Transform) RemapFields(c, (Component)to, map);
        // Lifecycle last, parents before children, components in order.
        Activate(copy, scene);
        return copy;
    }

    public static T Instantiate<T>(T template, Transform parent = null) where T : Component
    {
        var go = Instantiate(template.gameObject, parent);
        int index = template.gameObject.components.IndexOf(template);
        return (T)go.components[index];
    }

    static GameObject CopyTree(GameObject src, Transform parent, Dictionary<object, object> map)
    {
        // No behaviour is attached yet, so activating and parenting run no lifecycle here.
        var go = new GameObject(src.name, null, src.scene) { tag = src.tag };
        go.SetActive(src.activeSelf);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localScale = src.transform.localScale;
        go.transform.localRotation = src.transform.localRotation;
        map[src] = go;
        map[src.transform] = go.transform;
        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var clone = (Component)Activator.CreateInstance(c.GetType());
            clone.Attach(go);
            go.components.Add(clone);
            map[c] = clone;
        }
        foreach (var child in src.transform.children.ToArray())
            CopyTree(child.gameObject, go.transform, map);
        return go;
    }

    static void RemapFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in Fields(from.GetType()))
        {
            var value = f.GetValue(from);
            f.SetValue(to, CopyValue(value, map));
        }
        if (from is Behaviour fb) ((Behaviour)to).enabled = fb.enabled;
    }

    static object CopyValue(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case GameObject or Component: return map.TryGetValue(value, out var mapped) ? mapped : value;
            case string: return value;
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType());
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            case ICopyable copyable: return copyable.CopyForClone();
            default: return value;
        }
    }

    static FieldInfo[] Fields(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var type = t; type != null && type != typeof(Behaviour) && type != typeof(Component); type = type.BaseType)
                list.AddRange(type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => f.GetCustomAttribute<NotCopiedAttribute>() == null));
            return fieldCache[t] = list.ToArray();
        }
    }

    static void Activate(GameObject go, Scene scene)
    {
        foreach (var c in go.components.ToArray())
            if (c is not Transform) scene.OnComponentAdded(c);
        foreach (var child in go.transform.children.ToArray()) Activate(child.gameObject, scene);
    }
}

/// <summary>A field that a copy starts without (identities, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>A field value that must not be shared between a template and its copies.</summary>
public interface ICopyable
{
    object CopyForClone();
}
