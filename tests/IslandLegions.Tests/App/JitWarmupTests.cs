namespace IslandLegions.Tests;

public class JitWarmupTests
{
    [Fact]
    public void Every_assembly_of_the_game_compiles_ahead_without_a_fault()
    {
        // The app's own assembly reaches the window library; the game's has generic, abstract and iterator types.
        foreach (var a in new[] { typeof(Program).Assembly, typeof(tumbark.managers.GameplayManager).Assembly, typeof(IslandLegions.Engine.GameLoop).Assembly })
        {
            int prepared = JitWarmup.Prepare(a);
            Assert.True(prepared > 50, $"{a.GetName().Name}: {prepared} methods");
        }
    }

    [Fact]
    public void The_warm_ups_that_run_code_run_it_through()
    {
        // Their faults are passed by in the warm-up, so a step that stopped working would go unseen there.
        var read = JitWarmup.WriteJsonOnce();
        string written = IslandLegions.Engine.JsonUtility.ToJson(new JitWarmup.JsonSample { inner = new JitWarmup.JsonSample() });
        Assert.Equal(written, IslandLegions.Engine.JsonUtility.ToJson(read));
        Assert.NotNull(read.inner);
        // Three checks, the merge, and the three values read.
        Assert.Equal(7, IslandLegions.Game.Ads.AdWarmUp.Run());
    }

    // Never called: only the warm-up compiles it.
    sealed class Uncalled : System.Collections.IEnumerator
    {
        int _n;
        public object Current => _n * 3;
        public bool MoveNext() => ++_n < 10;
        public void Reset() => _n = 0;
        public override string ToString() => "uncalled " + _n;
    }

#pragma warning disable CS0649 // the fields are only looked at, never set
    struct Own { public int a; }

    // Fields of every kind of generic the warm-up looks at.
    sealed class Holder
    {
        public List<Own> owns;                       // compiled for Own alone: wanted
        public Dictionary<string, (Own, float)> byName; // a library struct holding one: both wanted
        public static HashSet<Own>[] sets;           // behind an array: wanted
        public List<int> ints;                       // the library's own struct: shipped with it
        public List<Holder> holders;                 // reference types share one compiled code
        public Dictionary<int, List<Own>> lists;     // the list is wanted, the dictionary holds references
        public System.Collections.Concurrent.ConcurrentQueue<(Action, float)> later; // over a library tuple: wanted
        public Action<Own> call;                     // delegates have no code of their own
    }
#pragma warning restore CS0649

    [Fact]
    public void Generics_over_the_games_own_structs_are_found_and_no_others()
    {
        var found = JitWarmup.GenericsHeld(new[] { typeof(Holder), typeof(Own) });
        Assert.Equal(
            new[] { typeof(List<Own>), typeof(Dictionary<string, (Own, float)>), typeof((Own, float)), typeof(HashSet<Own>), typeof(System.Collections.Concurrent.ConcurrentQueue<(Action, float)>) }.Select(t => t.ToString()).Order(),
            found.Select(t => t.ToString()).Order());
    }

    // Never called either: generic methods, one the shared code for reference types can serve, one it cannot.
    sealed class UncalledGenerics
    {
        public static T First<T>(IList<T> items) where T : class => items.Count > 0 ? items[0] : null;
        public static int Size<T>() where T : struct => System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
    }

    [Theory]
    // The constructor, Current, MoveNext, Reset and ToString: all but the constructor are virtual.
    [InlineData(typeof(Uncalled), 5)]
    // The constructor and First; Size takes structs only, each compiled apart.
    [InlineData(typeof(UncalledGenerics), 2)]
    public void Overrides_interface_methods_and_generic_methods_shared_code_are_compiled_too(Type type, int expected)
    {
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int prepared = JitWarmup.Prepare(type);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.Equal(expected, prepared);
        Assert.True(compiled >= expected, $"{compiled} methods compiled");
    }
}
