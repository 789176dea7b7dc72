using ScreenFrameWork;

namespace Ormond.Level.Pool
{
    /// <summary>One kind of pooled object: its template, its container and how many to make up front.</summary>
    public sealed class ObjectPoolItem
    {
        public GameObject objectToPool;
        public string poolName = "";
        public int amountToPool;
        public bool shouldExpand = true;
        public bool inEditor = true;
    }

    /// <summary>
    /// The pool that level items and their effects are taken from by name. Until the levels come it
    /// holds nothing: loading makes no objects and every request yields none.
    /// </summary>
    public class ObjectPooler : SingletonComponent<ObjectPooler>
    {
        public List<ObjectPoolItem> itemsToPool = new();
        public List<GameObject> pooledObjects = new();

        public bool Loaded { get; private set; }

        /// <summary>Raised when <see cref="LoadObjects"/> has finished.</summary>
        public event Action ObjectsLoaded;

        /// <summary>Called once by the launch page.</summary>
        public void LoadObjects()
        {
            Loaded = true;
            ObjectsLoaded?.Invoke();
        }

        /// <summary>A free pooled object of that name; none while the pool is empty.</summary>
        public GameObject GetPooledObject(string name, object activatedBy = null, bool active = true, bool canBeActive = false)
        {
            pooledObjects.RemoveAll(o => o == null || o.IsDestroyed);
            return null;
        }
    }
}
