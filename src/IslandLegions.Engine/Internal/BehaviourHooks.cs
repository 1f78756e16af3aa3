/*
 * Reflects over a behaviour type on first use and caches the flags by type, so BehaviourRegistry
 * can list each behaviour only under the steps it overrides.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace IslandLegions.Engine.Internal;

/// <summary>Which per-frame steps a behaviour type overrides, so the loop calls only those.</summary>
internal readonly struct BehaviourHooks
{
    public readonly bool fixedUpdate, update, lateUpdate, parallelUpdate, parallelLateUpdate, parallelFixedUpdate, parallelEarlyUpdate;

    BehaviourHooks(bool f, bool u, bool l, bool p, bool pl, bool pf, bool pe)
    {
        fixedUpdate = f; update = u; lateUpdate = l; parallelUpdate = p; parallelLateUpdate = pl; parallelFixedUpdate = pf; parallelEarlyUpdate = pe;
    }

    static readonly ConcurrentDictionary<Type, BehaviourHooks> _cache = new();

    public static BehaviourHooks For(Type t) => _cache.GetOrAdd(t, static type => new BehaviourHooks(
        Overrides(type, "FixedUpdate"), Overrides(type, "Update"), Overrides(type, "LateUpdate"), Overrides(type, "ParallelUpdate"),
        Overrides(type, "ParallelLateUpdate"), Overrides(type, "ParallelFixedUpdate"), Overrides(type, "ParallelEarlyUpdate")));

    /// <summary>
    /// True only if the method's override chain begins at Behaviour and its most derived version
    /// lies in a subclass. A type that leaves Behaviour's own version in place gives false, and so
    /// does one that hides it with a parameterless method declared new.
    /// </summary>
    static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
