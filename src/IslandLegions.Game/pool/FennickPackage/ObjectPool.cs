using System.Numerics;
using IslandLegions.Engine;

namespace FennickPackage;

/// <summary>
/// A scene component that keeps idle instances per template and remembers which template each live
/// instance came from. Spawning places, parents and activates; recycling parents to the pool and
/// deactivates. Every operation acts on the shared pool, <see cref="instance"/>; templates without a
/// pool are simply instantiated on spawn and destroyed on recycle.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    public enum StartupPoolMode { OnCreation = 0, OnFirstFrame = 1, CallManually = 2 }

    [Serializable]
    public class StartupPool
    {
        public int size;
        public GameObject template;
    }

    static ObjectPool _instance;
    static readonly List<GameObject> tempList = new();

    // Idle instances per template, oldest first; a template is registered when its pool is created.
    Dictionary<GameObject, Queue<GameObject>> pooledObjects = new(ReferenceEqualityComparer.Instance);
    // Live instances handed out from a registered pool, each mapped to its template.
    Dictionary<GameObject, GameObject> spawnedObjects = new(ReferenceEqualityComparer.Instance);
    // Instances sitting idle right now, so one recycled twice is not handed out twice.
    HashSet<GameObject> idle = new(ReferenceEqualityComparer.Instance);

    public StartupPoolMode startupPoolMode;
    public StartupPool[] startupPools;
    bool startupPoolsCreated;

    /// <summary>The shared pool: the one recorded, else the first in the scene, else a new "ObjectPool" object.</summary>
    public static ObjectPool instance
    {
        get
        {
            if (_instance != null) return _instance;
            _instance = FindObjectOfType<ObjectPool>();
            if (_instance != null) return _instance;
            var go = new GameObject("ObjectPool");
            go.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            go.transform.localScale = Vector3.One;
            // Awake records the new component as the shared pool.
            return go.AddComponent<ObjectPool>();
        }
    }

    /// <summary>A copied pool starts empty: the original's instances stay the original's.</summary>
    protected override void OnCloned(Component original)
    {
        pooledObjects = new(ReferenceEqualityComparer.Instance);
        spawnedObjects = new(ReferenceEqualityComparer.Instance);
        idle = new(ReferenceEqualityComparer.Instance);
        startupPoolsCreated = false;
    }

    protected override void Awake()
    {
        _instance = this;
        if (startupPoolMode == StartupPoolMode.OnCreation) CreateStartupPools();
    }

    protected override void Start()
    {
        if (startupPoolMode == StartupPoolMode.OnFirstFrame) CreateStartupPools();
    }

    /// <summary>Creates the configured pools, once per shared pool, in order up to the first empty entry.</summary>
    public static void CreateStartupPools()
    {
        var pool = instance;
        if (pool.startupPoolsCreated) return;
        pool.startupPoolsCreated = true;
        var pools = pool.startupPools;
        if (pools == null) return;
        for (int i = 0; i < pools.Length; i++)
        {
            if (pools[i] == null || pools[i].template == null) break;
            CreatePool(pools[i].template, pools[i].size);
        }
    }

    /// <summary>Registers <paramref name="template"/> and fills its pool with inactive instances. A missing
    /// template, or one that already has a pool, is ignored (whatever the size).</summary>
    public static void CreatePool(GameObject template, int initialPoolSize)
    {
        if (template == null) return;
        var pool = instance;
        if (pool.pooledObjects.ContainsKey(template)) return;
        var list = new Queue<GameObject>(Math.Max(0, initialPoolSize));
        pool.pooledObjects[template] = list;
        if (initialPoolSize <= 0) return;

        bool wasActive = template.activeSelf;
        template.SetActive(false);
        try
        {
            while (list.Count < initialPoolSize)
            {
                var obj = Instantiate(template, pool.transform);
                list.Enqueue(obj);
                pool.idle.Add(obj);
            }
        }
        finally
        {
            template.SetActive(wasActive);
        }
    }

    public static GameObject Spawn(GameObject template, Transform parent, Vector3 position, Quaternion rotation)
    {
        if (template == null)
        {
            Debug.LogWarning("ObjectPool: Spawn called without a template.");
            return null;
        }
        var pool = instance;
        if (!pool.pooledObjects.TryGetValue(template, out var list)) return Create(template, parent, position, rotation);

        GameObject obj = null;
        while (list.Count > 0)
        {
            var next = list.Dequeue();
            pool.idle.Remove(next);
            if (next != null) { obj = next; break; } // destroyed ones are dropped
        }
        if (obj != null)
        {
            obj.transform.SetParent(parent, false);
            obj.transform.SetLocalPositionAndRotation(position, rotation);
            obj.SetActive(true);
        }
        else
        {
            obj = Create(template, parent, position, rotation);
        }
        pool.spawnedObjects[obj] = template;
        return obj;
    }

    public static GameObject Spawn(GameObject template, Transform parent, Vector3 position) => Spawn(template, parent, position, Quaternion.Identity);
    public static GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation) => Spawn(template, null, position, rotation);
    public static GameObject Spawn(GameObject template, Transform parent) => Spawn(template, parent, Vector3.Zero, Quaternion.Identity);
    public static GameObject Spawn(GameObject template, Vector3 position) => Spawn(template, null, position, Quaternion.Identity);
    public static GameObject Spawn(GameObject template) => Spawn(template, null, Vector3.Zero, Quaternion.Identity);

    /// <summary>A new instance posed locally under <paramref name="parent"/> before it wakes.</summary>
    static GameObject Create(GameObject template, Transform parent, Vector3 position, Quaternion rotation)
    {
        Vector3 worldPos = parent == null ? position : parent.TransformPoint(position);
        Quaternion worldRot = parent == null ? rotation : parent.rotation * rotation;
        var obj = Instantiate(template, worldPos, worldRot, parent);
        obj.transform.SetLocalPositionAndRotation(position, rotation); // exact local values, free of the round trip
        return obj;
    }

    /// <summary>Returns a spawned instance to its pool; destroys an object that came from no pool.</summary>
    public static void Recycle(GameObject obj)
    {
        if (obj is null) return;
        var pool = instance;
        if (pool.spawnedObjects.TryGetValue(obj, out var template)) Recycle(obj, template);
        else if (!pool.idle.Contains(obj)) Destroy(obj); // recycled twice: it is already idle, keep it
    }

    /// <summary>Files <paramref name="obj"/> as an idle instance of <paramref name="template"/>: parented to the pool
    /// (keeping its local pose) and deactivated. Without a pool for the template the object is destroyed.</summary>
    public static void Recycle(GameObject obj, GameObject template)
    {
        if (obj is null) return;
        var pool = instance;
        pool.spawnedObjects.Remove(obj);
        if (obj == null) return; // already destroyed: nothing to keep
        if (template == null || !pool.pooledObjects.TryGetValue(template, out var list))
        {
            Destroy(obj);
            return;
        }
        if (!pool.idle.Add(obj)) return;
        list.Enqueue(obj);
        obj.transform.SetParent(pool.transform, false);
        obj.SetActive(false);
    }

    public static void RecycleAll(GameObject template)
    {
        var pool = instance;
        tempList.Clear();
        foreach (var pair in pool.spawnedObjects)
            if (ReferenceEquals(pair.Value, template)) tempList.Add(pair.Key);
        for (int i = 0; i < tempList.Count; i++) Recycle(tempList[i]);
        tempList.Clear();
    }

    public static void RecycleAll()
    {
        var pool = instance;
        tempList.Clear();
        tempList.AddRange(pool.spawnedObjects.Keys);
        for (int i = 0; i < tempList.Count; i++) Recycle(tempList[i]);
        tempList.Clear();
    }

    public static bool IsSpawned(GameObject obj) => obj is not null && instance.spawnedObjects.ContainsKey(obj);

    public static int CountPooled(GameObject template) =>
        template is not null && instance.pooledObjects.TryGetValue(template, out var list) ? list.Count : 0;

    public static int CountSpawned(GameObject template)
    {
        int count = 0;
        foreach (var pair in instance.spawnedObjects)
            if (ReferenceEquals(pair.Value, template) && pair.Key != null) count++;
        return count;
    }

    public static int CountAllPooled()
    {
        int count = 0;
        foreach (var list in instance.pooledObjects.Values) count += list.Count;
        return count;
    }

    /// <summary>Idle and handed-out instances of the shared pool, or zeros while there is none (never creates one).</summary>
    public static (int idle, int spawned) Counts()
    {
        if (_instance == null) return (0, 0);
        int idle = 0;
        foreach (var list in _instance.pooledObjects.Values) idle += list.Count;
        return (idle, _instance.spawnedObjects.Count);
    }

    public static List<GameObject> GetPooled(GameObject template, List<GameObject> list, bool appendList)
    {
        list ??= new List<GameObject>();
        if (!appendList) list.Clear();
        if (template is not null && instance.pooledObjects.TryGetValue(template, out var pooled)) list.AddRange(pooled);
        return list;
    }

    public static List<GameObject> GetSpawned(GameObject template, List<GameObject> list, bool appendList)
    {
        list ??= new List<GameObject>();
        if (!appendList) list.Clear();
        foreach (var pair in instance.spawnedObjects)
            if (ReferenceEquals(pair.Value, template) && pair.Key != null) list.Add(pair.Key);
        return list;
    }

    /// <summary>Destroys the template's idle instances and empties its pool (the template stays registered).</summary>
    public static void DestroyPooled(GameObject template)
    {
        if (template is null || !instance.pooledObjects.TryGetValue(template, out var list)) return;
        var pool = instance;
        foreach (var obj in list)
        {
            pool.idle.Remove(obj);
            Destroy(obj);
        }
        list.Clear();
    }

    public static void DestroyAll(GameObject template)
    {
        RecycleAll(template);
        DestroyPooled(template);
    }

    internal static void ResetStatics()
    {
        _instance = null;
        tempList.Clear();
    }
}
