/*
 * Sets up a platform's garrison from its saved record and shows its state. Start loads the record,
 * spawns the units, places them on the grid and then refreshes counter, colours, flags and door.
 * Two pairs of lists run side by side: enemieConfigs and bossConfigs hold the counts that are
 * saved, enemies and boss hold the live units, and each death must lower both. Remaining, taken
 * from the live lists, decides between held and cleared throughout. The battle half of the class
 * calls back into SaveData, UpdateCounter and CheckIslandState as units fall.
 */
using System.Globalization;
using System.Numerics;
using IslandLegions.Engine;
using tumbark.managers;
using tumbark.ui;
using Vantor;

namespace tumbark.controller
{
    /// <summary>
    /// One platform of an island: a garrison of enemies and bosses behind a door. Every death is saved at
    /// once under "enemy_{island}_{platform}" and "boss_{island}_{platform}", so a garrison that beat the
    /// army keeps only its survivors next time. Clearing it opens the door and drops a gift box; clearing
    /// the island's last platform completes the island.
    /// </summary>
    public partial class EndgamePlatform : Behaviour
    {
        /// <summary>
        /// One line of a garrison, used for both kinds of unit: the id is checked against the
        /// character models for enemies and against the boss templates for bosses.
        /// </summary>
        [Serializable]
        public class EnemyConfig
        {
            public int id;
            public int count;

            public EnemyConfig() { }
            public EnemyConfig(int id, int count) { this.id = id; this.count = count; }
        }

        public const int CoinsOnCleared = 10;

        public DropItemController dropItem;
        public int platformID;
        public List<EnemyConfig> enemieConfigs = new();
        public List<EnemyConfig> bossConfigs = new();
        public BoxFormation formation;
        public MeshRenderer meshRenderer;
        public List<ParticleEmitter> completedEffects = new();
        public TextMesh3D enemyCounterText;
        public GameObject textSt1;
        public GameObject textSt2;
        public GameObject flag;
        public GameObject enemyFlag;
        /// <summary>
        /// Left empty on the island's last platform; UpPlatform reads that as the sign to complete
        /// the island.
        /// </summary>
        public GameObject nextDoor;
        public Transform platformTut;
        public List<EnemyController> enemies = new();
        public List<BossController> boss = new();
        public bool inBattle;
        /// <summary>
        /// The highest number of units seen since Start, shown as the second figure of the counter.
        /// </summary>
        public int maxEnemies;

        EndgameController _island;

        /// <summary>The island this platform belongs to.</summary>
        public EndgameController island
        {
            get
            {
                // Looks among the parents first, then takes the manager's current island, and
                // keeps what it finds. It can still be null, which is why callers test it.
                if (_island == null) _island = GetComponentInParent<EndgameController>();
                if (_island == null && GameplayManager.Instance != null) _island = GameplayManager.Instance.endgame;
                return _island;
            }
        }

        int endgameID => island != null ? island.endgameID : 0;

        /// <summary>
        /// Built on each read from the island's id, with 0 standing in when there is no island, so
        /// loading and saving agree only while the ids stay the same.
        /// </summary>
        public string EnemyKey => SettingKeys.EnemyGarrison(endgameID, platformID);
        public string BossKey => SettingKeys.BossGarrison(endgameID, platformID);

        /// <summary>
        /// Counts live units, including ones hidden by CheckCurrentPlatform. A config entry whose
        /// spawn returned null is not counted here.
        /// </summary>
        public int Remaining => enemies.Count + boss.Count;

        protected override void OnEnable()
        {
            GameplayManager.ChangedEnemyCallback += ChangedCharacterFunc;
            GameplayManager.ChangedBossCallback += ChangedBossFunc;
        }

        /// <summary>
        /// The callbacks are static, so without this they would keep a disabled platform referenced
        /// and go on calling it.
        /// </summary>
        protected override void OnDisable()
        {
            GameplayManager.ChangedEnemyCallback -= ChangedCharacterFunc;
            GameplayManager.ChangedBossCallback -= ChangedBossFunc;
        }

        /// <summary>
        /// The order matters: loading sets how many units to spawn, Formation needs both lists
        /// filled, and the counter takes its maximum from the full garrison. CheckCurrentPlatform
        /// comes last because it switches the spawned units on or off.
        /// </summary>
        protected override void Start()
        {
            maxEnemies = 0;
            LoadData();
            inBattle = false;
            SpawnEnemies();
            SpawnBoss();
            Formation();
            UpdateCounter();
            CheckIslandState();
            CheckSpawnCoin();
            CheckCurrentPlatform();
        }

        // A garrison waiting for its battle is not yet an enemy of the level: a castle battle earlier on the
        // track must be winnable while the island stands. Units register on their first frame, so they are
        // taken off the level's list here until the battle begins.
        protected override void LateUpdate()
        {
            // Once the battle has begun the units must stay listed, so this stops taking them off.
            if (inBattle) return;
            var gm = GameplayManager.Instance;
            if (gm == null || gm.enemiesList.Count == 0) return;
            foreach (var e in enemies) if (e != null) gm.UnlistEnemy(e);
            foreach (var b in boss) if (b != null) gm.UnlistEnemy(b);
        }

        protected override void OnTriggerEnter(Collider other)
        {
            if (other != null && other.gameObject.CompareTag("Player")) BeginBattle();
        }

        // ---- the saved record ----

        public void LoadData()
        {
            var data = DataManager.Instance;
            // A null result leaves the counts set on the component in place; any other result
            // replaces them. While there is no DataManager the filter accepts every id.
            var enemyList = GarrisonRecord.Parse(EnemyKey, Settings.GetString(EnemyKey, ""), id => data == null || IsKnownEnemy(data, id), "enemy");
            if (enemyList != null) enemieConfigs = enemyList;
            var bossList = GarrisonRecord.Parse(BossKey, Settings.GetString(BossKey, ""), id => data == null || IsKnownBoss(data, id), "boss");
            if (bossList != null) bossConfigs = bossList;
        }

        // An enemy needs a stat row and a model.
        static bool IsKnownEnemy(DataManager data, int id) =>
            data.GetEnemyDataConfig(id) != null && id >= 0 && (data.gameConfig == null || id < data.gameConfig.characters.Count);

        /// <summary>
        /// A boss needs a stat row and an index into the templates: with 3 of them, ids 0 to 2
        /// pass. The upper limit is skipped when there is no game config.
        /// </summary>
        static bool IsKnownBoss(DataManager data, int id) =>
            data.GetBossDataConfig(id) != null && id >= 0 && (data.gameConfig == null || id < data.gameConfig.bossTemplates.Count);

        /// <summary>
        /// Writes the counts, not the live units, so a death must go through Decrease before this
        /// is called. Both records are written even if one has changed.
        /// </summary>
        public void SaveData()
        {
            Settings.SetString(EnemyKey, JsonUtility.ToJson(enemieConfigs));
            Settings.SetString(BossKey, JsonUtility.ToJson(bossConfigs));
        }

        // ---- garrison ----

        public void SpawnEnemies()
        {
            var spawner = GameplayManager.Instance != null ? GameplayManager.Instance.characterSpawner : null;
            if (spawner == null) return;
            foreach (var c in enemieConfigs)
                for (int i = 0; i < c.count; i++)
                {
                    // Units start idle and wait for BeginBattle to set them fighting. A null from
                    // the spawner is left out, so the list holds no gaps at first.
                    var e = spawner.SpawnEnemy(c.id, State.Idle);
                    if (e != null) enemies.Add(e);
                }
        }

        public void SpawnBoss()
        {
            var spawner = GameplayManager.Instance != null ? GameplayManager.Instance.characterSpawner : null;
            if (spawner == null) return;
            foreach (var c in bossConfigs)
                for (int i = 0; i < c.count; i++)
                {
                    var b = spawner.SpawnBoss(c.id, State.Idle);
                    if (b != null) boss.Add(b);
                }
        }

        /// <summary>Lays the garrison on the formation's grid: enemies first, then bosses.</summary>
        public void Formation()
        {
            int n = Remaining;
            // Same rule as for the army: 5 units give floor(2.24) + 1 = 3, a grid of 9 points of
            // which 5 are used.
            int side = (int)MathF.Floor(MathF.Sqrt(n)) + 1;
            formation._unitWidth = side;
            formation._unitDepth = side;
            int k = 0;
            Vector3 centre = formation.transform.position;
            foreach (var p in formation.EvaluatePoints())
            {
                if (k >= n) break;
                // With 3 enemies and 2 bosses, k = 3 gives boss[0] and k = 4 gives boss[1].
                Controller unit = k < enemies.Count ? enemies[k] : boss[k - enemies.Count];
                k++;
                // Parented before it is placed, and keeping its world pose; the position that
                // follows is in world space, so the platform's own offset is not added twice.
                unit.transform.SetParent(transform, true);
                var at = centre + p;
                if (unit.Character != null) unit.Character.SetPos(at, Quaternion.Identity);
                else unit.transform.SetPositionAndRotation(at, Quaternion.Identity);
            }
        }

        // ---- presentation ----

        public void UpdateCounter()
        {
            int remaining = Remaining;
            // Grows but never shrinks here. A garrison loaded with 7 survivors shows 7/7, and 6/7
            // after the next death, whatever its size was on an earlier visit.
            maxEnemies = Math.Max(maxEnemies, remaining);
            if (remaining == 0)
            {
                textSt1?.SetActive(false);
                textSt2?.SetActive(true);
                return;
            }
            textSt1?.SetActive(true);
            textSt2?.SetActive(false);
            if (enemyCounterText != null)
                enemyCounterText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", remaining, maxEnemies);
        }

        /// <summary>
        /// Called from Start and again on the win, so a platform found cleared on load gets the
        /// same look, flag animation and open door as one just won.
        /// </summary>
        public void CheckIslandState()
        {
            if (Remaining > 0)
            {
                SetSurface(island != null ? island.stateColor1 : Color.white);
                flag?.SetActive(false);
                enemyFlag?.SetActive(true);
                nextDoor?.SetActive(true);
                return;
            }
            SetSurface(island != null ? island.stateColor2 : Color.white);
            ShowFlag();
            if (nextDoor != null)
            {
                // The marker is chosen by the door's place among its siblings, and then the door
                // itself is switched off to open the way.
                ShowDoorMarker();
                nextDoor.SetActive(false);
            }
        }

        void SetSurface(Color c)
        {
            if (meshRenderer == null) return;
            // Each platform colours its own surface.
            if (meshRenderer.material != null && !_ownMaterial) { meshRenderer.material = meshRenderer.material.Clone(); _ownMaterial = true; }
            if (meshRenderer.material != null) meshRenderer.material.color = c;
        }

        /// <summary>
        /// True once the surface has its own copy of the material, so later colour changes reuse
        /// that copy instead of cloning again.
        /// </summary>
        bool _ownMaterial;

        void ShowDoorMarker()
        {
            if (platformTut == null || nextDoor == null) return;
            // A door that is the third child of its parent has index 2 and lights the third
            // marker. The two hierarchies must therefore keep the same order; an index past the
            // markers shows nothing.
            int index = nextDoor.transform.GetSiblingIndex();
            if (index >= 0 && index < platformTut.childCount) platformTut.GetChild(index).gameObject.SetActive(true);
        }

        public void ShowFlag()
        {
            if (enemyFlag != null && enemyFlag.activeSelf)
            {
                // The tween ends 0.35 s later, by which time the object may be gone, so the
                // callback tests it again before hiding it.
                var ef = enemyFlag;
                ef.transform.TweenScale(Vector3.Zero, 0.35f).OnComplete(() => { if (ef != null) ef.SetActive(false); });
            }
            if (flag == null) return;
            flag.SetActive(true);
            var t = flag.transform;
            var lp = t.localPosition;
            // The flag starts at height 7 with no size, grows for 0.5 s and then drops to 1.5 in
            // another 0.5 s. X and Z keep their values.
            t.localPosition = new Vector3(lp.X, 7f, lp.Z);
            t.localScale = Vector3.Zero;
            t.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBounce)
                .OnComplete(() => t.TweenLocalMoveY(1.5f, 0.5f).SetEase(Ease.OutBounce));
        }

        /// <summary>
        /// Start calls this, so coins fall for a platform that is already cleared on load; a win in
        /// battle goes through UpPlatform instead. A GoldIncrease of 4 passes 5 to each coin.
        /// </summary>
        public void CheckSpawnCoin()
        {
            if (Remaining > 0) return;
            SpawnDropItem(DataManager.Instance.userData.GoldIncrease + 1);
        }

        public void CheckCurrentPlatform()
        {
            var u = DataManager.Instance.userData;
            // Both ids must match, because the platform number alone recurs on other islands.
            // Hidden units stay in their lists, so a platform further on still counts as held.
            bool show = u.CurrentPlatformID == platformID && endgameID == u.CurrentEndgameID;
            foreach (var e in enemies) if (e != null) e.gameObject.SetActive(show);
            foreach (var b in boss) if (b != null) b.gameObject.SetActive(show);
        }
    }
}
