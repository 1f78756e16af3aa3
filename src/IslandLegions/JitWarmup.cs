using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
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

    /// <summary>
    /// Threads the warm-up uses: all cores but two (the game thread's and one for the rest), at most 12. The JIT
    /// compiles optimised code at once, so the warm-up is long work, and the first frames wait for what it has not reached.
    /// </summary>
    public static int Threads => Math.Clamp(Environment.ProcessorCount - 2, 1, 12);

    /// <summary>The first call starts compiling the assemblies' code on background threads, which share it out; later calls do nothing.</summary>
    public static void StartOnce(params Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        var work = new Lazy<Action[]>(() =>
        {
            var types = assemblies.SelectMany(TypesOf).Where(t => !t.ContainsGenericParameters).ToArray();
            // First what the first frames would otherwise set up on the game thread: the console's writer (the
            // first log line), the thread pool (the first settings write), the JSON library code of the first save,
            // the ad layer's first-use library code (the game thread waits for its worker), and what the engine
            // looks up once per component type.
            var steps = new List<Action>
            {
                Safely(() => _ = Console.Error), Safely(WakeThreadPool), Safely(() => WriteJsonOnce()),
                Safely(() => IslandLegions.Game.Ads.AdWarmUp.Run()),
            };
            foreach (var t in types) steps.Add(Safely(() => IslandLegions.Engine.EngineRuntime.PrepareType(t)));
            // Then the library generics the game keeps over its own structs (their code is compiled afresh, not
            // shared), then every method of the assemblies.
            foreach (var g in GenericsHeld(types)) steps.Add(() => Prepare(g));
            foreach (var a in assemblies)
            {
                var module = a.ManifestModule.ModuleHandle;
                foreach (var (token, generic) in MethodTokens(a, null)) steps.Add(() => Prepare(module, token, generic));
            }
            return steps.ToArray();
        });
        int next = -1;
        for (int i = 0; i < Threads; i++)
            new Thread(() =>
            {
                var all = work.Value;
                for (int k; (k = Interlocked.Increment(ref next)) < all.Length;) all[k]();
            }) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "jit-warmup" }.Start();
    }

    static void WakeThreadPool() => ThreadPool.UnsafeQueueUserWorkItem(static _ => { }, null);

    // Shaped like a save record: text, numbers, a flag, lists and a nested record.
    [Serializable]
    internal sealed class JsonSample
    {
        public string name = "Légion \"one\"";
        public int count = 3;
        public long stamp = 1L << 40;
        public float share = 0.25f;
        public double total = 1e9;
        public bool on = true;
        public List<int> ids = new() { 1, 2 };
        public List<string> tags = new() { "a", "b" };
        public JsonSample inner;
    }

    /// <summary>Writes a sample record and reads it back; returns the record read.</summary>
    internal static JsonSample WriteJsonOnce()
    {
        var text = IslandLegions.Engine.JsonUtility.ToJson(new JsonSample { inner = new JsonSample() });
        return IslandLegions.Engine.JsonUtility.FromJson<JsonSample>(text);
    }

    // The warm-up must never fail the game: a step that cannot run is passed by.
    static Action Safely(Action step) => () =>
    {
        try { step(); }
        catch (Exception) { }
    };

    /// <summary>Compiles every method and constructor with a body in the assembly's non-generic types; returns how many.</summary>
    public static int Prepare(Assembly assembly)
    {
        var module = assembly.ManifestModule.ModuleHandle;
        int n = 0;
        foreach (var (token, generic) in MethodTokens(assembly, null)) if (Prepare(module, token, generic)) n++;
        return n;
    }

    /// <summary>Compiles the type's own methods and constructors; returns how many.</summary>
    internal static int Prepare(Type t)
    {
        if (t.ContainsGenericParameters) return 0;
        // A library generic closed over the game's structs: its metadata is the library's, so its members are listed.
        if (t.IsConstructedGenericType) return PrepareMembers(t);
        var module = t.Module.ModuleHandle;
        int n = 0;
        foreach (var (token, generic) in MethodTokens(t.Assembly, t)) if (Prepare(module, token, generic)) n++;
        return n;
    }

    /// <summary>
    /// The tokens of the methods with IL of their own in the assembly's non-generic types (or in
    /// <paramref name="only"/>), and whether each is generic, read from its metadata: listing them by
    /// reflection would make an object for each, megabytes of garbage before the first frame.
    /// </summary>
    static List<(int token, bool generic)> MethodTokens(Assembly assembly, Type only)
    {
        var tokens = new List<(int, bool)>();
        try
        {
            using var pe = new PEReader(File.OpenRead(assembly.Location));
            var md = pe.GetMetadataReader();
            foreach (var th in md.TypeDefinitions)
            {
                if (only != null && MetadataTokens.GetToken(th) != only.MetadataToken) continue;
                var td = md.GetTypeDefinition(th);
                // Nested types carry their outer type's generic parameters too.
                if (td.GetGenericParameters().Count > 0) continue;
                foreach (var mh in td.GetMethods())
                {
                    var m = md.GetMethodDefinition(mh);
                    // No IL: abstract, extern, the runtime's own (delegates).
                    if (m.RelativeVirtualAddress == 0) continue;
                    tokens.Add((MetadataTokens.GetToken(mh), m.GetGenericParameters().Count > 0));
                }
            }
        }
        // An assembly not read from a file of its own is left to the JIT as it goes.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or BadImageFormatException or InvalidOperationException) { }
        return tokens;
    }

    /// <summary>
    /// The generic types that the types' fields hold over structs of the given types' own
    /// assemblies or over library generic structs (tuples, pairs), each once. Their code is made for those
    /// structs alone, so nothing precompiled serves: over reference types the library's shared code does,
    /// and over its own plain structs it ships much of it.
    /// </summary>
    internal static List<Type> GenericsHeld(IReadOnlyCollection<Type> types)
    {
        var own = types.Select(t => t.Assembly).ToHashSet();
        var found = new List<Type>();
        var seen = new HashSet<Type>();
        // A struct of those assemblies, or a library generic struct (a tuple, say: its code is made for what it holds).
        bool OverOwnStructs(Type a) => a.IsValueType && (own.Contains(a.Assembly) || a.IsConstructedGenericType);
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

    static int PrepareMembers(Type t)
    {
        int n = 0;
        // A type whose members cannot be listed (one that needs a missing library) is passed by.
        try
        {
            foreach (var m in t.GetMethods(Declared))
                if (!m.IsAbstract && !m.ContainsGenericParameters && Prepare(m.MethodHandle)) n++;
            foreach (var c in t.GetConstructors(Declared)) if (Prepare(c.MethodHandle)) n++;
        }
        catch (Exception) { }
        return n;
    }

    static bool Prepare(ModuleHandle module, int token, bool generic)
    {
        RuntimeMethodHandle method;
        try { method = module.ResolveMethodHandle(token); }
        catch (Exception) { return false; }
        return generic ? PrepareShared(method) : Prepare(method);
    }

    // A generic method is compiled once for every reference type it is called with: that shared code is
    // made here, for a reference type its constraints allow (none allowed: left for its first call).
    static bool PrepareShared(RuntimeMethodHandle method)
    {
        try
        {
            var parameters = MethodBase.GetMethodFromHandle(method).GetGenericArguments();
            var instantiation = new RuntimeTypeHandle[parameters.Length];
            for (int i = 0; i < parameters.Length; i++)
            {
                if (ReferenceFor(parameters[i]) is not Type t) return false;
                instantiation[i] = t.TypeHandle;
            }
            RuntimeHelpers.PrepareMethod(method, instantiation);
            return true;
        }
        catch (Exception) { return false; }
    }

    static Type ReferenceFor(Type parameter)
    {
        var flags = parameter.GenericParameterAttributes;
        if ((flags & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0) return null;
        var constraints = parameter.GetGenericParameterConstraints();
        if (constraints.Length == 0) return typeof(object);
        // One class (or one interface) that meets every constraint, or none.
        var pick = constraints.FirstOrDefault(c => c.IsClass) ?? constraints[0];
        if (pick.ContainsGenericParameters || !constraints.All(c => c.IsAssignableFrom(pick))) return null;
        if ((flags & GenericParameterAttributes.DefaultConstructorConstraint) != 0 && (pick.IsAbstract || pick.GetConstructor(Type.EmptyTypes) == null)) return null;
        return pick;
    }

    static bool Prepare(RuntimeMethodHandle method)
    {
        try
        {
            // A method not yet called may have no entry point of its own (overrides, interface methods,
            // iterators), and PrepareMethod passes it by: asking for its address first makes one.
            method.GetFunctionPointer();
            RuntimeHelpers.PrepareMethod(method);
            return true;
        }
        // A method the runtime cannot compile ahead (say, one that needs a missing library) is left for its first call.
        catch (Exception) { return false; }
    }
}
