using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using tumbark.ui;
using Vantor;

namespace tumbark.managers
{
    /// <summary>
    /// The manager of one level scene: the phase flags, the army and enemy registries with their
    /// queries, the per-frame level work and the decisions that end a level. Track assembly and the
    /// cannon waves live in the other parts of this class.
    /// </summary>
    public partial class GameplayManager : Behaviour
    {
        public static Action<EnemyController> ChangedEnemyCallback;
        public static Action<BossController> ChangedBossCallback;

        public CharacterSpawner characterSpawner;
        public Mode mode;
        public CastleArea castleArea;
        public static bool MainMenu = true;
        public static bool EndGame;
        public static bool Run;
        public static GameplayManager Instance;
        public Dictionary<Controller, Controller> players = new();
        public List<Controller> playersList = new();
        public List<Controller> enemiesList = new();
        /// <summary>Registries this long are searched through a grid during the update phase.</summary>
        internal const int IndexFrom = 48;
        NearestIndex _enemyIndex, _playerIndex;
        int _enemiesVersion, _playersVersion;
        /// <summary>Changes with every join or leave of either registry.</summary>
        internal long RegistryStamp => ((long)_playersVersion << 32) | (uint)_enemiesVersion;
        bool _canEndGame;
        bool _isBoosting;
        public PlayerInput _playerInput;
        PlayerCamera __playerCamera;
        EndgameController _endgame;
        public CanonController canonController;
        public float timeTurn = 3f;
        public List<Transform> enemiesPos = new();
        public float _timeTurn = 3f;
        public int[] enemiesCanonMode = { 3, 6, 9, 9, 3, 6 };
        public int canonIndex;
        public float maxDistance;
        public List<TileMap> modules = new();
        public List<Transform> keyPositions = new();

        /// <summary>Largest army seen this level, and when the level scene started (for the run report).</summary>
        public int armyMax;
        float _startTime;
        bool _reported;

        /// <summary>Raised once per level scene when the level ends: won, reward in gold.</summary>
        public static event Action<bool, int> LevelEnded;

        public bool CanEndGame { get => _canEndGame; set => _canEndGame = value; }
        public bool isBoosting { get => _isBoosting; set => _isBoosting = value; }
        public PlayerCamera _playerCamera { get => __playerCamera; set => __playerCamera = value; }
        public EndgameController endgame { get => _endgame; set => _endgame = value; }

        static GameplayManager() => EngineRuntime.Resetting += ResetStatics;

        /// <summary>Clears the statics between tests; a scene load does the same through Awake.</summary>
        internal static void ResetStatics()
        {
            Instance = null;
            MainMenu = true;
            EndGame = false;
            Run = false;
            ChangedEnemyCallback = null;
            ChangedBossCallback = null;
            LevelEnded = null;
        }

        protected override void Awake()
        {
            Instance = this;
            Run = false;
            MainMenu = true;
            EndGame = false;
            CanEndGame = false;
            isBoosting = false;
            keyPositions.Clear();
            _playerInput = FindObjectOfType<PlayerInput>();
            _playerCamera = FindObjectOfType<PlayerCamera>();
            _timeTurn = timeTurn;
            canonIndex = 0;
            _startTime = Time.time;
            IslandLegions.Game.RunReport.current?.BeginLevel();
            if (mode == Mode.Run)
            {
                var data = DataManager.Instance;
                var fog = data.gameConfig.fogColors;
                if (fog != null && fog.Count > 0)
                {
                    Color c = fog[(data.userData.CurrentLevel & 1) % fog.Count];
                    if (_playerCamera != null && _playerCamera.Camera != null) _playerCamera.Camera.backgroundColor = c;
                    RenderSettings.fogColor = c;
                }
                SpawnMap();
            }
        }

        protected override void OnDestroy()
        {
            if (Instance == this) Instance = null;
        }

        protected override void Start()
        {
            if (mode == Mode.Run || mode == Mode.Canon)
                characterSpawner?.SpawnChacracter(DataManager.Instance.userData.CurrentSkinId, mode != Mode.Canon);
        }

        protected override void Update()
        {
            if (mode == Mode.Canon) UpdateCanonMode();
            else UpdateSound();
            UpdateGameProcess();
            if (playersList.Count > armyMax) armyMax = playersList.Count;
            // The win can come about without a removal too (a squad left stranded): once it holds, the battle ends.
            if (mode == Mode.Run && CanEndGame && !EndGame) CheckWin();
        }

        /// <summary>What is being played right now, for the run report: "loading" (no level scene), "menu",
        /// "track", "battle" (castle, or island from its merge board on), "cannon" or "screens" (the level has ended).</summary>
        public static string PlayPhase
        {
            get
            {
                var gm = Instance;
                if (gm == null) return "loading";
                if (MainMenu) return "menu";
                if (EndGame) return "screens";
                if (gm.mode == Mode.Canon) return "cannon";
                bool arrived = gm.CanEndGame || (gm.endgame != null && gm.endgame.inCastle);
                return Run && !arrived ? "track" : "battle";
            }
        }

        // ---- registries ----

        public void AddPlayer(Controller unit)
        {
            if (unit == null || players.ContainsKey(unit)) return;
            players.Add(unit, null);
            playersList.Add(unit);
            _playersVersion++;
        }

        public void RemovePlayer(Controller unit)
        {
            if (unit is null || !players.Remove(unit)) return;
            playersList.Remove(unit);
            _playersVersion++;
        }

        public void AddEnemy(Controller unit)
        {
            if (unit == null || enemiesList.Contains(unit)) return;
            enemiesList.Add(unit);
            _enemiesVersion++;
        }

        /// <summary>Unregisters an enemy; while a castle battle may end, the win rule is checked at once.</summary>
        public void RemoveEnemy(Controller unit)
        {
            if (unit is null || !enemiesList.Remove(unit)) return;
            _enemiesVersion++;
            if (mode == Mode.Run && CanEndGame) CheckWin();
        }

        /// <summary>Takes an enemy off the list without the win check (a garrison not yet in battle).</summary>
        internal void UnlistEnemy(Controller unit)
        {
            if (unit is not null && enemiesList.Remove(unit)) _enemiesVersion++;
        }

        // ---- queries ----

        /// <summary>The nearest enemy in battle (<see cref="State.Attack_2"/>); others are not fair game.</summary>
        public Controller GetClosestEnemy(Vector3 pos)
        {
            // Big battles: every unit asks every frame, so the update phase answers from a grid (same answer).
            if (enemiesList.Count >= IndexFrom && GameLoop.phase == FramePhase.Update)
                return (_enemyIndex ??= new NearestIndex()).Closest(enemiesList, _enemiesVersion, pos, State.Attack_2);
            Controller best = null;
            float bestSq = float.MaxValue;
            for (int i = 0; i < enemiesList.Count; i++)
            {
                var e = enemiesList[i];
                if (e == null || e.state != State.Attack_2) continue;
                float sq = Vector3.DistanceSquared(e.transform.position, pos);
                if (sq < bestSq) { bestSq = sq; best = e; }
            }
            return best;
        }

        public Controller GetClosestPlayer(Vector3 pos)
        {
            // A garrison picks its targets all in the same frame: a grid again, with the scan's answer.
            if (playersList.Count >= IndexFrom && GameLoop.phase == FramePhase.Update)
                return (_playerIndex ??= new NearestIndex()).Closest(playersList, _playersVersion, pos, null);
            Controller best = null;
            float bestSq = float.MaxValue;
            for (int i = 0; i < playersList.Count; i++)
            {
                var p = playersList[i];
                if (p == null) continue;
                float sq = Vector3.DistanceSquared(p.transform.position, pos);
                if (sq < bestSq) { bestSq = sq; best = p; }
            }
            return best;
        }

        /// <summary>Army units strictly inside the radius, in army order, at most <paramref name="totalDamage"/> of them (0 or less: no limit).</summary>
        public List<Controller> GetAllPlayerInRadius(Vector3 pos, float radius, int totalDamage)
        {
            var result = new List<Controller>();
            float r2 = radius * radius;
            for (int i = 0; i < playersList.Count; i++)
            {
                if (totalDamage > 0 && result.Count >= totalDamage) break;
                var p = playersList[i];
                if (p == null) continue;
                if (Vector3.DistanceSquared(p.transform.position, pos) < r2) result.Add(p);
            }
            return result;
        }

        // ---- level control ----

        public void SetPlayerState(State state)
        {
            foreach (var p in playersList)
                if (p != null && p.gameObject.activeInHierarchy) p.state = state;
        }

        bool HasPlayerInRunState()
        {
            foreach (var p in playersList)
                if (p != null && p.gameObject.activeInHierarchy && (p.state == State.Run || p.state == State.Attack_2)) return true;
            return false;
        }

        /// <summary>After a player death: ends the level when no unit keeps it alive. A level ends once.</summary>
        public void CheckLose()
        {
            if (EndGame) return;
            if (playersList.Count > 0 && HasPlayerInRunState()) return;
            foreach (var e in enemiesList.ToArray())
                if (e != null && e.gameObject.activeInHierarchy) e.Win();
            EndGame = true;
            if (Run)
            {
                ReportLevelEnd(false, 50);
                UIManager.Instance?.OnEndgame(false, 50);
            }
            else Endgame();
        }

        /// <summary>Ends the level as won. Repeats the whole sequence when called again.</summary>
        public void Endgame()
        {
            foreach (var p in playersList.ToArray())
                if (p != null && p.gameObject.activeInHierarchy) p.Win();
            _playerCamera?.CameraOnWin();
            EndGame = true;
            ReportLevelEnd(true, WinReward());
            UIManager.Instance?.OnEndgame(true, WinReward());
            if (UIManager.Instance != null && UIManager.Instance.nextLevel != null) UIManager.Instance.nextLevel.SetActive(false);
        }

        /// <summary>Notes the end of the level once per scene: the run report and listeners hear it.</summary>
        void ReportLevelEnd(bool win, int reward)
        {
            if (_reported) return;
            _reported = true;
            var data = DataManager.Instance;
            string kind = mode == Mode.Canon ? "cannon" : castleArea != null ? "castle" : "island";
            IslandLegions.Game.RunReport.current?.AddLevel(new IslandLegions.Game.LevelReport
            {
                index = data != null ? data.userData.CurrentLevel : 0,
                kind = kind,
                result = win ? "win" : "lose",
                reward = reward,
                gold = data != null ? data.userData.Gold : 0,
                armyMax = Math.Max(armyMax, playersList.Count),
                armyEnd = playersList.Count,
                seconds = Time.time - _startTime,
            });
            try { LevelEnded?.Invoke(win, reward); }
            catch (Exception e) { Debug.LogError("LevelEnded listener: " + e); }
        }

        public static int WinReward() => 450 + 150 * DataManager.Instance.userData.GoldIncrease;

        /// <summary>The castle battle's and the cannon scene's win rule. A level ends once.</summary>
        public void CheckWin()
        {
            if (EndGame) return;
            if (!CanEndGame && mode != Mode.Canon) return;
            if (HasEnemyHoldingTheWin()) return;
            if (mode == Mode.Canon) canonController?.EndGame();
            if (mode == Mode.Run)
            {
                if (playersList.Count > 0)
                {
                    var first = playersList[0];
                    first.state = State.Free;
                    int ignore = LayerMask.NameToLayer("IgnoreCollision");
                    if (ignore >= 0) first.gameObject.layer = ignore;
                    for (int i = 1; i < playersList.Count; i++)
                    {
                        var p = playersList[i];
                        if (p != null && p.gameObject.activeInHierarchy) p.Win();
                    }
                }
                _playerCamera?.CameraOnWin();
                if (castleArea != null) castleArea.PlayEffectWin();
                castleArea?.UpdateRemainEnemiesCount();
            }
            EndGame = true;
            ReportLevelEnd(true, WinReward());
            UIManager.Instance?.OnEndgame(true, WinReward());
        }

        /// <summary>
        /// Every registered enemy holds the win back, a track squad still paired with a unit included —
        /// except the garrisons standing on the island's platforms, which wait for battles of their own (a
        /// castle level is won at its castle, with the island still ahead), and a squad soldier the army left
        /// behind with no unit to meet, which would otherwise hold the level open for ever.
        /// </summary>
        bool HasEnemyHoldingTheWin()
        {
            var island = endgame != null ? endgame.transform : null;
            foreach (var e in enemiesList)
            {
                if (e is null) continue;
                if (e is EnemyController squad && squad.state == State.Attack_1
                    && (squad.target == null || !squad.target.gameObject.activeInHierarchy)) continue;
                if (island != null && e.transform.IsChildOf(island)) continue;
                return true;
            }
            return false;
        }

        public void PlayerUpgrade(int index)
        {
            foreach (var p in playersList.ToArray())
            {
                if (p == null) continue;
                p.Character?.CharacterAnim?.UpgradeAnim(index);
                EffectManager.Instance?.SpawnUpgradeCharacterEffect(p.transform.position);
            }
        }

        // ---- per frame ----

        void UpdateSound()
        {
            var fx = EffectManager.Instance;
            if (fx == null) return;
            if (MainMenu) { fx.TurnOffRunning(); return; }
            foreach (var p in playersList)
            {
                if (p == null || !p.gameObject.activeInHierarchy) continue;
                var ch = p.Character;
                if (ch == null || !ch.IsGrounded || ch.HorizontalVelocity.LengthSquared() == 0f) continue;
                if (p.state == State.Run || p.state == State.EndgameJoystick) { fx.TurnOnRunning(); return; }
            }
            fx.TurnOffRunning();
        }

        /// <summary>Progress bar: 1 − distance to the island / the largest distance seen. Skipped without an island or a distance.</summary>
        void UpdateGameProcess()
        {
            if (mode != Mode.Run || playersList.Count == 0 || endgame == null) return;
            var first = playersList[0];
            if (first == null) return;
            float d = MathF.Abs(first.transform.position.Z - endgame.transform.position.Z);
            maxDistance = MathF.Max(maxDistance, d);
            if (maxDistance <= 0f) return;
            UIManager.Instance?.topbarIngame?.UpdateProcess(1f - d / maxDistance);
        }
    }
}
