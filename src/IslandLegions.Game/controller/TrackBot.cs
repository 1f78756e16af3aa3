using System.Numerics;
using System.Runtime.CompilerServices;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.managers;
using tumbark.util;
using Vantor;

namespace tumbark.controller
{
    /// <summary>
    /// The autoplay bot's track skill. It taps to start the run, then keeps a finger on the screen and
    /// drags sideways like a player would. Every look it weighs the lanes across the road in units of the
    /// army: what the next gate pair leaves in that lane, the units the obstacles and bombs just ahead
    /// would take (where the moving ones will be when the army gets there, a ramp carrying it over what
    /// follows), and the idle units it would pick up; then it steers for the cheapest lane.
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

        const float RoadHalfWidth = 5f, LaneStep = 0.2f;
        /// <summary>A unit's reach (its trigger) and a little room: how close a unit may pass a hazard.</summary>
        const float Margin = 0.55f;
        /// <summary>Room beyond <see cref="Margin"/> that the bot likes to keep from a hazard.</summary>
        const float Clearance = 0.8f;
        /// <summary>How far a running unit reaches sideways to touch an idle unit.</summary>
        const float TouchReach = 0.42f;
        /// <summary>Room kept from the seam of a gate pair: the army drifts and spreads on the way.</summary>
        const float GateReach = 1.2f;
        /// <summary>A hazard whose underside is higher than this passes over the units' heads.</summary>
        const float LowestHarm = 1.2f;
        /// <summary>Moments at which a moving hazard is placed while the army goes past it.</summary>
        const int Samples = 6;
        /// <summary>How far ahead what lies in the way decides the lane now; beyond it the army has time to move.</summary>
        const float NearAhead = 8f;
        /// <summary>Idle units this near count with the near stretch: a detour to them takes a while.</summary>
        const float RecruitAhead = 12f;
        /// <summary>How far across the army can still move between the near stretch and what lies beyond.</summary>
        const float FarReach = 3.6f;
        /// <summary>Metres across the road the army covers per metre forward, steering hard.</summary>
        const float CrossRatio = 0.9f;

        enum Motion { Fixed, Spin, Slide, Swing, Bomb }

        /// <summary>A hazard in the stretch a look weighs, with what of it stays the same across the lanes.</summary>
        readonly struct Ahead
        {
            public readonly Hazard h;
            public readonly Bounds b;
            public readonly float zMin, zMax;
            /// <summary>A spinner's hub across the road.</summary>
            public readonly float hubX;
            /// <summary>A moving part's first entry in the swept samples, or −1.</summary>
            public readonly int swept;
            public Ahead(in Hazard h, Bounds b, float zMin, float zMax, float hubX, int swept)
            {
                this.h = h; this.b = b; this.zMin = zMin; this.zMax = zMax; this.hubX = hubX; this.swept = swept;
            }
        }

        readonly struct Hazard
        {
            public readonly Collider collider;
            public readonly Motion motion;
            public readonly Behaviour mover;
            public readonly float reach;
            public Hazard(Collider collider, Motion motion, Behaviour mover, float reach)
            {
                this.collider = collider; this.motion = motion; this.mover = mover; this.reach = reach;
            }
        }

        int _spot;
        bool _looking;
        Vector2 _pressAt = new(-1f, -1f);

        // What the level's track holds, gathered once per level scene.
        GameplayManager _level;
        readonly List<Hazard> _hazards = new();
        readonly List<Collider> _ramps = new();
        readonly List<GateController> _gates = new();
        readonly List<PlayerController> _recruits = new();
        readonly List<Collider> _colliders = new();
        readonly float[] _near = new float[64], _far = new float[64];
        readonly List<Ahead> _ahead = new();
        // Where the moving hazards ahead will be across the road at the sampled moments of this look:
        // Samples entries each, the same for every lane weighed.
        float[] _sweptMin = new float[Samples * 8], _sweptMax = new float[Samples * 8];
        bool[] _sweptHarms = new bool[Samples * 8];
        int _sweptCount;
        // What one look weighs, read once: the live ramps' bounds and where the idle units stand.
        readonly List<Bounds> _rampBounds = new();
        readonly List<Vector3> _idleAt = new();
        float[] _offsets = new float[64];
        int _offsetCount;
        float _lastFront, _lastTime, _speed = 7f;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Act(AutoPlayer bot)
        {
            var gm = GameplayManager.Instance;
            if (gm == null || gm.mode != Mode.Run || GameplayManager.EndGame) return false;
            var input = bot.Input;
            if (GameplayManager.MainMenu) return StartRun(bot, input);
            var center = _pressAt.X >= 0f ? _pressAt : Spot(0);
            if (!GameplayManager.Run || !PlayerInput.canControl) return false;
            if (!gm.GetCameraFocus(out float armyX, out float rear)) return false;
            if (!ReferenceEquals(gm, _level)) Survey(gm);

            float front = rear, minX = float.MaxValue, maxX = float.MinValue;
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
            MeasureSpeed(front);
            // Where each unit stands across the army, sorted: the plan shifts the army as it stands.
            _offsetCount = 0;
            foreach (var p in gm.playersList)
            {
                if (p == null || !p.gameObject.activeInHierarchy) continue;
                if (_offsetCount == _offsets.Length) Array.Resize(ref _offsets, _offsets.Length * 2);
                _offsets[_offsetCount++] = p.transform.position.X - armyX;
            }
            SortOffsets();
            var army = new Army(armyX, front, rear, MathF.Min(2.5f, MathF.Max(0f, (maxX - minX) / 2f)), gm.playersList.Count, _speed);
            targetX = PlanLane(gm, army);
            // In a jump the army flies straight: turning would cut its way forward short of the landing.
            Steer(bot, input, center, airborne ? 0f : targetX - armyX);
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

        /// <summary>The army as the plan sees it: its middle, front and rear, half its width, its size and its speed.</summary>
        readonly struct Army
        {
            public readonly float x, front, rear, halfWidth, speed;
            public readonly int count;
            public Army(float x, float front, float rear, float halfWidth, int count, float speed)
            {
                this.x = x; this.front = front; this.rear = rear; this.halfWidth = halfWidth; this.count = count; this.speed = speed;
            }
        }

        /// <summary>Files the level's hazards, ramps, gates and idle units (the track is built with the scene).</summary>
        void Survey(GameplayManager gm)
        {
            _level = gm;
            _hazards.Clear();
            _ramps.Clear();
            _gates.Clear();
            _recruits.Clear();
            _speed = 7f;
            _lastTime = -1f;
            var scene = SceneManager.activeScene;
            _colliders.Clear();
            scene.FindObjectsOfType(_colliders);
            foreach (var c in _colliders)
            {
                var go = c.gameObject;
                if (go.CompareTag("Jump")) { _ramps.Add(c); continue; }
                if (go.CompareTag(CanonBoom.BoomTag))
                {
                    var boom = go.GetComponent<CanonBoom>();
                    _hazards.Add(new Hazard(c, Motion.Bomb, boom, boom != null ? boom.radius : 3f));
                    continue;
                }
                if (!go.CompareTag("Obstacle")) continue;
                Behaviour mover;
                if ((mover = go.GetComponentInParent<Spinner>()) != null)
                    _hazards.Add(new Hazard(c, Motion.Spin, mover, c is BoxCollider box ? box.size.X / 2f : c.bounds.extents.X));
                else if ((mover = go.GetComponentInParent<Slider>()) != null) _hazards.Add(new Hazard(c, Motion.Slide, mover, 0f));
                else if ((mover = go.GetComponentInParent<Swinger>()) != null) _hazards.Add(new Hazard(c, Motion.Swing, mover, 0f));
                else _hazards.Add(new Hazard(c, Motion.Fixed, null, 0f));
            }
            _colliders.Clear();
            scene.FindObjectsOfType(_gates);
            scene.FindObjectsOfType(_recruits);
            _recruits.RemoveAll(u => u.state != State.Idle);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void MeasureSpeed(float front)
        {
            float now = Time.time;
            if (_lastTime >= 0f && now - _lastTime > 0.05f)
            {
                float v = (front - _lastFront) / (now - _lastTime);
                if (v > 1f && v < 40f) _speed = Mathf.Lerp(_speed, v, 0.5f);
            }
            _lastFront = front;
            _lastTime = now;
        }

        /// <summary>
        /// The lane across the road that costs the army least, in units, planned in two steps: what lies
        /// within <see cref="NearAhead"/> decides where the army must be soon; what lies beyond counts from
        /// the best lane still within reach after that.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        float PlanLane(GameplayManager gm, Army army)
        {
            float edge = RoadHalfWidth - army.halfWidth - Margin;
            int lanes = Math.Min(_near.Length, (int)(2f * edge / LaneStep) + 1);
            var gates = new GatePair(NextGates(army));
            bool hazards = !gm.isBoosting;
            if (hazards) GatherAhead(army);
            GatherRamps();
            GatherIdle();
            for (int i = 0; i < lanes; i++)
            {
                float x = -edge + i * LaneStep;
                _near[i] = (hazards ? Losses(x, army, army.x, float.MinValue, NearAhead) : 0f)
                    + GateStake(gates, x, army, float.MinValue, NearAhead) - Recruits(x, army, -0.5f, RecruitAhead) + 0.03f * MathF.Abs(x - army.x);
                _far[i] = (hazards ? Losses(x, army, x, NearAhead, dodgeAhead) : 0f)
                    + GateStake(gates, x, army, NearAhead, lookAhead) - Recruits(x, army, RecruitAhead, lookAhead * 0.6f);
            }
            float best = Mathf.Clamp(army.x, -edge, edge), bestCost = float.MaxValue;
            int reach = (int)(FarReach / LaneStep);
            for (int i = 0; i < lanes; i++)
            {
                float later = float.MaxValue;
                for (int j = Math.Max(0, i - reach); j <= Math.Min(lanes - 1, i + reach); j++)
                    later = MathF.Min(later, _far[j] + 0.03f * MathF.Abs(j - i) * LaneStep);
                float cost = _near[i] + later;
                if (cost < bestCost - 1e-4f) { bestCost = cost; best = -edge + i * LaneStep; }
            }
            return best;
        }

        // ---- hazards ----

        /// <summary>The hazards from the army's rear to <see cref="dodgeAhead"/> beyond its front, with where they stand now.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void GatherAhead(Army army)
        {
            _ahead.Clear();
            _sweptCount = 0;
            foreach (var h in _hazards)
            {
                var c = h.collider;
                if (c == null || !c.isActiveAndEnabled) continue;
                var b = c.bounds;
                float zMin = b.min.Z, zMax = b.max.Z;
                if (h.motion == Motion.Spin)
                {
                    var hub = h.mover.transform.position;
                    zMin = hub.Z - h.reach;
                    zMax = hub.Z + h.reach;
                }
                if (zMax < army.rear - 0.5f || zMin - army.front >= dodgeAhead) continue;
                float hubX = h.motion == Motion.Spin ? h.mover.transform.position.X : 0f;
                int swept = h.motion is Motion.Slide or Motion.Swing ? Sweep(h, b, zMin, zMax, army) : -1;
                _ahead.Add(new Ahead(h, b, zMin, zMax, hubX, swept));
            }
        }

        /// <summary>Files where a moving part will be while the army goes past, sampled over that time; returns its first entry.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        int Sweep(in Hazard h, Bounds b, float zMin, float zMax, Army army)
        {
            int first = _sweptCount;
            _sweptCount += Samples;
            if (_sweptCount > _sweptMin.Length)
            {
                int n = 2 * _sweptCount;
                Array.Resize(ref _sweptMin, n);
                Array.Resize(ref _sweptMax, n);
                Array.Resize(ref _sweptHarms, n);
            }
            float t0 = MathF.Max(0f, (zMin - army.front) / army.speed);
            float t1 = MathF.Min(t0 + 1.5f, MathF.Max(t0, (zMax - army.rear) / army.speed));
            for (int i = 0; i < Samples; i++)
            {
                float t = t0 + (t1 - t0) * i / (Samples - 1);
                int k = first + i;
                if (h.motion == Motion.Slide)
                {
                    var slider = (Slider)h.mover;
                    float dx = slider.OffsetIn(t) - slider.OffsetIn(0f);
                    _sweptMin[k] = b.min.X + dx;
                    _sweptMax[k] = b.max.X + dx;
                    _sweptHarms[k] = true;
                }
                else
                {
                    var swinger = (Swinger)h.mover;
                    var pivot = swinger.transform;
                    var local = h.collider.bounds.center - pivot.position;
                    var now = Rotations.AngleAxis(swinger.AngleIn(0f), swinger.axis);
                    var then = Rotations.AngleAxis(swinger.AngleIn(t), swinger.axis);
                    var at = pivot.position + Vector3.Transform(Vector3.Transform(local, Quaternion.Inverse(now)), then);
                    _sweptMin[k] = at.X - b.extents.X;
                    _sweptMax[k] = at.X + b.extents.X;
                    _sweptHarms[k] = at.Y - b.extents.Y <= LowestHarm;
                }
            }
            return first;
        }

        /// <summary>
        /// Units lost in lane <paramref name="x"/>, steering there from <paramref name="fromX"/>, to the
        /// hazards that begin between <paramref name="from"/> and <paramref name="to"/> metres ahead.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        float Losses(float x, Army army, float fromX, float from, float to)
        {
            float loss = 0f;
            for (int k = 0; k < _ahead.Count; k++)
            {
                var a = _ahead[k];
                float zMin = a.zMin;
                if (zMin - army.front >= to || zMin - army.front < from) continue;
                // On the way to a far lane the army crosses the road: it meets a near hazard somewhere on the way
                // over, as far across as hard steering takes it by then (its rear, for one it is passing).
                float dz = MathF.Max(0f, zMin - (zMin < army.front ? army.rear : army.front)), far = dz * CrossRatio;
                if (MathF.Abs(x - fromX) <= far)
                {
                    if (!OverRamp(x, army, zMin)) loss += HazardLoss(a, x);
                    continue;
                }
                float reached = fromX + MathF.Sign(x - fromX) * far, worst = 0f;
                for (int i = 0; i <= 2; i++)
                {
                    float at = fromX + (reached - fromX) * i / 2f;
                    if (!OverRamp(at, army, zMin)) worst = MathF.Max(worst, HazardLoss(a, at));
                }
                loss += worst;
            }
            return loss;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        float HazardLoss(in Ahead a, float x)
        {
            var b = a.b;
            switch (a.h.motion)
            {
                case Motion.Fixed:
                    return b.min.Y > LowestHarm ? 0f : Hit(x, b.min.X, b.max.X);
                case Motion.Spin:
                    return Hit(x, a.hubX - a.h.reach, a.hubX + a.h.reach);
                case Motion.Bomb:
                {
                    // Touching the bomb sets it off; the blast takes whoever stands within its radius.
                    float bx = b.center.X;
                    if (CountBetween(b.min.X - Margin - x, b.max.X + Margin - x) == 0) return 0f;
                    return 1f + Hit(x, bx - a.h.reach, bx + a.h.reach);
                }
            }
            // A moving part: where it will be while the army goes past, sampled over that time.
            float sum = 0f, most = 0f;
            for (int i = a.swept; i < a.swept + Samples; i++)
            {
                float hit = _sweptHarms[i] ? Hit(x, _sweptMin[i], _sweptMax[i]) : 0f;
                sum += hit;
                most = MathF.Max(most, hit);
            }
            return 0.5f * (sum / Samples + most);
        }

        /// <summary>
        /// Units that would touch the stretch [a, b] across the road were the army shifted to lane
        /// <paramref name="x"/> as it stands; a lane that passes close by costs a little (steering is not
        /// exact), the closer the more, and one that touches a little more than the units it takes.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        float Hit(float x, float a, float b)
        {
            int touched = CountBetween(a - Margin - x, b + Margin - x);
            if (touched > 0) return touched + 0.5f;
            int near = CountBetween(a - Margin - Clearance - x, b + Margin + Clearance - x);
            return near > 0 ? 0.3f * Math.Min(1f, near / 3f) : 0f;
        }

        /// <summary>
        /// Sorts the offsets in place, in the order <see cref="float.CompareTo(float)"/> gives. An army is a
        /// few dozen units, looked at every few frames: an insertion sort compiled in full beats the general
        /// sort, which runs too seldom to be compiled in full early.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void SortOffsets()
        {
            for (int i = 1; i < _offsetCount; i++)
            {
                float v = _offsets[i];
                int j = i - 1;
                for (; j >= 0 && _offsets[j].CompareTo(v) > 0; j--) _offsets[j + 1] = _offsets[j];
                _offsets[j + 1] = v;
            }
        }

        /// <summary>Units whose offset from the army's middle lies in [lo, hi] (the offsets are sorted).</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        int CountBetween(float lo, float hi)
        {
            if (hi < lo || _offsetCount == 0) return 0;
            return LowerBound(hi, true) - LowerBound(lo, false);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        int LowerBound(float v, bool inclusive)
        {
            int l = 0, r = _offsetCount;
            while (l < r)
            {
                int m = (l + r) >> 1;
                if (_offsets[m] < v || (inclusive && _offsets[m] == v)) l = m + 1; else r = m;
            }
            return l;
        }

        /// <summary>A ramp ahead in this lane, short of the hazard, carries the army over it.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        bool OverRamp(float x, Army army, float hazardZ)
        {
            float half = MathF.Min(army.halfWidth, 1f);
            foreach (var b in _rampBounds)
            {
                if (b.max.Z < army.front - 1f || b.min.Z > hazardZ || hazardZ - b.max.Z > 5f) continue;
                if (x - half > b.min.X && x + half < b.max.X) return true;
            }
            return false;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void GatherRamps()
        {
            _rampBounds.Clear();
            foreach (var r in _ramps)
                if (r != null && r.isActiveAndEnabled) _rampBounds.Add(r.bounds);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void GatherIdle()
        {
            _idleAt.Clear();
            foreach (var u in _recruits)
                if (u != null && u.state == State.Idle && u.gameObject.activeInHierarchy) _idleAt.Add(u.transform.position);
        }

        // ---- gates and recruits ----

        /// <summary>The open gates of the next pair ahead, or none.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        (GateController a, GateController b) NextGates(Army army)
        {
            float nearest = float.MaxValue;
            foreach (var g in _gates)
            {
                if (!IsOpen(g)) continue;
                float z = g.transform.position.Z;
                if (z > army.front - 0.5f && z < army.front + lookAhead) nearest = MathF.Min(nearest, z);
            }
            if (nearest == float.MaxValue) return (null, null);
            GateController first = null, second = null;
            foreach (var g in _gates)
            {
                if (!IsOpen(g) || MathF.Abs(g.transform.position.Z - nearest) > 1f) continue;
                if (first == null) first = g;
                else if (second == null) second = g;
            }
            return (first, second);
        }

        /// <summary>
        /// What the lane gives up against the better gate, in units. The first unit to touch a gate sets the
        /// whole army's size, so a lane whose width spans both gates gets either, the more likely the more of
        /// the army is in front of it. A far pair weighs less: there is time to change lanes on the way.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        float GateStake(in GatePair pair, float x, Army army, float from, float to)
        {
            if (!pair.any) return 0f;
            float ahead = pair.z - army.front;
            if (ahead < from || ahead >= to) return 0f;
            int n = army.count;
            int ra = GateController.Apply(pair.a.type, pair.a.number, n);
            int rb = pair.b != null ? GateController.Apply(pair.b.type, pair.b.number, n) : n;
            float la = Front(pair.ax, pair.aHalf, x, army), lb = pair.b != null ? Front(pair.bx, pair.bHalf, x, army) : 0f;
            float got = la + lb > 0f ? (la * ra + lb * rb) / (la + lb) : n;
            float weight = Mathf.Clamp(12f / MathF.Max(ahead, 1f), 0.3f, 1f);
            return (Math.Max(ra, rb) - got) * weight;
        }

        /// <summary>The next gate pair with where its gates stand and how wide they are, read once a look.</summary>
        readonly struct GatePair
        {
            public readonly GateController a, b;
            public readonly float z, ax, aHalf, bx, bHalf;
            public bool any => a != null;

            public GatePair((GateController a, GateController b) pair)
            {
                a = pair.a;
                b = pair.b;
                z = ax = aHalf = bx = bHalf = 0f;
                if (a != null) { z = a.transform.position.Z; ax = a.transform.position.X; aHalf = HalfWidth(a); }
                if (b != null) { bx = b.transform.position.X; bHalf = HalfWidth(b); }
            }
        }

        static float HalfWidth(GateController g)
        {
            var box = g.GetComponent<BoxCollider>();
            return box != null ? box.size.X / 2f : 2.2f;
        }

        /// <summary>How much of the army's width (with room for drift) runs into a gate at <paramref name="gx"/>.</summary>
        static float Front(float gx, float half, float x, Army army) =>
            MathF.Max(0f, MathF.Min(x + army.halfWidth + GateReach, gx + half) - MathF.Max(x - army.halfWidth - GateReach, gx - half));

        static bool IsOpen(GateController g)
        {
            if (g == null || !g.isActiveAndEnabled) return false;
            var box = g.GetComponent<BoxCollider>();
            return box != null && box.enabled;
        }

        /// <summary>Idle units ahead that the army in this lane would pick up, nearer ones counting more.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        float Recruits(float x, Army army, float from, float to)
        {
            float gain = 0f, reach = lookAhead * 0.6f;
            foreach (var p in _idleAt)
            {
                float dz = p.Z - army.front;
                if (dz < from || dz >= to) continue;
                // Best straight at it: a unit passing close beside an idle one may miss it.
                float side = 1f - MathF.Abs(p.X - x) / (army.halfWidth + 2f * TouchReach);
                if (side > 0f) gain += 0.6f * side * (1f - 0.5f * MathF.Max(0f, dz) / reach);
            }
            return gain;
        }

        /// <summary>A held drag whose speed bends the run towards the lane: a steady finger runs straight.</summary>
        void Steer(AutoPlayer bot, ScriptedInput input, Vector2 center, float error)
        {
            float tx = MathF.Abs(error) < 0.15f ? 0f : Mathf.Clamp(error * 0.8f, -0.85f, 0.85f);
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
