using System.Reflection;
using System.Runtime.CompilerServices;

namespace IslandLegions;

/// <summary>
/// A headless run steps its frames as fast as it can, and the first frames of each kind of play stall
/// while the JIT compiles what they run for the first time. This compiles the methods of the given
/// assemblies on a few background threads from start-up on, so the game thread mostly finds them ready.
/// It changes when code is compiled, never what it does.
/// </summary>
public static class JitWarmup
{
    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    static int _started;

    /// <summary>Threads the warm-up uses: a few, so it is done before the first frames, yet leaves cores to start-up.</summary>
    public static int Threads => Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    /// <summary>The first call starts compiling the assemblies' types on background threads, which share them out; later calls do nothing.</summary>
    public static void StartOnce(params Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        // The library generics the game keeps over its own structs come first (their code is compiled
        // afresh, not shared), then every type of the assemblies.
        var work = new Lazy<Type[]>(() =>
        {
            var types = assemblies.SelectMany(TypesOf).Where(t => !t.ContainsGenericParameters).ToArray();
            return GenericsHeld(types).Concat(types).ToArray();
        });
        int next = -1;
        for (int i = 0; i < Threads; i++)
            new Thread(() =>
            {
                var all = work.Value;
                for (int k; (k = Interlocked.Increment(ref next)) < all.Length;) Prepare(all[k]);
            }) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "jit-warmup" }.Start();
    }

    /// <summary>Compiles every method and constructor with a body in the assembly's non-generic types; returns how many.</summary>
    public static int Prepare(Assembly assembly)
    {
        int n = 0;
        foreach (var t in TypesOf(assembly))
            if (!t.ContainsGenericParameters) n += Prepare(t);
        return n;
    }

    /// <summary>
    /// The generic types that the types' fields hold over structs of the given types' own
    /// assemblies, each once. Their code is made for those structs alone, so nothing precompiled serves:
    /// over reference types the library's shared code does, and over its own structs it ships much of it.
    /// </summary>
    internal static List<Type> GenericsHeld(IReadOnlyCollection<Type> types)
    {
        var own = types.Select(t => t.Assembly).ToHashSet();
        var found = new List<Type>();
        var seen = new HashSet<Type>();
        // A struct of those assemblies, or a library struct holding one (a tuple, say).
        bool OverOwnStructs(Type a) =>
            a.IsValueType && (own.Contains(a.Assembly) || a.IsConstructedGenericType && a.GetGenericArguments().Any(OverOwnStructs));
        void Note(Type t)
        {
            while (t.HasElementType) t = t.GetElementType();
            if (!t.IsConstructedGenericType || t.ContainsGenericParameters || !seen.Add(t)) return;
            var args = t.GetGenericArguments();
            // Delegates' code is the runtime's own.
            if (!typeof(Delegate).IsAssignableFrom(t) && args.Any(OverOwnStructs)) found.Add(t);
            foreach (var a in args) Note(a);
        }
        foreach (var t in types)
        {
            // A field whose type cannot be loaded is passed by: the warm-up must never fail the game.
            try { foreach (var f in t.GetFields(Declared)) Note(f.FieldType); }
            catch (Exception) { }
        }
        return found;
    }

    static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray(); }
    }

    /// <summary>Compiles the type's own methods and constructors; returns how many.</summary>
    internal static int Prepare(Type t)
    {
        int n = 0;
        // A type whose members cannot be listed (one that needs a missing library) is passed by.
        try
        {
            foreach (var m in t.GetMethods(Declared)) if (Prepare(m)) n++;
            foreach (var c in t.GetConstructors(Declared)) if (Prepare(c)) n++;
        }
        catch (Exception) { }
        return n;
    }

    // Whether the method has IL of its own, read from its flags: asking for its body would copy the IL out.
    static bool HasBody(MethodBase m)
    {
        var impl = m.GetMethodImplementationFlags();
        return (m.Attributes & MethodAttributes.PinvokeImpl) == 0
            && (impl & MethodImplAttributes.CodeTypeMask) == MethodImplAttributes.IL
            && (impl & MethodImplAttributes.InternalCall) == 0;
    }

    static bool Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || !HasBody(m)) return false;
        try
        {
            // A virtual method not yet called has no entry point of its own, and PrepareMethod passes it
            // by: asking for its address first makes one (overrides, interface methods, iterators).
            if (m.IsVirtual) m.MethodHandle.GetFunctionPointer();
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
            return true;
        }
        // A method the runtime cannot compile ahead (say, one that needs a missing library) is left for its first call.
        catch (Exception) { return false; }
    }
}
