using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace IslandLegions.Engine.Internal;

/// <summary>
/// Deep copy of an object tree for Instantiate. Component fields are copied; references to objects
/// and components inside the copied tree are redirected to their copies, references outside it are
/// kept. Lists and arrays are copied, [Serializable] classes are cloned, delegates are cleared
/// (wire call-backs in Awake, not on templates).
/// </summary>
internal static class ObjectCloner
{
    const int MaxDepth = 8;
    static readonly ConcurrentDictionary<Type, FieldInfo[]> _fields = new();

    public static GameObject Clone(GameObject original, Transform parent, bool worldPositionStays, Vector3? position, Quaternion? rotation) =>
        Clone(original, parent, worldPositionStays, position, rotation, out _);

    public static GameObject Clone(GameObject original, Transform parent, bool worldPositionStays, Vector3? position, Quaternion? rotation,
        out Dictionary<EngineObject, EngineObject> map)
    {
        if (original is null) throw new ArgumentNullException(nameof(original));
        // Sized up front: a module's tree holds hundreds of objects, and growing the map rehashes it each time.
        int components = CountComponents(original);
        map = new Dictionary<EngineObject, EngineObject>(components, ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>(components);
        GameObject copy = CopyTree(original, null, map, pairs);
        foreach (var (from, to) in pairs)
            CopyFields(from, to, map);
        foreach (var (from, to) in pairs)
            to.OnCloned(from);

        using (Activation.Batch())
        {
            if (original.transform.parent != null && parent == null && !original.isTemplate)
            {
                // A copy of a scene child with no parent given keeps its world pose as a new root.
                copy.transform.localPosition = original.transform.position;
                copy.transform.localRotation = original.transform.rotation;
            }
            if (parent != null) copy.transform.SetParent(parent, worldPositionStays);
            else copy.MoveToScene(SceneManager.activeScene);
            if (rotation.HasValue) copy.transform.rotation = rotation.Value;
            if (position.HasValue) copy.transform.position = position.Value;
        }
        return copy;
    }

    /// <summary>Objects and components of the tree, transforms included: the entries of its map.</summary>
    static int CountComponents(GameObject go)
    {
        int n = go.components.Count + 1;
        foreach (var child in go.transform.children) n += CountComponents(child.gameObject);
        return n;
    }

    static GameObject CopyTree(GameObject src, GameObject parentCopy, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var go = new GameObject(src.name, (Scene)null) { tag = src.tag, layer = src.layer };
        go.SetActiveSelfRaw(src.activeSelf);
        go.transform.CopyPoseFrom(src.transform);
        if (parentCopy != null) go.transform.SetParent(parentCopy.transform, false);
        map[src] = go;
        map[src.transform] = go.transform;
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var cc = (Component)c.CopyWithNewId();
            if (cc is Behaviour b) b.ResetLifecycle();
            cc.gameObject = go;
            go.components.Add(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in src.transform.children)
            CopyTree(child.gameObject, go, map, pairs);
        return go;
    }

    static void CopyFields(object from, object to, Dictionary<EngineObject, EngineObject> map, int depth = 0)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            object v = f.GetValue(from);
            object nv = Remap(v, map, depth);
            if (!ReferenceEquals(v, nv)) f.SetValue(to, nv);
        }
    }

    static object Remap(object value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case Delegate: return null;
        }
        Type t = value.GetType();
        if (depth >= MaxDepth) return value;
        var how = HowToCopy(t);
        switch (how.kind)
        {
            case CopyKind.Array:
            {
                // Elements of value type are never remapped: a plain copy of the array is the same.
                if (how.valueElements) return ((Array)value).Clone();
                var arr = (object[])value;
                var copy = (object[])Array.CreateInstance(t.GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy[i] = Remap(arr[i], map, depth + 1);
                return copy;
            }
            case CopyKind.List:
            {
                var list = (IList)value;
                var copy = how.newList(list.Count);
                for (int i = 0; i < list.Count; i++) copy.Add(Remap(list[i], map, depth + 1));
                return copy;
            }
            case CopyKind.Dictionary:
            {
                var copy = how.newDictionary();
                foreach (DictionaryEntry e in (IDictionary)value) copy[e.Key] = Remap(e.Value, map, depth + 1);
                return copy;
            }
            case CopyKind.Serializable:
            {
                var copy = MemberwiseCloneOf(value);
                CopyFields(value, copy, map, depth + 1);
                return copy;
            }
        }
        return value;
    }

    enum CopyKind { Keep, Array, List, Dictionary, Serializable }

    /// <summary>How a value of one type is copied, worked out once per type.</summary>
    sealed class CopyPlan
    {
        public CopyKind kind;
        public bool valueElements;
        public Func<int, IList> newList;
        public Func<IDictionary> newDictionary;
    }

    static readonly ConcurrentDictionary<Type, CopyPlan> _plans = new();

    static CopyPlan HowToCopy(Type type) => _plans.GetOrAdd(type, static t =>
    {
        var plan = new CopyPlan();
        if (t.IsValueType) return plan;
        if (t.IsArray)
        {
            plan.kind = CopyKind.Array;
            // Only one-dimensional arrays of reference type go element by element.
            plan.valueElements = t.GetElementType()!.IsValueType || t.GetArrayRank() != 1 || t != t.GetElementType()!.MakeArrayType();
            return plan;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            plan.kind = CopyKind.List;
            plan.newList = typeof(ObjectCloner).GetMethod(nameof(NewList), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(t.GetGenericArguments()).CreateDelegate<Func<int, IList>>();
            return plan;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            plan.kind = CopyKind.Dictionary;
            plan.newDictionary = typeof(ObjectCloner).GetMethod(nameof(NewDictionary), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(t.GetGenericArguments()).CreateDelegate<Func<IDictionary>>();
            return plan;
        }
        if (t.IsDefined(typeof(SerializableAttribute), false) && !t.IsSubclassOf(typeof(Delegate))) plan.kind = CopyKind.Serializable;
        return plan;
    });

    /// <summary>Works out the copy of a component type and of its fields' own types ahead of its first clone.</summary>
    public static void Prepare(Type componentType)
    {
        foreach (var f in FieldsOf(componentType))
        {
            var t = f.FieldType;
            if (!t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters && !typeof(EngineObject).IsAssignableFrom(t)) HowToCopy(t);
        }
    }

    static IList NewList<T>(int capacity) => new List<T>(capacity);
    static IDictionary NewDictionary<K, V>() where K : notnull => new Dictionary<K, V>();

    static readonly Func<object, object> _memberwiseClone = typeof(object)
        .GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();
    static object MemberwiseCloneOf(object o) => _memberwiseClone(o);

    /// <summary>Instance fields declared by game types (the engine's own bookkeeping is reset, not copied) that
    /// may need more than the memberwise copy: a value-type or string field is never remapped, nor is one
    /// whose sealed type is shared as it is (a mesh, a material), so those are left as the copy has them.</summary>
    static FieldInfo[] FieldsOf(Type type) => _fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Behaviour) && k != typeof(Component) && k != typeof(EngineObject) && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !SharedAsIs(f.FieldType)) list.Add(f);
        return list.ToArray();
    });

    /// <summary>Every value a field of this type can hold is kept by <see cref="Remap"/>: nothing to copy or redirect.</summary>
    static bool SharedAsIs(Type t) => t.IsSealed && !t.IsArray && !typeof(EngineObject).IsAssignableFrom(t)
        && !typeof(Delegate).IsAssignableFrom(t) && HowToCopy(t).kind == CopyKind.Keep;
}
