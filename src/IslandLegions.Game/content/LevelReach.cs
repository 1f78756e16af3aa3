using IslandLegions.Engine;
using tumbark.controller;
using tumbark.util;
using Vantor;
using static tumbark.managers.DataManager;

namespace tumbark.managers;

/// <summary>
/// The army a level's track leaves at best: a lone unit starts, takes the better gate of every pair, picks
/// up every idle unit and loses a unit to each squad soldier, met where the soldier's pairing radius reaches.
/// A level whose best army runs out on the track can be won by nobody.
/// </summary>
public static class LevelReach
{
    readonly struct Step
    {
        public readonly float z;
        public readonly GateController a, b;
        public readonly int units;
        public Step(float z, GateController a, GateController b, int units) { this.z = z; this.a = a; this.b = b; this.units = units; }
    }

    /// <summary>The best army after the modules in order; <paramref name="outAt"/> is the module where it ran out, or −1.</summary>
    public static int BestArmy(IEnumerable<GameObject> modules, out int outAt)
    {
        int n = 1, index = 0;
        var steps = new List<Step>();
        foreach (var module in modules)
        {
            steps.Clear();
            var root = module.transform;
            var pairs = new HashSet<Transform>();
            foreach (var g in module.GetComponentsInChildren<GateController>(true))
            {
                var pair = g.transform.parent;
                if (pair == null || !pairs.Add(pair)) continue;
                var both = pair.GetComponentsInChildren<GateController>(true);
                steps.Add(new Step(Z(root, pair), both[0], both.Length > 1 ? both[1] : null, 0));
            }
            foreach (var p in module.GetComponentsInChildren<PlayerController>(true))
                if (p.state == State.Idle) steps.Add(new Step(Z(root, p.transform), null, null, 1));
            foreach (var e in module.GetComponentsInChildren<EnemyController>(true))
                if (e.state == State.Attack_1) steps.Add(new Step(Z(root, e.transform) - e.radius, null, null, -1));
            steps.Sort((x, y) => x.z.CompareTo(y.z));
            foreach (var s in steps)
            {
                if (s.a != null)
                {
                    int ra = GateController.Apply(s.a.type, s.a.number, n);
                    n = s.b != null ? Math.Max(ra, GateController.Apply(s.b.type, s.b.number, n)) : ra;
                }
                else n += s.units;
                if (n <= 0) { outAt = index; return 0; }
            }
            index++;
        }
        outAt = -1;
        return n;
    }

    static float Z(Transform root, Transform t)
    {
        float z = 0f;
        for (var x = t; x != null && x != root; x = x.parent) z += x.localPosition.Z;
        return z;
    }

    /// <summary>Adds a problem for every level of the table whose track no play can get through.</summary>
    public static void Check(ContentTable<LevelConfig> t, GameConfig config, List<ContentProblem> problems)
    {
        if (t == null || config == null) return;
        for (int r = 0; r < t.rows.Count; r++)
        {
            var row = t.rows[r];
            var track = new List<GameObject>();
            var slots = new List<int>();
            for (int k = 1; k <= LevelConfig.SlotCount; k++)
                if (row.Slot(k) >= 0) slots.Add(k);
            // The last slot is the castle's.
            for (int k = 0; k < slots.Count - 1; k++)
            {
                int id = row.Slot(slots[k]);
                if (id >= config.modules.Count) return;
                track.Add(config.modules[id]);
            }
            if (BestArmy(track, out int outAt) > 0) continue;
            problems.Add(new ContentProblem(t.file,
                $"no play gets past module {row.Slot(slots[outAt])} ({config.modules[row.Slot(slots[outAt])].name}): from a lone starting unit, the better gate of every pair and every recruit still leave no army there",
                t.LineOf(r), r, $"Module_{slots[outAt]}"));
        }
    }
}
