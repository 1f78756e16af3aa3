using IslandLegions.Engine;

/// <summary>
/// The process-wide store of idle objects, filed under a text key (last in, first out) or under a type
/// (first in, first out). Callers deactivate an object before filing it and activate, place and parent
/// it after taking it. Objects keep their own lifetime: one destroyed with its scene while filed comes
/// back as none.
/// </summary>
public static class ObjectPool
{
    static readonly Dictionary<Type, Queue<object>> poolingMap = new();
    static readonly Dictionary<string, Stack<object>> poolingMapStr = new(StringComparer.Ordinal);
    // Everything filed right now, so filing the same object twice cannot hand it to two takers.
    static readonly HashSet<object> filed = new(ReferenceEqualityComparer.Instance);

    /// <summary>Pushes <paramref name="value"/> onto the stack of <paramref name="keyStr"/>.</summary>
    public static void Set(string keyStr, object value)
    {
        if (keyStr is null || !TryFile(value, keyStr)) return;
        if (!poolingMapStr.TryGetValue(keyStr, out var stack))
            poolingMapStr[keyStr] = stack = new Stack<object>();
        stack.Push(value);
    }

    /// <summary>Appends <paramref name="value"/> to the queue of <paramref name="key"/>.</summary>
    public static void Set(Type key, object value)
    {
        if (key is null || !TryFile(value, key.Name)) return;
        if (!poolingMap.TryGetValue(key, out var queue))
            poolingMap[key] = queue = new Queue<object>();
        queue.Enqueue(value);
    }

    /// <summary>The newest object filed under <paramref name="keyStr"/>, or none. Throws InvalidCastException
    /// if the object is not a <typeparamref name="T"/>.</summary>
    public static T Get<T>(string keyStr)
    {
        if (keyStr is null || !poolingMapStr.TryGetValue(keyStr, out var stack) || stack.Count == 0) return default;
        return Taken<T>(stack.Pop());
    }

    /// <summary>The oldest object filed under <paramref name="keyType"/>, or none.</summary>
    public static T Get<T>(Type keyType)
    {
        if (keyType is null || !poolingMap.TryGetValue(keyType, out var queue) || queue.Count == 0) return default;
        return Taken<T>(queue.Dequeue());
    }

    static bool TryFile(object value, string key)
    {
        if (value is null) return false;
        if (filed.Add(value)) return true;
        Debug.LogWarning($"ObjectPool: '{value}' is already filed; not filed again under '{key}'.");
        return false;
    }

    static T Taken<T>(object value)
    {
        filed.Remove(value);
        // An object destroyed while filed reads as none; its entry is gone with this take.
        if (value is EngineObject eo && eo == null) return default;
        return (T)value;
    }

    /// <summary>Objects filed right now, under every key (ones destroyed while filed included until taken).</summary>
    public static int Count => filed.Count;

    /// <summary>Keys that have held an object.</summary>
    public static int KeyCount => poolingMap.Count + poolingMapStr.Count;

    /// <summary>
    /// Forgets the filed objects that were destroyed (with their scene, mostly), so a key no one asks
    /// for again does not keep dead objects alive, and the keys left empty. Runs after every scene unload.
    /// </summary>
    public static void DropDestroyed()
    {
        foreach (var key in poolingMapStr.Keys.ToArray())
        {
            var stack = poolingMapStr[key];
            // Keys made per instance (an item holder's, say) would pile up empty otherwise.
            if (stack.Count == 0) { poolingMapStr.Remove(key); continue; }
            if (!AnyDestroyed(stack)) continue;
            // Oldest first back onto the stack, so the newest live object is still taken first.
            var kept = stack.Where(Alive).Reverse().ToArray();
            stack.Clear();
            foreach (var v in kept) stack.Push(v);
            if (stack.Count == 0) poolingMapStr.Remove(key);
        }
        foreach (var key in poolingMap.Keys.ToArray())
        {
            var queue = poolingMap[key];
            if (queue.Count == 0) { poolingMap.Remove(key); continue; }
            if (!AnyDestroyed(queue)) continue;
            var kept = queue.Where(Alive).ToArray();
            queue.Clear();
            foreach (var v in kept) queue.Enqueue(v);
            if (queue.Count == 0) poolingMap.Remove(key);
        }
        filed.RemoveWhere(v => !Alive(v));
    }

    static bool Alive(object v) => v is not EngineObject eo || eo != null;

    static bool AnyDestroyed(IEnumerable<object> values)
    {
        foreach (var v in values) if (!Alive(v)) return true;
        return false;
    }

    internal static bool HasKey(string keyStr) => poolingMapStr.ContainsKey(keyStr);
    internal static bool HasKey(Type key) => poolingMap.ContainsKey(key);

    internal static void Reset()
    {
        poolingMap.Clear();
        poolingMapStr.Clear();
        filed.Clear();
    }
}
