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

        static readonly WaitForSeconds EffectGap = new(0.2f);

        protected override void Awake()
        {
            if (GameplayManager.Instance != null) GameplayManager.Instance.castleArea = this;
            started = false;
        }

        protected override void Start()
        {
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
