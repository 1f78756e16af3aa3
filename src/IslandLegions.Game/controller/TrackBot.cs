using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.managers;
using tumbark.util;
using Vantor;

namespace tumbark.controller
{
    /// <summary>
    /// The autoplay bot's track skill. It taps to start the run, then keeps a finger on the screen and
    /// drags sideways like a player would: towards the better gate of the next pair, towards idle units
    /// when no gate is near, and into a lane clear of the obstacles and bombs just ahead (or onto a ramp
    /// that jumps them).
    /// </summary>
    public sealed class TrackBot : IBotSkill
    {
        /// <summary>How far ahead a gate pair or a recruit is worth steering for.</summary>
        public float lookAhead = 26f;
        /// <summary>How far ahead an obstacle makes the bot change lanes.</summary>
        public float dodgeAhead = 14f;
        /// <summary>Frames of one steering gesture before the bot looks again.</summary>
        public int gestureFrames = 10;

        /// <summary>Lane the bot is steering for, for tests and tools.</summary>
        public float targetX { get; private set; }

        /// <summary>Places to try for the start tap, as fractions of the window (x right, y down).</summary>
        static readonly Vector2[] StartSpots =
        {
            new(0.5f, 0.62f), new(0.5f, 0.5f), new(0.5f, 0.4f), new(0.5f, 0.7f), new(0.3f, 0.55f), new(0.7f, 0.55f), new(0.5f, 0.3f),
        };

        int _spot;
        bool _looking;
        Vector2 _pressAt = new(-1f, -1f);

        readonly List<GateController> _gates = new();
        readonly List<Collider> _colliders = new();
        readonly List<PlayerController> _units = new();

        public bool Act(AutoPlayer bot)
        {
            var gm = GameplayManager.Instance;
            if (gm == null || gm.mode != Mode.Run || GameplayManager.EndGame) return false;
            var input = bot.Input;
            if (GameplayManager.MainMenu) return StartRun(bot, input);
            var center = _pressAt.X >= 0f ? _pressAt : Spot(0);
            if (!GameplayManager.Run || !PlayerInput.canControl) return false;
            float? armyX = gm.GetPosXCamera(), rear = gm.GetPosZCamera();
            if (armyX == null || rear == null) return false;

            float front = rear.Value, minX = float.MaxValue, maxX = float.MinValue;
            bool airborne = false;
            foreach (var p in gm.playersList)
            {
                if (p == null || !p.gameObject.activeInHierarchy) continue;
                airborne |= p.Jump || (p.Character != null && !p.Character.IsGrounded && p.transform.position.Y > 0.3f);
                var pos = p.transform.position;
                front = MathF.Max(front, pos.Z);
                minX = MathF.Min(minX, pos.X);
                maxX = MathF.Max(maxX, pos.X);
            }
            targetX = PlanLane(gm, armyX.Value, front, MathF.Max(0f, (maxX - minX) / 2f));
            // In a jump the army flies straight: turning would cut its way forward short of the landing.
            Steer(bot, input, center, airborne ? 0f : targetX - armyX.Value);
            return true;
        }

        static Vector2 Spot(int i)
        {
            var f = StartSpots[i % StartSpots.Length];
            return new Vector2(Screen.width * f.X, Screen.height * f.Y);
        }

        /// <summary>
        /// Looks for a bare spot of the view (no screen element under the pointer), then presses there and
        /// keeps the finger down: the run goes on while it is held.
        /// </summary>
        bool StartRun(AutoPlayer bot, ScriptedInput input)
        {
            if (input.PointerHeld)
            {
                // A press that did not start the run landed on a screen: lift the finger.
                bot.Release();
                return true;
            }
            var over = EventSystem.hoveredObject;
            if (_looking && input.PointerPosition == Spot(_spot) && (over == null || over.GetComponent<FixedTouchField>() != null))
            {
                _looking = false;
                _pressAt = Spot(_spot);
                bot.Hold(_pressAt, 3);
                return true;
            }
            if (_looking) _spot++;
            _looking = true;
            input.MoveTo(Spot(_spot));
            return true;
        }

        float PlanLane(GameplayManager gm, float armyX, float front, float halfWidth)
        {
            float goal = BestGateX(gm, front) ?? RecruitX(front) ?? armyX;
            if (gm.isBoosting) return goal;

            // Lanes across the road, the one nearest the goal that no obstacle ahead blocks.
            var scene = SceneManager.activeScene;
            _colliders.Clear();
            scene.FindObjectsOfType(_colliders);
            float best = goal, bestCost = float.MaxValue;
            float reach = MathF.Min(halfWidth, 2.5f) + 0.7f;
            for (float x = -3.8f; x <= 3.81f; x += 0.4f)
            {
                float danger = 0f;
                bool ramp = false;
                foreach (var c in _colliders)
                {
                    if (!c.isActiveAndEnabled) continue;
                    var go = c.gameObject;
                    var b = c.bounds;
                    if (b.max.Z < front - 1f || b.min.Z > front + dodgeAhead) continue;
                    // A ramp ahead in this lane carries the army over what follows it.
                    if (go.CompareTag("Jump")) { ramp |= b.max.X > x + 0.3f && b.min.X < x - 0.3f; continue; }
                    if (!go.CompareTag("Obstacle") && !go.CompareTag(CanonBoom.BoomTag)) continue;
                    if (b.min.Y > 2f) continue;
                    if (b.max.X > x - reach && b.min.X < x + reach) danger += 20f;
                }
                float cost = MathF.Abs(x - goal) + (ramp ? 0f : danger);
                if (cost < bestCost) { bestCost = cost; best = x; }
            }
            return best;
        }

        /// <summary>The x of the gate of the next pair that leaves the bigger army.</summary>
        float? BestGateX(GameplayManager gm, float front)
        {
            _gates.Clear();
            SceneManager.activeScene.FindObjectsOfType(_gates);
            float nearest = float.MaxValue;
            foreach (var g in _gates)
            {
                float z = g.transform.position.Z;
                if (IsOpen(g) && z > front - 0.5f && z < front + lookAhead) nearest = MathF.Min(nearest, z);
            }
            if (nearest == float.MaxValue) return null;
            int n = gm.playersList.Count;
            GateController best = null;
            int bestSize = int.MinValue;
            foreach (var g in _gates)
            {
                if (!IsOpen(g) || MathF.Abs(g.transform.position.Z - nearest) > 1f) continue;
                int size = GateController.Apply(g.type, g.number, n);
                if (size > bestSize) { bestSize = size; best = g; }
            }
            return best?.transform.position.X;
        }

        static bool IsOpen(GateController g)
        {
            if (!g.isActiveAndEnabled) return false;
            var box = g.GetComponent<BoxCollider>();
            return box != null && box.enabled;
        }

        /// <summary>The x of the nearest idle unit ahead, if any is close.</summary>
        float? RecruitX(float front)
        {
            _units.Clear();
            SceneManager.activeScene.FindObjectsOfType(_units);
            float bestZ = float.MaxValue;
            float? x = null;
            foreach (var u in _units)
            {
                if (u.state != State.Idle || !u.gameObject.activeInHierarchy) continue;
                var p = u.transform.position;
                if (p.Z < front - 0.5f || p.Z > front + lookAhead * 0.6f || p.Z >= bestZ) continue;
                bestZ = p.Z;
                x = p.X;
            }
            return x;
        }

        /// <summary>A held drag whose speed bends the run towards the lane: a steady finger runs straight.</summary>
        void Steer(AutoPlayer bot, ScriptedInput input, Vector2 center, float error)
        {
            float tx = MathF.Abs(error) < 0.25f ? 0f : Mathf.Clamp(error * 0.5f, -0.85f, 0.85f);
            float d = tx / (2f * MathF.Sqrt(1f - tx * tx));
            float pixels = d / 0.1f;
            var from = input.PointerHeld ? input.PointerPosition : center;
            var to = from + new Vector2(pixels * gestureFrames, 0f);
            if (to.X < 30f || to.X > Screen.width - 30f)
            {
                // Out of room: lift the finger and put it down in the middle again.
                bot.Release();
                from = center;
                to = from + new Vector2(pixels * gestureFrames, 0f);
            }
            bot.Drag(from, to, gestureFrames, release: false);
        }
    }
}
