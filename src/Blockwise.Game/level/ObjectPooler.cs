using Ormond.Level.Items;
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

    /// <summary>What the pool makes up front (content/levels/pool.json); templates are named.</summary>
    public class PoolerScriptable
    {
        public List<PoolSettingEntry> itemsToPool = new();
    }

    public class PoolSettingEntry
    {
        public string objectToPool = "";
        public string poolName = "";
        public int amountToPool;
        public bool shouldExpand = true;
    }

    /// <summary>Marks a pooled object with the name it is asked for by.</summary>
    public class PoolBehaviour : MonoHandler
    {
        public string poolName = "";
        public int amountToPool;
        public bool shouldExpand = true;
        public string parentPath = "";
        public string itemName = "";
    }

    /// <summary>
    /// The pool that level items and their effects are taken from by name: free (inactive) objects are
    /// handed out again, and a template that may expand makes another copy when all are busy.
    /// </summary>
    public class ObjectPooler : SingletonComponent<ObjectPooler>
    {
        public const string DefaultRootObjectPoolName = "Pooled Objects";
        public const string SETTINGS_PATH = "levels/pool";

        public string rootPoolName = DefaultRootObjectPoolName;
        public List<PoolBehaviour> pooledObjects = new();
        public List<ObjectPoolItem> itemsToPool;
        /// <summary>The templates the settings name (scene data).</summary>
        public List<GameObject> templates = new();
        /// <summary>Where the settings come from; the scene's content when not set.</summary>
        public ResourceLoader settingsSource;

        public bool Loaded { get; private set; }

        /// <summary>Raised when <see cref="LoadObjects"/> has finished.</summary>
        public event Action ObjectsLoaded;

        /// <summary>Called once by the launch page: loads the settings and makes every object they ask for.</summary>
        public void LoadObjects()
        {
            LoadSettings();
            foreach (var entry in itemsToPool)
            {
                if (entry.objectToPool == null) continue;
                string name = entry.objectToPool.name;
                int have = pooledObjects.Count(p => p != null && !p.IsDestroyed && p.itemName == name);
                for (; have < entry.amountToPool; have++) CreateCopy(entry);
            }
            Loaded = true;
            ObjectsLoaded?.Invoke();
        }

        /// <summary>Reads the pool settings; an entry naming no template is logged and left out.</summary>
        public void LoadSettings()
        {
            itemsToPool = new List<ObjectPoolItem>();
            var settings = (settingsSource ?? scene.Resources()).Load<PoolerScriptable>(SETTINGS_PATH);
            if (settings == null)
            {
                Debug.LogError($"pool settings '{SETTINGS_PATH}' are missing or unreadable; objects are made when first asked for");
                foreach (var t in templates)
                    if (t != null) itemsToPool.Add(new ObjectPoolItem { objectToPool = t, poolName = t.name, shouldExpand = true });
                return;
            }
            foreach (var e in settings.itemsToPool)
            {
                var template = templates.FirstOrDefault(t => t != null && t.name == e.objectToPool);
                if (template == null)
                {
                    Debug.LogError($"pool settings name '{e.objectToPool}', which is no template");
                    continue;
                }
                itemsToPool.Add(new ObjectPoolItem
                {
                    objectToPool = template,
                    poolName = string.IsNullOrEmpty(e.poolName) ? template.name : e.poolName,
                    amountToPool = Math.Max(0, e.amountToPool),
                    shouldExpand = e.shouldExpand,
                });
            }
            // A template the settings forget can still be asked for.
            foreach (var t in templates)
                if (t != null && !itemsToPool.Any(i => i.objectToPool == t))
                    itemsToPool.Add(new ObjectPoolItem { objectToPool = t, poolName = t.name, shouldExpand = true });
        }

        /// <summary>
        /// A free object of that name, made active when <paramref name="active"/>; a new copy when none is free
        /// and its template may expand; null otherwise. An item that may not be pooled is never handed out.
        /// </summary>
        public GameObject GetPooledObject(string name, object activatedBy = null, bool active = true, bool canBeActive = false)
        {
            pooledObjects.RemoveAll(o => o == null || o.IsDestroyed);
            PoolBehaviour found = null;
            foreach (var p in pooledObjects)
            {
                if (p.itemName != name) continue;
                if (!canBeActive && p.gameObject.activeSelf) continue;
                var item = p.GetComponent<Item>();
                if (item != null && !item.canBePooled) continue;
                found = p;
                break;
            }
            if (found == null)
            {
                if (itemsToPool == null) LoadSettings();
                var entry = itemsToPool.FirstOrDefault(i => i.objectToPool != null && i.objectToPool.name == name && i.shouldExpand);
                if (entry != null) found = CreateCopy(entry);
            }
            if (found == null) return null;
            found.gameObject.SetActive(active);
            return found.gameObject;
        }

        PoolBehaviour CreateCopy(ObjectPoolItem entry)
        {
            var copy = Instantiator.Instantiate(entry.objectToPool, GetParentPoolObject(entry.poolName).transform);
            copy.name = entry.objectToPool.name;
            var marker = copy.GetComponent<PoolBehaviour>() ?? copy.AddComponent<PoolBehaviour>();
            marker.itemName = entry.objectToPool.name;
            marker.poolName = entry.poolName;
            marker.amountToPool = entry.amountToPool;
            marker.shouldExpand = entry.shouldExpand;
            copy.SetActive(false);
            pooledObjects.Add(marker);
            return marker;
        }

        public void PutBack(GameObject obj)
        {
            if (obj != null && !obj.IsDestroyed) obj.SetActive(false);
        }

        /// <summary>The container of that name, made (under the pooler, unless it is the root) when there is none.</summary>
        public GameObject GetParentPoolObject(string objectPoolName)
        {
            var found = scene.Find(objectPoolName);
            if (found != null) return found;
            var made = new GameObject(objectPoolName);
            if (objectPoolName != rootPoolName) made.transform.SetParent(transform, false);
            return made;
        }
    }
}
