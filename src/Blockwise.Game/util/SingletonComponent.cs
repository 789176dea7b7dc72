using Blockwise.Engine;

namespace ScreenFrameWork
{
    /// <summary>
    /// Base of the singleton scene components. The registered instance belongs to the scene, so every
    /// scene (and every test) starts without one; the first component created stays the instance.
    /// </summary>
    public abstract class SingletonComponent<T> : MonoHandler where T : SingletonComponent<T>
    {
        /// <summary>The registered component of the current scene, or null.</summary>
        public static T instance
        {
            get => Registry(Scene.Current)?.Get<T>();
            set { var r = Registry(Scene.Current); if (r != null) r.Set(value); }
        }

        /// <summary>The registered component; when none is, the first active one in the scene is registered.</summary>
        public static T Instance
        {
            get
            {
                var scene = Scene.Current;
                if (scene == null) return null;
                var registry = scene.Service<SingletonRegistry>();
                var found = registry.Get<T>();
                if (found != null) return found;
                found = scene.FindObjectOfType<T>();
                if (found != null) registry.Set(found);
                return found;
            }
        }

        public static bool Exists() => instance != null;

        public override void Awake() => SetInstance();

        /// <summary>Registers this component unless another one already is; false when another one stays.</summary>
        public bool SetInstance()
        {
            var registry = scene.Service<SingletonRegistry>();
            var current = registry.Get<T>();
            if (current != null && current != this) return false;
            registry.Set((T)this);
            return true;
        }

        public override void OnDestroy()
        {
            var registry = scene.Service<SingletonRegistry>();
            if (registry.Get<T>() == this) registry.Set<T>(null);
        }

        static SingletonRegistry Registry(Scene scene) => scene?.Service<SingletonRegistry>();
    }

    /// <summary>The singletons of one scene, by type.</summary>
    public sealed class SingletonRegistry
    {
        readonly Dictionary<Type, object> byType = new();
        public T Get<T>() where T : class => byType.TryGetValue(typeof(T), out var o) ? (T)o : null;
        public void Set<T>(T value) where T : class
        {
            if (value == null) byType.Remove(typeof(T));
            else byType[typeof(T)] = value;
        }
    }
}

namespace ScreenFrameWork
{
    /// <summary>For components that cannot derive from <see cref="SingletonComponent{T}"/>: one per scene, a second one removes itself.</summary>
    public static class SceneSingleton
    {
        /// <summary>Registers the component as its scene's one of type T; false (and the copy destroyed) when another is.</summary>
        public static bool Claim<T>(T component) where T : Component
        {
            var registry = component.scene.Service<SingletonRegistry>();
            var other = registry.Get<T>();
            if (other != null && other != component && !other.IsDestroyed)
            {
                GameObject.Destroy(component.gameObject);
                return false;
            }
            registry.Set(component);
            return true;
        }

        public static void Release<T>(T component) where T : Component
        {
            var registry = component.scene.Service<SingletonRegistry>();
            if (registry.Get<T>() == component) registry.Set<T>(null);
        }
    }
}
