using System.Numerics;
using IslandLegions.Engine;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Castle;

/// <summary>The grid behind big battles answers exactly as the plain scan.</summary>
public class NearestIndexTests : IDisposable
{
    sealed class Foe : Controller { }

    /// <summary>Asks during the update phase, as units in battle do, and records each answer.</summary>
    sealed class Asker : Behaviour
    {
        public Func<Vector3, Controller> ask;
        public List<Vector3> queries = new();
        public List<Controller> answers = new();
        protected override void Update()
        {
            answers.Clear();
            foreach (var q in queries) answers.Add(ask(q));
        }
    }

    /// <summary>Asks once per frame before the Updates, on whichever thread its slice of the pass runs.</summary>
    sealed class EarlyAsker : Behaviour
    {
        public Func<Vector3, Controller> ask;
        public Vector3 query;
        public Controller answer;
        protected override void ParallelEarlyUpdate() => answer = ask(query);
    }

    readonly CastleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    // Enemies count only in battle; the army's units in any state.
    static Controller Plain(List<Controller> list, Vector3 pos, bool army)
    {
        Controller best = null;
        float bestSq = float.MaxValue;
        foreach (var e in list)
        {
            if (e == null || (!army && e.state != State.Attack_2)) continue;
            float sq = Vector3.DistanceSquared(e.transform.position, pos);
            if (sq < bestSq) { bestSq = sq; best = e; }
        }
        return best;
    }

    [Theory]
    [InlineData(200, 6f, 1, false)]     // a crowd: many ties on a coarse lattice
    [InlineData(500, 60f, 2, false)]    // spread out
    [InlineData(120, 400f, 3, false)]   // wider than the grid's cells allow: cells grow
    [InlineData(200, 6f, 4, true)]      // the garrison looking for the army's nearest unit
    [InlineData(500, 60f, 5, true)]
    public void TheGridAgreesWithThePlainScanTiesAndAll(int count, float spread, int seed, bool army)
    {
        var gm = _rig.gm;
        var list = army ? gm.playersList : gm.enemiesList;
        Action<Controller> add = army ? gm.AddPlayer : gm.AddEnemy;
        Action<Controller> remove = army ? gm.RemovePlayer : gm.RemoveEnemy;
        var rng = new Random(seed);
        float Lattice() => MathF.Round((float)(rng.NextDouble() * 2 - 1) * spread * 2f) / 2f;
        var foes = new List<Foe>();
        for (int i = 0; i < count; i++)
        {
            var f = new GameObject("foe" + i).AddComponent<Foe>();
            f.transform.position = new Vector3(Lattice(), rng.Next(3) * 0.5f, Lattice());
            f.state = rng.Next(5) == 0 ? State.Attack_1 : State.Attack_2;
            add(f);
            foes.Add(f);
        }
        EngineObject.DestroyImmediate(foes[3].gameObject); // a destroyed entry still in the list reads as none
        var asker = new GameObject("asker").AddComponent<Asker>();
        asker.ask = army ? gm.GetClosestPlayer : gm.GetClosestEnemy;
        for (int i = 0; i < 300; i++) asker.queries.Add(new Vector3(Lattice(), 0, Lattice())); // on the lattice too: equal distances abound
        asker.queries.Add(new Vector3(spread * 10, 0, -spread * 10)); // far outside the grid

        _rig.Step();
        Assert.True(list.Count >= GameplayManager.IndexFrom);
        for (int i = 0; i < asker.queries.Count; i++)
            Assert.Same(Plain(list, asker.queries[i], army), asker.answers[i]);

        // Deaths and a state change between frames are seen by the next answers.
        for (int i = 0; i < count / 3; i++) remove(foes[i * 2]);
        foes[^1].state = State.Attack_2;
        foes[^1].transform.position = asker.queries[0];
        _rig.Step();
        Assert.Same(foes[^1], asker.answers[0]);
        for (int i = 0; i < asker.queries.Count; i++)
            Assert.Same(Plain(list, asker.queries[i], army), asker.answers[i]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    public void AskedFromManyThreadsAtOnceFrameAfterFrameTheGridAgreesWithTheScan(int threads)
    {
        int before = ParallelWork.threads;
        ParallelWork.threads = threads;
        try
        {
            var gm = _rig.gm;
            var rng = new Random(11);
            var foes = new List<Foe>();
            for (int i = 0; i < 700; i++)
            {
                var f = new GameObject("foe" + i).AddComponent<Foe>();
                f.transform.position = new Vector3(rng.Next(-80, 80) * 0.5f, 0, rng.Next(-80, 80) * 0.5f);
                f.state = State.Attack_2;
                gm.AddEnemy(f);
                foes.Add(f);
            }
            var askers = new List<EarlyAsker>();
            for (int i = 0; i < 400; i++)
            {
                var a = new GameObject("asker" + i).AddComponent<EarlyAsker>();
                a.ask = gm.GetClosestEnemy;
                a.query = new Vector3(rng.Next(-100, 100) * 0.5f, 0, rng.Next(-100, 100) * 0.5f);
                askers.Add(a);
            }
            // Frame after frame the foes move (same registry, new places) and now and then one falls.
            for (int frame = 0; frame < 6; frame++)
            {
                foreach (var f in foes) f.transform.position += new Vector3(rng.Next(-2, 3) * 0.5f, 0, rng.Next(-2, 3) * 0.5f);
                if (frame % 2 == 1) gm.RemoveEnemy(foes[frame * 7]);
                _rig.Step();
                foreach (var a in askers) Assert.Same(Plain(gm.enemiesList, a.query, false), a.answer);
            }
        }
        finally { ParallelWork.threads = before; }
    }
}
