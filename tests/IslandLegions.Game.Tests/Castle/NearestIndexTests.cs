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
        public GameplayManager gm;
        public List<Vector3> queries = new();
        public List<Controller> answers = new();
        protected override void Update()
        {
            answers.Clear();
            foreach (var q in queries) answers.Add(gm.GetClosestEnemy(q));
        }
    }

    readonly CastleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    static Controller Plain(List<Controller> list, Vector3 pos)
    {
        Controller best = null;
        float bestSq = float.MaxValue;
        foreach (var e in list)
        {
            if (e == null || e.state != State.Attack_2) continue;
            float sq = Vector3.DistanceSquared(e.transform.position, pos);
            if (sq < bestSq) { bestSq = sq; best = e; }
        }
        return best;
    }

    [Theory]
    [InlineData(200, 6f, 1)]     // a crowd: many ties on a coarse lattice
    [InlineData(500, 60f, 2)]    // spread out
    [InlineData(120, 400f, 3)]   // wider than the grid's cells allow: cells grow
    public void TheGridAgreesWithThePlainScanTiesAndAll(int count, float spread, int seed)
    {
        var rng = new Random(seed);
        float Lattice() => MathF.Round((float)(rng.NextDouble() * 2 - 1) * spread * 2f) / 2f;
        var foes = new List<Foe>();
        for (int i = 0; i < count; i++)
        {
            var f = new GameObject("foe" + i).AddComponent<Foe>();
            f.transform.position = new Vector3(Lattice(), rng.Next(3) * 0.5f, Lattice());
            f.state = rng.Next(5) == 0 ? State.Attack_1 : State.Attack_2;
            _rig.gm.AddEnemy(f);
            foes.Add(f);
        }
        EngineObject.DestroyImmediate(foes[3].gameObject); // a destroyed entry still in the list reads as none
        var asker = new GameObject("asker").AddComponent<Asker>();
        asker.gm = _rig.gm;
        for (int i = 0; i < 300; i++) asker.queries.Add(new Vector3(Lattice(), 0, Lattice())); // on the lattice too: equal distances abound
        asker.queries.Add(new Vector3(spread * 10, 0, -spread * 10)); // far outside the grid

        _rig.Step();
        Assert.True(_rig.gm.enemiesList.Count >= GameplayManager.IndexFrom);
        for (int i = 0; i < asker.queries.Count; i++)
            Assert.Same(Plain(_rig.gm.enemiesList, asker.queries[i]), asker.answers[i]);

        // Deaths and a state change between frames are seen by the next answers.
        for (int i = 0; i < count / 3; i++) _rig.gm.RemoveEnemy(foes[i * 2]);
        foes[^1].state = State.Attack_2;
        foes[^1].transform.position = asker.queries[0];
        _rig.Step();
        Assert.Same(foes[^1], asker.answers[0]);
        for (int i = 0; i < asker.queries.Count; i++)
            Assert.Same(Plain(_rig.gm.enemiesList, asker.queries[i]), asker.answers[i]);
    }
}
