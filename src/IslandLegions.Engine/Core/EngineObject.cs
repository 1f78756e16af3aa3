namespace IslandLegions.Engine;

/// <summary>
/// Base of game objects and components. A destroyed object compares equal to null,
/// so game code can test references with == null as it would in a commercial engine.
/// </summary>
public abstract class EngineObject
{
    static int _nextId = 1;

    public string name;
    int _instanceId = Interlocked.Increment(ref _nextId);
    internal bool destroyed;
    internal bool destroyPending;

    public int GetInstanceID() => _instanceId;

    /// <summary>A field-for-field copy with a fresh identity; the cloner fixes up references.</summary>
    internal EngineObject CopyWithNewId()
    {
        var copy = (EngineObject)MemberwiseClone();
        copy._instanceId = Interlocked.Increment(ref _nextId);
        copy.destroyed = false;
        copy.destroyPending = false;
        return copy;
    }

    // Inlined, a test against null comes down to a null check and the flag (units make thousands a frame).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(EngineObject a, EngineObject b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(EngineObject a, EngineObject b) => !(a == b);
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static implicit operator bool(EngineObject o) => o is not null && !o.destroyed;
    public override bool Equals(object obj) => obj is EngineObject o ? this == o : obj is null && destroyed;
    public override int GetHashCode() => _instanceId;
    public override string ToString() => name ?? GetType().Name;

    /// <summary>Deep copy of a game object tree with its components; see <see cref="GameObject"/> for templates.</summary>
    public static GameObject Instantiate(GameObject original) => Internal.ObjectCloner.Clone(original, null, false, null, null);

    public static GameObject Instantiate(GameObject original, Transform parent, bool worldPositionStays = false) =>
        Internal.ObjectCloner.Clone(original, parent, worldPositionStays, null, null);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform parent = null) =>
        Internal.ObjectCloner.Clone(original, parent, false, position, rotation);

    /// <summary>Clones the object that owns <paramref name="original"/> and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform parent = null) where T : Component
    {
        GameObject root = original.gameObject;
        GameObject copy = Internal.ObjectCloner.Clone(root, parent, false, null, null, out var map);
        return (T)map[original];
    }

    /// <summary>Destroys at the end of the frame (after rendering), as the engine's frame order says.</summary>
    public static void Destroy(EngineObject obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        if (delay > 0f) { Internal.DestroyQueue.AddDelayed(obj, delay); return; }
        Internal.DestroyQueue.Add(obj);
    }

    /// <summary>Destroys now. Meant for templates and tests; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject obj)
    {
        if (obj is null || obj.destroyed) return;
        Internal.DestroyQueue.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go is null) return;
        go.transform.root.gameObject.MoveToScene(SceneManager.PersistentScene);
    }

    public static T FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SceneManager.LoadedScenes())
        {
            var found = scene.FindObjectOfType<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in SceneManager.LoadedScenes()) scene.FindObjectsOfType(list, includeInactive);
        return list;
    }

    internal static void ResetIds() => _nextId = 1;
}
