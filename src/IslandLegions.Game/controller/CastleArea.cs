using System.Numerics;
using System.Collections;
using IslandLegions.Engine;
using tumbark.managers;
using Vantor;

namespace tumbark.controller
{
    /// <summary>
    /// The castle at the end of a castle level. The castle table says whether it holds a boss (placed on
    /// the first frame) or a garrison (placed once the gate has slid open). The army's arrival in its
    /// trigger opens the gate, switches the army into battle and lets the level end; at a win it plays
    /// the victory effects and records how many defenders were left.
    /// </summary>
    public class CastleArea : Behaviour
    {
        public const float GateOpenZ = -1.5f;
        public const float GateSeconds = 1f;

        public bool isBossMap;
        public List<ParticleEmitter> winEffects = new();
        public List<AudioSource> winSounds = new();
        public List<Transform> spawnPositions = new();
        public List<Transform> bossPositions = new();
        public Transform castleGate;
        public Transform characterParent;
        public bool inCastle;
        public bool started;
        public List<GameObject> enemies = new();
        public BossController bossController;

        /// <summary>Set by the castle's builder: half the gate's opening and half the front wall's depth (0: no wall to go round).</summary>
        public float gateHalfWidth, wallHalfDepth;
        /// <summary>Room a unit keeps from the gate's posts on its way through.</summary>
        const float GateRoom = 0.9f;
        /// <summary>How far before and behind the wall a unit lines up with the gate.</summary>
        const float MouthDepth = 0.8f;
        Vector3 _gate;
        bool _hasWall;

        static readonly WaitForSeconds EffectGap = new(0.2f);

        protected override void Awake()
        {
            if (GameplayManager.Instance != null) GameplayManager.Instance.castleArea = this;
            started = false;
        }

        protected override void Start()
        {
            // The gate's middle before it slides open: the wall runs across the road through it.
            _hasWall = castleGate != null && wallHalfDepth > 0f && gateHalfWidth > GateRoom;
            if (_hasWall) _gate = castleGate.position;
            var rows = DataManager.Instance?.GetCurrentLevelBossConfig();
            int idBoss = rows != null && rows.Count > 0 ? rows[0].id_boss : -1;
            isBossMap = idBoss != -1;
            if (isBossMap) SpawnBoss(idBoss);
        }

        protected override void OnTriggerEnter(Collider other)
        {
            if (inCastle || other == null || other.gameObject.tag != "Player") return;
            inCastle = true;
            GameplayManager.Instance?._playerCamera?.CameraOnAttack();
            if (isBossMap) StartBossBattle();
            else OpenCastle();
        }

        public void StartBossBattle()
        {
            castleGate?.TweenLocalMoveZ(GateOpenZ, GateSeconds);
            BeginFight();
            if (bossController != null) bossController.state = State.Attack_2;
            GameplayManager.Instance?.SetPlayerState(State.Attack_2);
        }

        public void OpenCastle()
        {
            if (castleGate == null)
            {
                StartBattle();
                return;
            }
            castleGate.TweenLocalMoveZ(GateOpenZ, GateSeconds).OnComplete(StartBattle);
        }

        public void StartBattle()
        {
            BeginFight();
            GameplayManager.Instance?.SetPlayerState(State.Attack_2);
            int count = DataManager.Instance != null ? DataManager.Instance.GetCurrentEnemiesCount() : 0;
            for (int i = 0; i < count; i++) SpawnEnemy(i);
        }

        void BeginFight()
        {
            started = true;
            var gm = GameplayManager.Instance;
            PlayerInput.canControl = false;
            if (gm != null) gm.CanEndGame = true;
        }

        /// <summary>Places one defender; an index past the list lands on a random position.</summary>
        public void SpawnEnemy(int posIndex)
        {
            if (spawnPositions.Count == 0) return;
            if (posIndex < 0 || posIndex >= spawnPositions.Count) posIndex = Rand.Range(0, spawnPositions.Count);
            var enemy = TakePooledEnemy();
            if (enemy == null)
            {
                var template = DataManager.Instance?.gameConfig?.enemyTemplate;
                if (template == null) return;
                enemy = Instantiate(template, characterParent);
            }
            var cc = enemy.GetComponent<CharacterController>();
            if (cc != null) cc.enabled = false;
            enemy.transform.position = spawnPositions[posIndex].position;
            if (cc != null) cc.enabled = true;
            enemy.SetActive(true);
            enemies.Add(enemy);
        }

        static GameObject TakePooledEnemy()
        {
            var pooled = ObjectPool.Get<object>("Enemy");
            return pooled switch
            {
                GameObject go => go,
                Component c => c.gameObject,
                _ => null,
            };
        }

        public void SpawnBoss(int id)
        {
            var config = DataManager.Instance?.gameConfig;
            if (config == null || id < 0 || id >= config.bossTemplates.Count)
            {
                Debug.LogError($"CastleArea: no boss template {id}");
                return;
            }
            var boss = Instantiate(config.GetBossTemplate(id), characterParent);
            var cc = boss.GetComponent<CharacterController>();
            if (cc != null) cc.enabled = false;
            if (bossPositions.Count > 0) boss.transform.position = bossPositions[Rand.Range(0, bossPositions.Count)].position;
            if (cc != null) cc.enabled = true;
            enemies.Add(boss);
            bossController = boss.GetComponent<BossController>();
        }

        /// <summary>
        /// Whether the castle's front wall stands between <paramref name="a"/> and <paramref name="b"/>: the
        /// straight way from one to the other misses the gate. Units do not reach each other through it.
        /// </summary>
        public bool Walls(Vector3 a, Vector3 b) => Walls(a, b, 0f);

        bool Walls(Vector3 a, Vector3 b, float room)
        {
            if (!_hasWall || !started) return false;
            float near = _gate.Z - wallHalfDepth, far = _gate.Z + wallHalfDepth;
            float lo = MathF.Min(a.Z, b.Z), hi = MathF.Max(a.Z, b.Z);
            if (hi <= near || lo >= far) return false;
            float open = gateHalfWidth - room;
            return MathF.Abs(XAt(a, b, MathF.Max(lo, near)) - _gate.X) > open || MathF.Abs(XAt(a, b, MathF.Min(hi, far)) - _gate.X) > open;
        }

        static float XAt(Vector3 a, Vector3 b, float z) =>
            MathF.Abs(b.Z - a.Z) < 1e-4f ? a.X : a.X + (b.X - a.X) * (z - a.Z) / (b.Z - a.Z);

        /// <summary>
        /// Where a unit at <paramref name="from"/> walks to reach <paramref name="to"/>: straight there, or,
        /// with the wall in the way, to the gate's mouth on its own side and then through the gate.
        /// </summary>
        public Vector3 WayTo(Vector3 from, Vector3 to)
        {
            // Keeping clear of the gate's posts on the way.
            if (!Walls(from, to, GateRoom)) return to;
            float open = gateHalfWidth - GateRoom;
            float side = MathF.Sign(to.Z - _gate.Z);
            if (MathF.Abs(from.X - _gate.X) <= open && MathF.Abs(from.Z - _gate.Z) <= wallHalfDepth + MouthDepth + 0.3f)
                return new Vector3(from.X, from.Y, _gate.Z + side * (wallHalfDepth + MouthDepth));
            return new Vector3(Math.Clamp(from.X, _gate.X - open, _gate.X + open), from.Y, _gate.Z - side * (wallHalfDepth + MouthDepth));
        }

        /// <summary>The level's castle walls, when a castle battle is on: <see cref="WayTo"/> for the unit at <paramref name="from"/>.</summary>
        public static Vector3 Way(Vector3 from, Vector3 to)
        {
            var castle = GameplayManager.Instance != null ? GameplayManager.Instance.castleArea : null;
            return castle != null ? castle.WayTo(from, to) : to;
        }

        /// <summary>The level's castle wall stands between the two, in a castle battle.</summary>
        public static bool Walled(Vector3 a, Vector3 b)
        {
            var castle = GameplayManager.Instance != null ? GameplayManager.Instance.castleArea : null;
            return castle != null && castle.Walls(a, b);
        }

        /// <summary>Stores how many defenders are still standing, once the battle has begun.</summary>
        public void UpdateRemainEnemiesCount()
        {
            if (!started) return;
            int count = 0;
            foreach (var e in enemies)
                if (e != null && e.activeSelf) count++;
            DataManager.Instance?.SetCurrentEnemiesCount(count);
        }

        public void PlayEffectWin() => StartCoroutine(playeffectwin());

        public IEnumerator playeffectwin()
        {
            foreach (var s in winSounds)
                if (s != null) s.Play();
            foreach (var fx in winEffects)
            {
                if (fx == null) continue;
                fx.gameObject.SetActive(true);
                yield return EffectGap;
            }
        }
    }
}
