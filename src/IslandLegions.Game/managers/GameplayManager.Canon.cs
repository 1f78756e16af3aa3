using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using tumbark.ui;
using Vantor;

namespace tumbark.managers
{
    public partial class GameplayManager
    {
        /// <summary>Pool key of marching enemies put away for reuse.</summary>
        public const string EnemyPoolKey = "Enemy";
        /// <summary>Lanes per wave anchor: enemy i walks the anchor's child i mod 3.</summary>
        public const int CanonLanes = 3;
        /// <summary>Gap between the rows of a wave; later rows start further back.</summary>
        public const float CanonRowSpacing = 1.5f;

        /// <summary>Enemies sent by the cannon waves so far (every wave, this scene).</summary>
        public int canonEnemiesSent;
        readonly List<EnemyController> _canonSent = new();
        int _lastWaveFrame = -1;
        bool _warnedNoAnchors;

        /// <summary>True once every wave of the cannon scene has left.</summary>
        public bool AllCanonWavesSent => canonIndex >= enemiesCanonMode.Length;

        /// <summary>
        /// The cannon scene's enemy waves, each frame: the countdown stands still in the main menu and after
        /// the end; at 0 the next wave leaves from a random anchor. Then the win rule.
        /// </summary>
        public void UpdateCanonMode()
        {
            if (MainMenu || EndGame) return;
            _timeTurn = MathF.Max(_timeTurn - Time.deltaTime, 0f);
            if (_timeTurn == 0f && !AllCanonWavesSent) SendCanonWave();
            UpdateCanonProcess();
            CheckCanonEnd();
        }

        /// <summary>
        /// The cannon level ends won once every wave has left and no enemy is registered. An enemy registers
        /// on its first frame, the frame after its wave left, so the rule waits until the frame after the last
        /// wave: otherwise the last wave would count as already beaten. Enemies that reach the end line die
        /// too, so the level always ends; the scene has no lose rule.
        /// </summary>
        void CheckCanonEnd()
        {
            if (!AllCanonWavesSent || Time.frameCount <= _lastWaveFrame) return;
            if (enemiesList.Count == 0) CheckWin();
        }

        /// <summary>Enemies all the waves send together (waves of 0 or 1 send nobody).</summary>
        public int CanonEnemiesTotal()
        {
            int total = 0;
            foreach (int n in enemiesCanonMode) if (n >= 2) total += n;
            return total;
        }

        /// <summary>The top bar's progress: the share of all the level's enemies that have fallen.</summary>
        void UpdateCanonProcess()
        {
            int total = CanonEnemiesTotal();
            var bar = UIManager.Instance != null ? UIManager.Instance.topbarIngame : null;
            if (total == 0 || bar == null) return;
            int fallen = 0;
            foreach (var e in _canonSent) if (e.death) fallen++;
            bar.UpdateProcess((float)fallen / total);
        }

        void SendCanonWave()
        {
            int n = enemiesCanonMode[canonIndex];
            Transform anchor = enemiesPos.Count > 0 ? enemiesPos[Rand.Range(0, enemiesPos.Count)] : null;
            if (anchor == null && n >= 2 && !_warnedNoAnchors)
            {
                _warnedNoAnchors = true;
                Debug.LogWarning("GameplayManager: the cannon scene has no wave anchors; its waves send nobody.");
            }
            // A wave of 0 or 1 sends nobody.
            if (anchor != null && n >= 2)
            {
                for (int i = 0; i < n; i++)
                {
                    var enemy = TakeCanonEnemy();
                    if (enemy == null) break;
                    PlaceCanonEnemy(enemy, CanonSpawnPoint(anchor, i));
                    _canonSent.Add(enemy);
                    canonEnemiesSent++;
                }
            }
            canonIndex++;
            _timeTurn = timeTurn;
            _lastWaveFrame = Time.frameCount;
        }

        /// <summary>Where enemy <paramref name="i"/> of a wave starts: its lane (child i mod 3), row ⌊i / 3⌋ back.</summary>
        public static Vector3 CanonSpawnPoint(Transform anchor, int i)
        {
            int lanes = Math.Min(CanonLanes, anchor.childCount);
            Vector3 p = lanes > 0 ? anchor.GetChild(i % lanes).position : anchor.position;
            return new Vector3(p.X, p.Y, p.Z - CanonRowSpacing * (i / CanonLanes));
        }

        /// <summary>An enemy from the pool "Enemy", or a new one from the catalogue's template in state <see cref="State.CanonMode"/>.</summary>
        EnemyController TakeCanonEnemy()
        {
            var pooled = ObjectPool.Get<object>(EnemyPoolKey);
            var enemy = pooled as EnemyController ?? (pooled as GameObject)?.GetComponent<EnemyController>();
            if (enemy != null) return enemy;
            var template = DataManager.Instance?.gameConfig?.enemyTemplate;
            if (template == null) return null;
            var go = Instantiate(template, transform);
            enemy = go.GetComponent<EnemyController>();
            if (enemy == null)
            {
                Debug.LogWarning($"GameplayManager: the enemy template '{template.name}' has no EnemyController; the wave stops.");
                Destroy(go);
                return null;
            }
            enemy.state = State.CanonMode;
            return enemy;
        }

        /// <summary>Places the enemy with its capsule off, so it touches nothing on the way, then lets it march.</summary>
        static void PlaceCanonEnemy(EnemyController enemy, Vector3 at)
        {
            var capsule = enemy.GetComponent<CharacterController>();
            if (capsule != null) capsule.enabled = false;
            enemy.transform.position = at;
            if (capsule != null) capsule.enabled = true;
            enemy.gameObject.SetActive(true);
        }
    }
}
