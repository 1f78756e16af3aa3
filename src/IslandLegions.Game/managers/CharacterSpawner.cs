using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using tumbark.util;
using Vantor;

namespace tumbark.managers
{
    /// <summary>
    /// Makes unit bodies: the preview figure and the player's main figure outside the run, extra player
    /// units, and the enemies and bosses of the island platforms. Bodies are reused through the keyed pool.
    /// Every body comes from row 0 of <see cref="GameConfig.mainCharacters"/>; the id written into its
    /// <see cref="Controller"/> decides the model it loads.
    /// </summary>
    public class CharacterSpawner : Behaviour
    {
        public Transform skinSpawn;
        public Transform mainSpawn;
        public GameObject currentSkin;
        public GameObject currentCharacter;
        public int currentSkinId = -1;
        public int currentId = -1;

        public const string SampleKey = "sample_", MainKey = "main_", EnemyKey = "enemy_", BossKey = "boss_";

        static GameConfig Config => DataManager.Instance != null ? DataManager.Instance.gameConfig : null;
        static GameConfig.MainCharacter Row0 => Config != null && Config.mainCharacters.Count > 0 ? Config.mainCharacters[0] : null;

        /// <summary>Shows the preview figure of skin <paramref name="id"/> on <see cref="skinSpawn"/>.</summary>
        public void SpawnSkin(int id)
        {
            if (id < 0 || id == currentSkinId) return;
            if (currentSkin != null)
            {
                File(SampleKey + currentSkinId, currentSkin);
                currentSkin = null;
            }
            currentSkinId = id;
            var figure = Take(SampleKey + 0, out bool reused);
            if (figure == null)
            {
                if (Row0?.skin == null) return;
                figure = Instantiate(Row0.skin, skinSpawn);
                Place(figure, skinSpawn);
            }
            Assign(figure, id, reused);
            figure.SetActive(true);
            currentSkin = figure;
        }

        /// <summary>Shows the player's main figure with character id <paramref name="id"/>: the run body when
        /// <paramref name="runmode"/>, otherwise the preview body at double size.</summary>
        public void SpawnChacracter(int id, bool runmode)
        {
            if (id < 0 || id == currentId) return;
            if (currentCharacter != null)
            {
                File(MainKey + currentId, currentCharacter);
                currentCharacter = null;
            }
            currentId = id;
            var figure = Take(MainKey + 0, out bool reused);
            if (figure == null)
            {
                var template = runmode ? Row0?.main : Row0?.skin;
                if (template == null) return;
                figure = Instantiate(template, mainSpawn);
                Place(figure, mainSpawn);
                if (!runmode) figure.transform.localScale *= 2f;
            }
            Assign(figure, currentId, reused);
            figure.SetActive(true);
            currentCharacter = figure;
            // A body back from the pool has had its start-up already: it joins the army here.
            if (reused) Rejoin(figure);
        }

        public GameObject GetCharacter() => currentCharacter;

        /// <summary>A new player unit body of character id <paramref name="id"/>; a new one stands at <paramref name="pos"/>,
        /// one from the pool keeps its old place.</summary>
        public GameObject GetCharacter(int id, Vector3 pos)
        {
            var figure = Take(MainKey + 0, out bool reused);
            if (figure == null)
            {
                if (Row0?.main == null) return null;
                figure = Instantiate(Row0.main, mainSpawn);
                figure.transform.position = pos;
                figure.transform.rotation = mainSpawn != null ? mainSpawn.rotation : Quaternion.Identity;
            }
            currentCharacter = figure;
            Assign(figure, id, reused);
            figure.SetActive(true);
            return figure;
        }

        public EnemyController SpawnEnemy(int id, State state)
        {
            var figure = Take(EnemyKey + 0, out bool reused);
            if (figure == null)
            {
                if (Row0?.enemy == null) return null;
                figure = Instantiate(Row0.enemy);
            }
            var enemy = figure.GetComponent<EnemyController>();
            if (enemy != null) enemy.state = state;
            Assign(figure, id, reused);
            figure.SetActive(true);
            return enemy;
        }

        public BossController SpawnBoss(int id, State state)
        {
            var figure = Take(BossKey + id, out _);
            if (figure == null)
            {
                var config = Config;
                if (config == null || id < 0 || id >= config.bossTemplates.Count) return null;
                figure = Instantiate(config.GetBossTemplate(id));
            }
            var boss = figure.GetComponent<BossController>();
            if (boss != null)
            {
                boss.state = state;
                boss.id = id;
            }
            figure.SetActive(true);
            return boss;
        }

        static void Place(GameObject figure, Transform anchor)
        {
            figure.transform.localPosition = Vector3.Zero;
            figure.transform.rotation = anchor != null ? anchor.rotation : Quaternion.Identity;
        }

        /// <summary>Files a body and takes it out of the army, so no inactive unit leads the army list.</summary>
        static void File(string key, GameObject figure)
        {
            var unit = figure.GetComponent<Controller>();
            if (unit != null) GameplayManager.Instance?.RemovePlayer(unit);
            ObjectPool.Set(key, figure);
            figure.SetActive(false);
        }

        static GameObject Take(string key, out bool reused)
        {
            var figure = ObjectPool.Get<GameObject>(key);
            reused = figure != null;
            return figure;
        }

        /// <summary>Writes the id; a body back from the pool also reloads the model and stats of that id.</summary>
        static void Assign(GameObject figure, int id, bool reused)
        {
            var unit = figure.GetComponent<Controller>();
            if (unit == null) return;
            unit.id = id;
            if (!reused || unit.Character == null) return;
            var model = unit.LoadCharacter();
            if (model != null) unit.Character.CharacterAnim = model;
            unit.Init();
        }

        static void Rejoin(GameObject figure)
        {
            var unit = figure.GetComponent<Controller>();
            if (unit != null && (unit.state == State.Run || unit.state == State.EndgameJoystick))
                GameplayManager.Instance?.AddPlayer(unit);
        }
    }
}
