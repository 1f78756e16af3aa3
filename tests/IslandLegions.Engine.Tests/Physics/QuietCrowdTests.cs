using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.Internal;

namespace IslandLegions.Engine.Tests.PhysicsTests;

/// <summary>
/// A crowd whose contacts no behaviour notices is applied side by side: it must end as the one-by-one apply
/// leaves it, and a batch with one noticed contact must still be heard, in order.
/// </summary>
public sealed class QuietCrowdTests : PhysicsFixture
{
    /// <summary>Acts only on what it says it notices, as the contract asks; writes down what it acted on.</summary>
    sealed class Listener : Behaviour
    {
        public readonly List<string> heard = new();
        public string hitTag;
        public bool enters, exits;
        public Action onHit;

        protected internal override bool NoticesHit(Collider other) => hitTag != null && other.gameObject.CompareTag(hitTag);
        protected internal override bool NoticesTrigger(Collider other, bool enter) => enter ? enters : exits;

        protected internal override void OnControllerColliderHit(ControllerColliderHit hit)
        {
            if (!NoticesHit(hit.collider)) return;
            heard.Add("hit:" + hit.gameObject.name);
            onHit?.Invoke();
        }

        protected internal override void OnTriggerEnter(Collider other) { if (enters) heard.Add("enter:" + other.name); }
        protected internal override void OnTriggerExit(Collider other) { if (exits) heard.Add("exit:" + other.name); }
    }

    public enum Noticed { Nothing, PadHitThatTeleports, GateEnter, GateExit, CarriedEnter, RestingHit, UnitUnderUnit }

    static Listener Listen(GameObject go)
    {
        var l = go.GetComponent<Listener>();
        return l ?? go.AddComponent<Listener>();
    }

    /// <summary>
    /// Walkers carrying trigger spheres converge on a gate and press into each other (pairs come and go every
    /// step, fast ones along their sweep); everything they end with, written bit for bit.
    /// </summary>
    static (string state, long quiet) Run(int threads, Noticed noticed)
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        SceneManager.CreateEmptyScene("quiet");
        int before = ParallelWork.threads;
        ParallelWork.threads = threads;
        try
        {
            var ground = new GameObject("Ground");
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(80, 1, 80);
            var gate = new GameObject("Gate");
            gate.transform.position = new Vector3(0, 1, 4);
            var gateBox = gate.AddComponent<BoxCollider>();
            gateBox.size = new Vector3(30, 2, 0.4f);
            gateBox.isTrigger = true;
            var pad = new GameObject("Pad") { tag = "Pad" };
            pad.transform.position = new Vector3(-14f, 0.05f, -6f);
            pad.AddComponent<BoxCollider>().size = new Vector3(3, 0.1f, 3);

            var units = new List<CharacterController>();
            var spheres = new List<SphereCollider>();
            int count = CrowdSolver.ParallelThreshold + 64;
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject("U" + i);
                go.transform.position = new Vector3(-15 + (i % 20) * 1.5f, 0, -12 + (i / 20) * 1.4f);
                var cc = go.AddComponent<CharacterController>();
                cc.center = new Vector3(0, 0.6f, 0);
                cc.radius = 0.3f;
                cc.height = 1.2f;
                Listen(go);
                var arm = new GameObject("A" + i);
                arm.transform.SetParent(go.transform, false);
                arm.transform.localPosition = new Vector3(0, 0.6f, 0);
                var s = arm.AddComponent<SphereCollider>();
                s.radius = 0.45f;
                s.isTrigger = true;
                // Towards the middle, some fast enough to sweep through a neighbour's sphere in a step.
                var mover = go.AddComponent<QueuedMover>();
                float speed = i % 7 == 0 ? 28f : 3f;
                mover.velocity = Vector3.Normalize(new Vector3(-go.transform.position.X, 0, 8 - go.transform.position.Z)) * speed + new Vector3(0, -2, 0);
                units.Add(cc);
                spheres.Add(s);
            }
            // The one standing on the pad stays (its move is handed out from what it remembered).
            var stander = units[0];
            stander.transform.position = pad.transform.position + new Vector3(0, 0.05f, 0);
            stander.GetComponent<QueuedMover>().velocity = new Vector3(0, -2, 0);

            switch (noticed)
            {
                case Noticed.PadHitThatTeleports:
                    // A walker crosses the pad; its handler teleports a unit whose move comes later.
                    units[1].transform.position = pad.transform.position + new Vector3(-1.2f, 0.05f, 0);
                    units[1].GetComponent<QueuedMover>().velocity = new Vector3(2, -2, 0);
                    var l = Listen(units[1].gameObject);
                    l.hitTag = "Pad";
                    var later = units[^3].transform;
                    l.onHit = () => later.position += new Vector3(0, 0, 0.5f);
                    break;
                case Noticed.GateEnter: Listen(gate).enters = true; break;
                case Noticed.GateExit: Listen(gate).exits = true; break;
                case Noticed.CarriedEnter: foreach (var s in spheres.Skip(20).Take(40)) Listen(s.gameObject).enters = true; break;
                case Noticed.RestingHit: Listen(stander.gameObject).hitTag = "Pad"; break;
                case Noticed.UnitUnderUnit: units[41].transform.SetParent(units[40].transform, true); break;
            }

            GameLoop.Run(90, 1f / 60f);

            var sb = new System.Text.StringBuilder();
            // Partners in order, and whether they were last checked for the pose it stands in.
            string Contacts(Collider c) => (c.contacts == null ? "" : string.Join(",", c.contacts.Select(x => x.name))) +
                $" {c.contactStamp == c.poseStamp} {c.checkedSwept} {Bits(c.checkedA)}";
            static string Bits(Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X)},{BitConverter.SingleToInt32Bits(v.Y)},{BitConverter.SingleToInt32Bits(v.Z)}";
            for (int i = 0; i < count; i++)
            {
                var u = units[i];
                sb.Append($"{Bits(u.transform.position)} {Bits(u.velocity)} {u.collisionFlags} {u.isGrounded} [{Contacts(u)}] [{Contacts(spheres[i])}] ");
                sb.Append(string.Join(",", u.GetComponent<Listener>().heard)).Append(string.Join(",", spheres[i].GetComponent<Listener>()?.heard ?? new List<string>())).Append('|');
            }
            sb.Append($"gate [{Contacts(gateBox)}] {string.Join(",", gate.GetComponent<Listener>()?.heard ?? new List<string>())}");
            return (sb.ToString(), CrowdSolver.quietBatches);
        }
        finally { ParallelWork.threads = before; }
    }

    [Theory]
    [InlineData(Noticed.Nothing, "")]
    [InlineData(Noticed.PadHitThatTeleports, "hit:Pad")]
    [InlineData(Noticed.GateEnter, "enter:U")]
    [InlineData(Noticed.GateExit, "exit:U")]
    [InlineData(Noticed.CarriedEnter, "enter:")]
    [InlineData(Noticed.RestingHit, "hit:Pad")]
    [InlineData(Noticed.UnitUnderUnit, "")]
    public void A_crowd_applied_side_by_side_ends_and_is_heard_as_applied_one_by_one(Noticed noticed, string heard)
    {
        var (one, oneQuiet) = Run(1, noticed);
        Assert.Equal(0, oneQuiet);
        Assert.Contains(heard, one);
        // Pairs came and went on the way: the spheres hold partners at the end.
        Assert.Contains("[U", one);
        foreach (int threads in new[] { 3, 8 })
        {
            var (many, quiet) = Run(threads, noticed);
            Assert.Equal(one, many);
            if (noticed == Noticed.Nothing) Assert.True(quiet > 0, $"{threads} threads: no batch went side by side");
        }
    }
}
