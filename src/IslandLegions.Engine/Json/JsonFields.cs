/*
 * Finds by reflection the fields that JSON text maps to, and sorts types into primitives, lists
 * and records. Of builds a type's field table once and caches it: Build walks the base classes,
 * filters each class's public fields through IsSupported, and indexes the rest by name.
 * IsSupported rests on IsPrimitive, ListElement and IsRecord, which the reader also uses to choose
 * how to read a value.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace IslandLegions.Engine;

/// <summary>
/// Which members of a type the JSON utility reads and writes: public instance fields that are not
/// read-only or [NonSerialized], whose type it can represent, base class fields first, each class's
/// fields in declaration order.
/// </summary>
internal static class JsonFields
{
    internal sealed class TypeFields
    {
        public FieldInfo[] fields;
        public Dictionary<string, FieldInfo> exact;
        public Dictionary<string, FieldInfo> ignoreCase;
    }

    static readonly ConcurrentDictionary<Type, TypeFields> _cache = new();

    public static TypeFields Of(Type type) => _cache.GetOrAdd(type, Build);

    static TypeFields Build(Type type)
    {
        var chain = new List<Type>();
        // Collected from the type up to its root, then reversed so that base fields come first.
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();

        var list = new List<FieldInfo>();
        foreach (var t in chain)
        {
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // Metadata order is declaration order; sort by token to be sure.
            Array.Sort(declared, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (!IsSupported(f.FieldType, 0)) continue;
                list.Add(f);
            }
        }

        var result = new TypeFields
        {
            fields = list.ToArray(),
            exact = new Dictionary<string, FieldInfo>(StringComparer.Ordinal),
            ignoreCase = new Dictionary<string, FieldInfo>(StringComparer.OrdinalIgnoreCase),
        };
        foreach (var f in list)
        {
            // TryAdd keeps the first field of a name, so where a derived class hides a base field,
            // the key finds the base one. Likewise, with fields hp and HP, the key Hp finds
            // whichever was listed first; both stay in the fields array.
            result.exact.TryAdd(f.Name, f);
            result.ignoreCase.TryAdd(f.Name, f);
        }
        return result;
    }

    public static bool IsPrimitive(Type t) =>
        t == typeof(string) || t == typeof(bool) || t.IsEnum ||
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(sbyte) ||
        t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(byte) ||
        t == typeof(float) || t == typeof(double);

    /// <summary>
    /// Null means not a list; an array of more than one dimension gets null too.
    /// </summary>
    public static Type ListElement(Type t)
    {
        if (t.IsArray && t.GetArrayRank() == 1) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>Plain structs and classes marked [Serializable] are written as nested objects.</summary>
    public static bool IsRecord(Type t) =>
        !IsPrimitive(t) && ListElement(t) == null && !t.IsPointer && !t.IsByRef &&
        !typeof(Delegate).IsAssignableFrom(t) && !t.IsInterface && !t.IsAbstract &&
        !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Nullable<>)) &&
        (t.IsValueType ? !t.IsPrimitive && t != typeof(decimal) && t != typeof(char) : t.IsDefined(typeof(SerializableAttribute), false) && t != typeof(object));

    public static bool IsSupported(Type t, int depth)
    {
        // Depth counts nested lists only: int[][] is checked at 0, int[] at 1 and int at 2. A
        // record's own fields are not looked into here, so a class that holds itself does not
        // recurse.
        if (depth > 8) return false;
        if (IsPrimitive(t)) return true;
        var element = ListElement(t);
        if (element != null) return IsSupported(element, depth + 1);
        return IsRecord(t);
    }
}
