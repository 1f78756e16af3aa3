/*
 * Builds a battle scene entirely in code: camera, ground, two facing formations and, for larger
 * crowds, a boss. Register ties the unit count and seed to a scene name, and Build then creates
 * everything in one pass. Placement and variety come from one seeded random generator handed from
 * step to step, so the order of the draws is part of the result. Formation returns its depth,
 * which Build uses to place the boss behind the enemies. The figures' later behaviour is driven by
 * the DemoFigure fields filled in here.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.content;
using tumbark.controller;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Demo;

/// <summary>
/// The renderer showcase and benchmark scene (<c>--demo units --units N</c>): N figures, half the blue
/// army and half red enemies, on a grassy plain with a road, a gate pair, trees and fog.
/// </summary>
public static class UnitsDemo
{
    public const string SceneName = "demo_units";

    /// <summary>Registers the scene and returns its name.</summary>
    public static string Register(int units, int seed)
    {
        // The callback captures units and seed, so the scene is built with the values passed here.
        SceneManager.AddToBuild(SceneName, scene => Build(units, seed));
        return SceneName;
    }

    public static void Build(int units, int seed)
    {
        // Ground, army and squad draw from this generator in that order. An added, removed or
        // moved draw shifts all the later ones, so the same seed would then give a different
        // scene.
        var rng = new System.Random(seed);
        RenderSettings.fog = true;
        RenderSettings.fogDensity = 0.018f;

        var anchor = new GameObject("LookTarget").At(new Vector3(0, 0, 6f));
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().fieldOfView = 50f;
        cam.AddComponent<CameraBrain>();
        var vcam = new GameObject("Battle View").At(new Vector3(0, 12f, -14f)).AddComponent<VirtualCamera>();
        vcam.LookAt = anchor.transform;
        vcam.fieldOfView = 50f;

        BuildGround(rng);

        new GameObject("EffectManager").AddComponent<EffectManager>();
        // The army takes the odd unit: 5 units give 3 against 2.
        int armyCount = (units + 1) / 2, enemyCount = units / 2;
        float armyDepth = Formation(armyCount, false, rng);
        float squadDepth = Formation(enemyCount, true, rng);
        // Needs at least 40 units, since 39 / 2 is 19. The boss comes on top of the requested
        // count.
        if (enemyCount >= 20) Boss(squadDepth);
        // The width grows with the square root of the army, as the formation's radius does: 100
        // soldiers give 0.6 * 10 * 1.1 = 6.6, and from 147 on the cap of 8 holds.
        DemoEffects.Build(DemoFigure.MeetZ, MathF.Min(8f, Spacing * MathF.Sqrt(Math.Max(1, armyCount)) * 1.1f));
    }

    const float Spacing = 0.6f;
    /// <summary>
    /// Indexed by the result of ArmyLevel, which goes up to 5, so a higher level there needs
    /// another colour here.
    /// </summary>
    static readonly Color[] ArmyLevels = { Color.Hex("#2F7CF6"), Color.Hex("#2A6BE0"), Color.Hex("#1F8FE8"), Color.Hex("#14A3D9"), Color.Hex("#12B5C4"), Color.Hex("#13BFA6") };

    // The army's unit level: mostly the helmeted levels 2 to 4, a few veterans further up.
    static int ArmyLevel(System.Random rng)
    {
        // One draw against cumulative limits: 45% level 2, 30% level 3, 18% level 4 and 7% level
        // 5.
        double d = rng.NextDouble();
        return d < 0.45 ? 2 : d < 0.75 ? 3 : d < 0.93 ? 4 : 5;
    }

    // Sunflower disc of slots, squashed front to back; every figure gets a little timing jitter.
    static float Formation(int count, bool enemy, System.Random rng)
    {
        if (count == 0) return 0f;
        // The area grows with the count, so density stays even. For 100 figures the radius is 0.6
        // * 10 * 0.56 = 3.36 and the depth 2 * 3.36 * 0.8 = 5.38.
        float radius = Spacing * MathF.Sqrt(count) * 0.56f;
        float depth = 2f * radius * 0.8f;
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        var swords = new[] { "sword_iron", "sword_steel", "sword_gold" };
        var shields = new[] { "shield_wood", "shield_iron", "shield_steel" };
        for (int i = 0; i < count; i++)
        {
            // The square root gives each figure an equal share of the disc's area; a plain i /
            // count would crowd the middle. The golden angle, about 137.5 degrees, keeps
            // successive slots from lining up in spokes.
            float r = radius * MathF.Sqrt((i + 0.5f) / count);
            float a = i * golden;
            var slot = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r * 0.8f);
            int level = enemy ? rng.Next(0, 4) : ArmyLevel(rng);
            var palette = enemy ? FigurePalette.Enemy(level) : FigurePalette.Player(ArmyLevels[level], "demo_army_" + level);
            var go = FigureBuilder.Build(new GameObject(enemy ? $"Enemy {i}" : $"Unit {i}"), palette, level);
            go.transform.rotation = Rotations.Euler(0, enemy ? 180f : 0f, 0);
            bool front = enemy ? slot.Z > radius * 0.35f : slot.Z > radius * 0.35f;
            if (!enemy)
            {
                var items = go.GetComponent<ItemController>();
                // One index picks both sword and shield, so the two arrays must stay the same
                // length and in matching order.
                int style = rng.Next(0, swords.Length);
                WeaponBuilder.Sword(Holder(items.rightHand, "Sword"), WeaponBuilder.StyleOf(swords[style], style));
                WeaponBuilder.Shield(Holder(items.leftHand, "Shield"), WeaponBuilder.StyleOf(shields[style], style));
            }
            // Only some of the front row show health bars, as only they are being hit.
            if (enemy && front && rng.NextDouble() < 0.25) UnitTemplates.HealthBar(go);
            var f = go.AddComponent<DemoFigure>();
            f.enemy = enemy;
            f.armed = !enemy;
            f.slot = slot;
            f.formationDepth = depth;
            f.jitter = (float)rng.NextDouble() * 0.4f;
            // Slots with a larger Z tend to fall sooner. Z stays within 0.8 of the radius, so the
            // last factor runs from about 0.95 at the back to 0.55 at the front. The 0.6 leaves
            // 0.3 s free at each end of the fight.
            f.fallDelay = 0.3f + (float)rng.NextDouble() * (DemoFigure.FightEnd - DemoFigure.RunEnd - 0.6f) * (1f - 0.5f * Mathf.Clamp01((slot.Z + radius) / (2f * radius)));
            f.showsHits = front && rng.NextDouble() < 0.35;
            f.bloodColor = enemy ? palette[FigureRole.Body] : palette[FigureRole.Body];
            // About 8% of the army gets a jump time, between 0.2 and 2.8; the others keep the
            // field's default.
            if (!enemy && rng.NextDouble() < 0.08) f.jumpAt = 0.2f + (float)rng.NextDouble() * 2.6f;
        }
        return depth;
    }

    // The squad's boss stands behind it: darker red with gold trim, twice the size.
    static void Boss(float squadDepth)
    {
        var go = FigureBuilder.BuildBoss(new GameObject("Boss"), magic: false);
        go.transform.rotation = Rotations.Euler(0, 180f, 0);
        UnitTemplates.HealthBar(go);
        var f = go.AddComponent<DemoFigure>();
        f.enemy = true;
        f.armed = true;
        // Half the depth reaches the squad's rear edge, and 1.6 more clears it. With 20 enemies
        // the depth is about 2.4, so the boss stands near Z -2.8.
        f.slot = new Vector3(0, 0, -squadDepth / 2f - 1.6f);
        f.formationDepth = squadDepth;
        // Later than the latest delay Formation can give, which stays under the fight's length
        // minus 0.3, so the boss falls last.
        f.fallDelay = DemoFigure.FightEnd - DemoFigure.RunEnd - 0.2f;
        f.showsHits = true;
        f.bloodColor = FigurePalette.BossRed;
    }

    /// <summary>
    /// Passing false keeps the new object's local transform, so the item sits at the hand's origin
    /// and moves with it.
    /// </summary>
    static GameObject Holder(Transform hand, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(hand, false);
        return go;
    }

    static void BuildGround(System.Random rng)
    {
        Block("Grass", Mesh.Plane, "#7CCB5B", new Vector3(0, 0, 20), new Vector3(240, 1, 240));
        // The small height steps, 0, 0.01 and 0.012, keep the overlapping planes from flickering
        // against each other. Across, the pieces adjoin: road to 5.2, edge strip to 5.8, wall to
        // 6.3.
        Block("Road", Mesh.Plane, "#E8E2D6", new Vector3(0, 0.01f, 20), new Vector3(10.4f, 1, 120));
        Block("EdgeL", Mesh.Plane, "#C9BFAE", new Vector3(-5.5f, 0.012f, 20), new Vector3(0.6f, 1, 120));
        Block("EdgeR", Mesh.Plane, "#C9BFAE", new Vector3(5.5f, 0.012f, 20), new Vector3(0.6f, 1, 120));
        Block("WallL", Mesh.Cube, "#8C7B6B", new Vector3(-6.05f, 0.25f, 20), new Vector3(0.5f, 0.5f, 120));
        Block("WallR", Mesh.Cube, "#8C7B6B", new Vector3(6.05f, 0.25f, 20), new Vector3(0.5f, 0.5f, 120));

        // Each panel is 5.1 wide around X 2.6 or -2.6, so the pair spans the road with a gap of
        // 0.1 in the middle.
        Gate(new Vector3(-2.6f, 0, -3.5f), "#3DDC67", "+10", 5.1f);
        Gate(new Vector3(2.6f, 0, -3.5f), "#3DDC67", "x2", 5.1f);

        for (int i = 0; i < 60; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // Sides alternate, and X starts 8 from the centre, which keeps trees and rocks outside
            // the walls at 6.3.
            float x = side * (8f + (float)rng.NextDouble() * 22f);
            float z = -30f + (float)rng.NextDouble() * 100f;
            float s = 0.8f + (float)rng.NextDouble() * 0.9f;
            if (rng.NextDouble() < 0.75) Tree(new Vector3(x, 0, z), s);
            else Block("Rock", Mesh.LowSphere, "#A7A9AC", new Vector3(x, 0.25f * s, z), new Vector3(1.3f * s, 0.8f * s, 1.1f * s));
        }
    }

    static void Gate(Vector3 at, string hex, string label, float width)
    {
        var gate = new GameObject("Gate " + label);
        gate.transform.position = at;
        Child(gate.transform, "Panel", Mesh.Cube, new Material(Color.Hex(hex).WithAlpha(0.5f)) { transparent = true },
            new Vector3(0, 1.35f, 0), new Vector3(width, 2.3f, 0.12f));
        // For a width of 5.1 this is 2.6, the gate's own offset from the centre, so the inner
        // posts of the pair coincide at X 0.
        float post = width / 2f + 0.05f;
        Child(gate.transform, "PostL", Mesh.Cylinder, new Material(Color.white), new Vector3(-post, 1.3f, 0), new Vector3(0.22f, 2.6f, 0.22f));
        Child(gate.transform, "PostR", Mesh.Cylinder, new Material(Color.white), new Vector3(post, 1.3f, 0), new Vector3(0.22f, 2.6f, 0.22f));
        var text = new GameObject("Label");
        text.transform.SetParent(gate.transform, false);
        // The panel is 0.12 thick, so -0.1 puts the label just in front of its face on the
        // camera's side.
        text.transform.localPosition = new Vector3(0, 1.4f, -0.1f);
        var tm = text.AddComponent<TextMesh3D>();
        tm.text = label;
        tm.fontSize = 1.6f;
        tm.outlineWidth = 0.05f;
    }

    static void Tree(Vector3 at, float s)
    {
        var tree = new GameObject("Tree");
        tree.transform.position = at;
        Child(tree.transform, "Trunk", Mesh.Cylinder, new Material(Color.Hex("#8B5E3C")), new Vector3(0, 0.5f * s, 0), new Vector3(0.35f * s, 1f * s, 0.35f * s), true);
        // The crown's base lies at 0.7 * s, below the trunk's top at 1.0 * s, so no gap shows at
        // any scale. Only the trunk casts a shadow.
        Child(tree.transform, "Crown", Mesh.Cone, new Material(Color.Hex("#3E9B4F")), new Vector3(0, 1.9f * s, 0), new Vector3(1.8f * s, 2.4f * s, 1.8f * s));
    }

    /// <summary>
    /// Position and scale are local to the parent, unlike in Block, which places an object without
    /// a parent in world space.
    /// </summary>
    static Transform Child(Transform parent, string name, Mesh mesh, Material m, Vector3 at, Vector3 scale, bool shadow = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = m;
        r.castShadow = shadow;
        return go.transform;
    }

    static void Block(string name, Mesh mesh, string hex, Vector3 at, Vector3 scale, bool shadow = false)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(Color.Hex(hex));
        r.castShadow = shadow;
    }
}
