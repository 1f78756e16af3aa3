using System.Reflection;
using System.Runtime.CompilerServices;

namespace IslandLegions;

/// <summary>
/// A headless run steps its frames as fast as it can, and the first frames of each kind of play stall
/// while the JIT compiles what they run for the first time. This compiles the methods of the given
/// assemblies on a background thread from start-up on, so the game thread mostly finds them ready.
/// It changes when code is compiled, never what it does.
/// </summary>
public static class JitWarmup
{
    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    static int _started;

    /// <summary>The first call starts compiling each assembly on a background thread of its own; later calls do nothing.</summary>
    public static void StartOnce(params Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        foreach (var a in assemblies)
            new Thread(() => Prepare(a)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "jit-warmup" }.Start();
    }

    /// <summary>Compiles every method and constructor with a body in the assembly's non-generic types; returns how many.</summary>
    public static int Prepare(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray(); }
        int n = 0;
        foreach (var t in types)
        {
            if (t.ContainsGenericParameters) continue;
            foreach (var m in t.GetMethods(Declared)) if (Prepare(m)) n++;
            foreach (var c in t.GetConstructors(Declared)) if (Prepare(c)) n++;
        }
        return n;
    }

    static bool Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) return false;
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); return true; }
        // A method the runtime cannot compile ahead (say, one that needs a missing library) is left for its first call.
        catch (Exception) { return false; }
    }
}
