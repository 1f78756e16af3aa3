/*
 * Builds the physics bench's scene and holds the behaviours that act in it. Build lays the track
 * and Crowd places the units behind its first gates; afterwards each Runner moves its controller
 * once per fixed step, while gates and boost pads switch themselves off or are switched off on
 * contact. Counter is the static state shared with the bench's entry point, which sets its flags
 * before the first tick and reads its totals at the end.
 */
using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.PhysicsBench;

/// <summary>Builds the bench scene: 20 m track modules 10 m wide with walls, gates, pads and obstacles.</summary>
public static class TrackBuilder
{
    public const float Width = 10f;

    /// <summary>
    /// Returns the number of pieces laid: a length of 400 gives 20 modules of 3 pieces, and the 17
    /// from z = 60 on add 6 each, 162 in all.
    /// </summary>
    public static int Build(float length)
    {
        int pieces = 0;
        for (float z = 0; z < length; z += 20f)
        {
            // Centred half its height down, so the top of the ground is at y = 0.
            Solid("Ground", new Vector3(0, -0.5f, z + 10), new Vector3(Width + 2, 1, 20));
            Solid("WallL", new Vector3(-Width / 2 - 0.5f, 1, z + 10), new Vector3(1, 2, 20));
            Solid("WallR", new Vector3(Width / 2 + 0.5f, 1, z + 10), new Vector3(1, 2, 20));
            pieces += 3;
            // The first three modules stay bare, as the crowd starts there with its front row at z
            // = 55.
            if (z < 60f) continue;
            // A pair of gates, a boost pad and a few obstacles per module.
            Gate(new Vector3(-2.5f, 1.5f, z + 5));
            Gate(new Vector3(2.5f, 1.5f, z + 5));
            Solid("BeginBoosting", new Vector3(0, 0.05f, z + 10), new Vector3(3, 0.1f, 1));
            for (int k = 0; k < 3; k++)
            {
                var o = Solid("Obstacle", new Vector3(-3 + 3 * k, 0.5f, z + 14), new Vector3(0.6f, 1, 0.6f));
                o.tag = "Obstacle";
                // Only the middle obstacle is a trigger; the two at the sides are solid.
                o.GetComponent<BoxCollider>().isTrigger = k == 1;
            }
            pieces += 6;
        }
        return pieces;
    }

    static GameObject Solid(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    static void Gate(Vector3 at)
    {
        var go = Solid("Gate", at, new Vector3(4.8f, 3, 0.3f));
        go.tag = "Gate";
        go.GetComponent<BoxCollider>().isTrigger = true;
        go.AddComponent<OnceGate>();
    }

    /// <summary>
    /// Fills rows of 13 from x = -4.2 to 4.2, each row 0.7 behind the last. Unit 999 lands in row
    /// 76 at z = 1.8, still on the ground; many more units would start behind the track's edge at z
    /// = 0.
    /// </summary>
    public static List<CharacterController> Crowd(int count, bool childTriggers, bool weave, float triggerRadius)
    {
        var list = new List<CharacterController>(count);
        int perRow = 13;
        for (int i = 0; i < count; i++)
        {
            int row = i / perRow, col = i % perRow;
            var go = new GameObject("Unit") { tag = "Player" };
            go.transform.position = new Vector3(-4.2f + col * 0.7f, 0.05f, 55f - row * 0.7f);
            var cc = go.AddComponent<CharacterController>();
            cc.radius = 0.3f;
            cc.height = 1.2f;
            cc.center = new Vector3(0, 0.6f, 0);
            if (childTriggers)
            {
                var child = new GameObject("Recruit").WithParent(go.transform).At(new Vector3(0, 0.6f, 0));
                var t = child.AddComponent<SphereCollider>();
                t.radius = triggerRadius;
                t.isTrigger = true;
            }
            // Steering is shared by the army; with weave each unit swings on its own, bumping its neighbours.
            go.AddComponent<Runner>().phase = weave ? i * 0.37f : 0f;
            list.Add(cc);
        }
        return list;
    }
}

/// <summary>Runs forward with a sideways wave, like steered units, and counts contacts.</summary>
public sealed class Runner : Behaviour
{
    public float phase;
    CharacterController _cc;
    float _vy;

    protected override void Awake() => _cc = GetComponent<CharacterController>();

    protected override void FixedUpdate()
    {
        float t = Time.time + phase;
        // A small downward speed holds a grounded unit against the floor; in the air it gains 30
        // per second, up to 20 downwards.
        _vy = _cc.isGrounded ? -2f : MathF.Max(_vy - 30f * Time.deltaTime, -20f);
        var v = new Vector3(2.5f * MathF.Sin(t * 0.7f), _vy, 5f);
        if (Counter.idle) return;
        // Queued moves are resolved later, so timing the call here would miss their cost; the
        // entry point takes it from the frame loop's phase ticks instead.
        if (Counter.queued) { _cc.QueueMove(v * Time.deltaTime); return; }
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        _cc.Move(v * Time.deltaTime);
        Counter.moveBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        Counter.moveTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    protected override void OnTriggerEnter(Collider other) => Counter.entries++;

    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        Counter.hits++;
        // The first unit to hit a pad removes it for those behind.
        if (hit.gameObject.name == "BeginBoosting") hit.gameObject.SetActive(false);
    }
}

/// <summary>A gate that acts on its first unit and then switches itself off.</summary>
public sealed class OnceGate : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => GetComponent<BoxCollider>().enabled = false;
}

/// <summary>
/// The entry point zeroes the move totals after warm-up, whereas entries and hits also include the
/// warm-up steps. moveTicks is in Stopwatch ticks.
/// </summary>
public static class Counter
{
    public static bool idle, queued;
    public static long entries, hits, moveTicks, moveBytes;
}
