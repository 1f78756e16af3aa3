/*
 * Sets up the smallest level the cannon tests need and advances its game loop by hand. The
 * constructor creates an empty scene, then DataManager, then the anchor with its lanes, and last
 * the GameplayManager that refers to them, followed by one frame. Tests add units, call Step or
 * Seconds and read gm, ends or the units' death flags. Disposing the fixture disposes the harness
 * beneath it.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Game.Tests.Harness;
using tumbark.controller;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Cannon;

/// <summary>A bare level scene with the data singleton and a cannon-mode manager whose one anchor has lanes at x = −2, 0, 2, z = 10.</summary>
public sealed class CanonFixture : IDisposable
{
    public const float AnchorZ = 10f;

    /// <summary>A unit that counts its deaths the way every unit dies: once, deactivated.</summary>
    public sealed class Unit : Controller
    {
        public override void Death()
        {
            // A second hit on a dead unit does nothing.
            if (death) return;
            death = true;
            gameObject.SetActive(false);
        }
    }

    readonly GameHarness _h = new(start: false);
    public readonly GameplayManager gm;
    public readonly List<(bool win, int reward)> ends = new();

    public CanonFixture()
    {
        SceneManager.CreateEmptyScene("canon-test");
        new GameObject("DataManager").AddComponent<DataManager>();
        var anchor = new GameObject("Anchor").transform;
        anchor.position = new Vector3(0f, 0f, AnchorZ);
        foreach (float x in new[] { -2f, 0f, 2f })
        {
            var lane = new GameObject("Lane").transform;
            lane.SetParent(anchor, false);
            // The position is local to the anchor, so each lane ends up at z = 10 in the world.
            lane.localPosition = new Vector3(x, 0f, 0f);
        }
        // Mode and lanes are set on a template, so the instance has them from the moment it is
        // created.
        var t = GameObject.CreateTemplate("gm");
        var m = t.AddComponent<GameplayManager>();
        m.mode = Mode.Canon;
        m.enemiesPos.Add(anchor);
        gm = EngineObject.Instantiate(t).GetComponent<GameplayManager>();
        // Subscribed before the first frame, so ends also catches a level that finishes at once.
        GameplayManager.LevelEnded += (w, r) => ends.Add((w, r));
        Step(1);
    }

    public static void Step(int frames) => GameLoop.Run(frames, GameHarness.FrameSeconds);

    /// <summary>
    /// Rounds up to whole frames. The small subtraction stops float error from adding one: at 60
    /// frames a second, 1.05 s is 63 frames even if the division gives slightly more than 63.
    /// </summary>
    public static void Seconds(float s) => Step((int)MathF.Ceiling(s / GameHarness.FrameSeconds - 1e-3f));

    public static List<EnemyController> Enemies() =>
        EngineObject.FindObjectsOfType<EnemyController>().Where(e => e.gameObject.activeInHierarchy).ToList();

    public static Unit NewUnit(string name, Vector3 at, int layer = Layers.Default, bool capsule = true)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        if (capsule) go.AddComponent<CharacterController>();
        return go.AddComponent<Unit>();
    }

    public void Dispose() => _h.Dispose();
}
