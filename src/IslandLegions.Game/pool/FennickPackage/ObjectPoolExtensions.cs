/*
 * Forwards calls made on a template or an instance to the static pool, where all the state lives.
 * Inside this namespace the name ObjectPool binds to FennickPackage.ObjectPool, not to the class
 * of the same name in the global namespace. Component calls first go through ObjectOf to reach the
 * scene object; a spawned result comes back through Same, and a list through Components.
 * CreatePool has to run before instances are reused: until then Spawn only instantiates and
 * Recycle destroys.
 */
using System.Numerics;
using IslandLegions.Engine;

namespace FennickPackage;

/// <summary>
/// The shared template pool's operations as calls on a template or an instance. The component forms
/// spawn the component's object and return the same component type on the new instance.
/// </summary>
public static class ObjectPoolExtensions
{
    // ---- scene objects ----

    public static void CreatePool(this GameObject template, int initialPoolSize = 0) => ObjectPool.CreatePool(template, initialPoolSize);

    /// <summary>
    /// Position and rotation are local to the parent, or world values when the parent is null. A
    /// null template logs a warning and returns null.
    /// </summary>
    public static GameObject Spawn(this GameObject template, Transform parent, Vector3 position, Quaternion rotation) => ObjectPool.Spawn(template, parent, position, rotation);
    public static GameObject Spawn(this GameObject template, Transform parent, Vector3 position) => ObjectPool.Spawn(template, parent, position);
    public static GameObject Spawn(this GameObject template, Vector3 position, Quaternion rotation) => ObjectPool.Spawn(template, position, rotation);
    /// <summary>
    /// Passes a zero position and identity rotation, so the instance sits at the parent's origin
    /// and does not keep the template's own pose.
    /// </summary>
    public static GameObject Spawn(this GameObject template, Transform parent) => ObjectPool.Spawn(template, parent);
    public static GameObject Spawn(this GameObject template, Vector3 position) => ObjectPool.Spawn(template, position);
    public static GameObject Spawn(this GameObject template) => ObjectPool.Spawn(template);

    /// <summary>
    /// The pool looks up the template it recorded at spawn. An object without a record is
    /// destroyed, unless it is already idle, when the call changes nothing.
    /// </summary>
    public static void Recycle(this GameObject obj) => ObjectPool.Recycle(obj);
    /// <summary>
    /// Files the instance under the template given here, even if it was spawned from another one,
    /// and destroys it if that template has no pool.
    /// </summary>
    public static void Recycle(this GameObject obj, GameObject template) => ObjectPool.Recycle(obj, template);
    public static void RecycleAll(this GameObject template) => ObjectPool.RecycleAll(template);

    /// <summary>
    /// True only for instances handed out from a registered pool; one spawned from a template
    /// without a pool is not tracked.
    /// </summary>
    public static bool IsSpawned(this GameObject obj) => ObjectPool.IsSpawned(obj);
    public static int CountPooled(this GameObject template) => ObjectPool.CountPooled(template);
    /// <summary>
    /// Skips instances destroyed while live, whereas CountPooled is the plain queue length and
    /// still includes destroyed ones.
    /// </summary>
    public static int CountSpawned(this GameObject template) => ObjectPool.CountSpawned(template);

    /// <summary>
    /// A list passed in is cleared first unless appendList is true, then filled with the oldest
    /// idle instance first.
    /// </summary>
    public static List<GameObject> GetPooled(this GameObject template, List<GameObject> list = null, bool appendList = false) =>
        ObjectPool.GetPooled(template, list, appendList);

    public static List<GameObject> GetSpawned(this GameObject template, List<GameObject> list = null, bool appendList = false) =>
        ObjectPool.GetSpawned(template, list, appendList);

    public static void DestroyPooled(this GameObject template) => ObjectPool.DestroyPooled(template);
    /// <summary>
    /// Recycles the live instances before destroying the idle ones, so both groups go; the template
    /// stays registered.
    /// </summary>
    public static void DestroyAll(this GameObject template) => ObjectPool.DestroyAll(template);

    // ---- components ----

    public static void CreatePool<T>(this T template, int initialPoolSize = 0) where T : Component =>
        ObjectPool.CreatePool(ObjectOf(template), initialPoolSize);

    public static T Spawn<T>(this T template, Transform parent, Vector3 position, Quaternion rotation) where T : Component =>
        Same(template, ObjectPool.Spawn(ObjectOf(template), parent, position, rotation));
    public static T Spawn<T>(this T template, Transform parent, Vector3 position) where T : Component =>
        Same(template, ObjectPool.Spawn(ObjectOf(template), parent, position));
    public static T Spawn<T>(this T template, Vector3 position, Quaternion rotation) where T : Component =>
        Same(template, ObjectPool.Spawn(ObjectOf(template), position, rotation));
    public static T Spawn<T>(this T template, Transform parent) where T : Component =>
        Same(template, ObjectPool.Spawn(ObjectOf(template), parent));
    public static T Spawn<T>(this T template, Vector3 position) where T : Component =>
        Same(template, ObjectPool.Spawn(ObjectOf(template), position));
    public static T Spawn<T>(this T template) where T : Component =>
        Same(template, ObjectPool.Spawn(ObjectOf(template)));

    /// <summary>
    /// A destroyed component becomes null in ObjectOf, and the pool ignores a null object.
    /// </summary>
    public static void Recycle<T>(this T obj) where T : Component => ObjectPool.Recycle(ObjectOf(obj));
    public static void Recycle<T>(this T obj, T template) where T : Component => ObjectPool.Recycle(ObjectOf(obj), ObjectOf(template));
    public static void RecycleAll<T>(this T template) where T : Component => ObjectPool.RecycleAll(ObjectOf(template));

    public static bool IsSpawned<T>(this T obj) where T : Component => ObjectPool.IsSpawned(ObjectOf(obj));
    public static int CountPooled<T>(this T template) where T : Component => ObjectPool.CountPooled(ObjectOf(template));
    public static int CountSpawned<T>(this T template) where T : Component => ObjectPool.CountSpawned(ObjectOf(template));

    /// <summary>The idle instances' <typeparamref name="T"/> components.</summary>
    public static List<T> GetPooled<T>(this T template, List<T> list = null, bool appendList = false) where T : Component =>
        Components(ObjectPool.GetPooled(ObjectOf(template), new List<GameObject>(), false), list, appendList);

    /// <summary>The live instances' <typeparamref name="T"/> components.</summary>
    public static List<T> GetSpawned<T>(this T template, List<T> list = null, bool appendList = false) where T : Component =>
        Components(ObjectPool.GetSpawned(ObjectOf(template), new List<GameObject>(), false), list, appendList);

    public static void DestroyPooled<T>(this T template) where T : Component => ObjectPool.DestroyPooled(ObjectOf(template));
    public static void DestroyAll<T>(this T template) where T : Component => ObjectPool.DestroyAll(ObjectOf(template));

    /// <summary>
    /// The engine's == also treats a destroyed component as null, so gameObject is read only from a
    /// live one.
    /// </summary>
    static GameObject ObjectOf(Component c) => c == null ? null : c.gameObject;

    /// <summary>The component of the new instance that matches <paramref name="template"/>.</summary>
    static T Same<T>(T template, GameObject spawned) where T : Component
    {
        // Must come before template is used: a null template makes Spawn return null, and
        // template.gameObject would then throw.
        if (spawned == null) return null;
        // Match by position among the template's components of this type, so a second T is not mistaken for the first.
        var own = template.gameObject.GetComponents<T>();
        var copies = spawned.GetComponents<T>();
        int index = Array.IndexOf(own, template);
        // If the template is the second of two T components, index is 1 and copies[1] is returned.
        // When the template is not found, or the instance has fewer components, the first T is
        // used.
        return index >= 0 && index < copies.Length ? copies[index] : spawned.GetComponent<T>();
    }

    static List<T> Components<T>(List<GameObject> objects, List<T> list, bool appendList) where T : Component
    {
        list ??= new List<T>();
        if (!appendList) list.Clear();
        foreach (var go in objects)
        {
            // Idle lists can hold destroyed objects, so each is checked before GetComponent;
            // objects without a T are left out too.
            var c = go == null ? null : go.GetComponent<T>();
            if (c != null) list.Add(c);
        }
        return list;
    }
}
