/*
 * Runs the island from the army's arrival until the player steers it. The first player unit to
 * enter the trigger starts Merge, which seats the army on the board and ends by deciding whether
 * the ready button shows. SetFormation then hides the board and starts Formation, which lines the
 * army up and hands it to the joystick. Both coroutines steer units by writing freeTarget and
 * state, then wait a fixed time without checking that anyone has arrived. The rest serves the
 * platforms: reinforcements, a refresh of their garrisons and removal of their saved records.
 */
using System.Collections;
using System.Numerics;
using IslandLegions.Engine;
using tumbark.managers;
using tumbark.ui;
using Vantor;

namespace tumbark.controller
{
    /// <summary>
    /// The island at the end of the track: the army walks onto the merge board, merges and buys units,
    /// forms up when ready is pressed, and is then steered with the joystick from platform to platform.
    /// </summary>
    public class EndgameController : Behaviour
    {
        public const float WalkOnSeconds = 2.5f;
        public const float FormationSeconds = 0.5f;
        public const float ReinforcementInterval = 0.4f;

        public int endgameID;
        public Color stateColor1 = Color.Hex("#E5483B");
        public Color stateColor2 = Color.Hex("#3DDC67");
        public GameObject stop;
        public BoxFormation formation;
        public bool inCastle;
        public EndgamePlatform[] platforms = Array.Empty<EndgamePlatform>();
        public EndgamePlatform platformBattle;
        public MergeController mergeController;
        public int fromIndex;
        public int toIndex;
        public int maxIndex;
        public int currentId;
        /// <summary>Keeps the army between the board and the first platform until it forms up (scene setting, may be empty).</summary>
        public GameObject boardFence;

        /// <summary>
        /// Registers the island with GameplayManager, through which a platform can find it when it
        /// has no EndgameController among its parents. Platforms and the merge board are looked up
        /// among the children.
        /// </summary>
        protected override void Awake()
        {
            var u = DataManager.Instance.userData;
            fromIndex = toIndex = u.CurrentPlatformID;
            currentId = u.CurrentSkinId + 1;
            stop?.SetActive(false);
            inCastle = false;
            if (GameplayManager.Instance != null) GameplayManager.Instance.endgame = this;
            platforms = GetComponentsInChildren<EndgamePlatform>().ToArray();
            mergeController = GetComponentInChildren<MergeController>();
            maxIndex = platforms.Length;
        }

        protected override void OnTriggerEnter(Collider other)
        {
            // The army enters one unit after another; inCastle lets the first one through and
            // keeps the others from starting Merge again.
            if (inCastle || other == null || !other.gameObject.CompareTag("Player")) return;
            inCastle = true;
            GameplayManager.Instance?._playerCamera?.CameraMerge();
            StartCoroutine(Merge());
        }

        /// <summary>
        /// With a manager this is its own list, not a copy, so it changes as units come and go.
        /// Without one it is a new empty list on each read.
        /// </summary>
        List<Controller> Army => GameplayManager.Instance != null ? GameplayManager.Instance.playersList : new List<Controller>();

        /// <summary>The army walks onto the cells (one unit per cell, row by row), then sits in them.</summary>
        public IEnumerator Merge()
        {
            var army = Army;
            var cells = mergeController != null ? mergeController.Cells().ToList() : new List<MergeGrid>();
            // Stops at the shorter of the two lists: with 15 cells and 4 units the first 4 cells
            // are filled, and with more units than cells the surplus gets no target.
            for (int k = 0; k < cells.Count && k < army.Count; k++)
            {
                var unit = army[k];
                unit.freeTarget = cells[k].transform.position;
                unit.state = State.Free;
                cells[k].character = unit.gameObject;
            }
            yield return new WaitForSeconds(WalkOnSeconds);
            // The capsules stay on during the walk and go off once the units are to sit in their
            // cells; SetFormation turns them on again. Army is read afresh because it may have
            // changed during the wait.
            foreach (var unit in Army) SetCapsule(unit, false);
            foreach (var cell in cells)
                if (cell.character != null) cell.AddCharacter(cell.character);
            mergeController?.ShowMergeTut();
            // On the first level the hint stands in for the ready button until the first merge dismisses it.
            bool hint = mergeController != null && mergeController.tut != null && mergeController.tut.activeSelf;
            // The button is held back in one case: level 0 with the hint on screen.
            UIManager.Instance?.ShowReadyBtn(DataManager.Instance.userData.CurrentLevel != 0 || !hint);
        }

        static void SetCapsule(Controller unit, bool on)
        {
            if (unit == null) return;
            var cc = unit.GetComponent<CharacterController>();
            if (cc != null) cc.enabled = on;
        }

        /// <summary>Ready pressed: the board goes away and the army lines up for the battle.</summary>
        public virtual void SetFormation()
        {
            mergeController?.HideBoard();
            foreach (var unit in Army) SetCapsule(unit, true);
            GameplayManager.Instance?._playerCamera?.CameraOnAttack();
            StartCoroutine(Formation());
        }

        public IEnumerator Formation()
        {
            UIManager.Instance?.ShowReadyBtn(false);
            var army = Army;
            int n = army.Count;
            // One more than the whole root, so a full grid has more points than units: 8 units
            // give side 3 and 9 points, 9 units give side 4 and 16. An empty army gives side 1 and
            // leaves the loop at once.
            int side = (int)MathF.Floor(MathF.Sqrt(n)) + 1;
            if (formation != null)
            {
                formation._unitWidth = side;
                formation._unitDepth = side;
                int k = 0;
                Vector3 centre = formation.transform.position;
                // Points come x-major, so the army fills one x column after another and the spare
                // points lie at the high-x end.
                foreach (var p in formation.EvaluatePoints())
                {
                    if (k >= n) break;
                    army[k].freeTarget = centre + p;
                    army[k].state = State.Free;
                    k++;
                }
            }
            yield return new WaitForSeconds(FormationSeconds);
            foreach (var unit in Army) unit.state = State.EndgameJoystick;
            GameplayManager.Run = false;
            UIManager.Instance?.ShowEndgameJoystick();
            UIManager.Instance?.ShowNextLevel(false);
            stop?.SetActive(true);
            // The fence goes only after the wait, when the units have had their time to line up.
            boardFence?.SetActive(false);
        }

        /// <summary>
        /// Returns at once; the units arrive over the following seconds, so 3 of them come at about
        /// 0, 0.4 and 0.8 s.
        /// </summary>
        public void SpawnCharacters(Vector3 from, int count) => StartCoroutine(ie_SpawnCharacters(from, count));

        /// <summary>Reinforcements jump from <paramref name="from"/> to spots beside random army units, one every 0.4 s.</summary>
        public IEnumerator ie_SpawnCharacters(Vector3 from, int count)
        {
            var gm = GameplayManager.Instance;
            for (int i = 0; i < count; i++)
            {
                // Checked again on each round because the army can be wiped out during the wait;
                // the reinforcements still due are then dropped.
                if (gm == null || gm.characterSpawner == null || gm.playersList.Count == 0) yield break;
                var pick = gm.playersList[Rand.Range(0, gm.playersList.Count)];
                Vector3 to = GetPos(pick.transform.position);
                var unit = gm.characterSpawner.GetCharacter(DataManager.Instance.userData.CurrentSkinId, to);
                if (unit != null)
                {
                    var c = unit.GetComponent<Controller>();
                    if (c != null) c.state = State.EndgameJoystick;
                    var ch = unit.GetComponent<Character>();
                    // With a Character the move from the starting point is left to SetPosFx;
                    // without one the unit is put on its spot directly.
                    if (ch != null) ch.SetPosFx(from, to, Quaternion.Identity);
                    else unit.transform.position = to;
                }
                yield return new WaitForSeconds(ReinforcementInterval);
            }
        }

        public void UpdateEnemiesInPlatform()
        {
            foreach (var p in platforms) p?.CheckCurrentPlatform();
        }

        /// <summary>
        /// Removes the records of all platforms found under this island. UpPlatform calls it when
        /// the last platform is cleared.
        /// </summary>
        public void DeleteAllPlatformKeys()
        {
            foreach (var p in platforms)
            {
                if (p == null) continue;
                Settings.DeleteKey(SettingKeys.EnemyGarrison(endgameID, p.platformID));
                Settings.DeleteKey(SettingKeys.BossGarrison(endgameID, p.platformID));
            }
        }

        /// <summary>
        /// The order is the order of preference in GetPos.
        /// </summary>
        static readonly Vector3[] Neighbours = { new(-1, 0, 0), new(1, 0, 0), new(0, 0, 1), new(0, 0, -1) };

        /// <summary>The first neighbour spot with ground below (left, right, ahead, behind), else behind.</summary>
        public Vector3 GetPos(Vector3 originPos)
        {
            // For a unit at (2, 0, 5) it tries (1, 0, 5), (3, 0, 5), (2, 0, 6) and (2, 0, 4), and
            // settles for (2, 0, 4) even with no ground there.
            foreach (var d in Neighbours)
                if (CheckPos(originPos + d)) return originPos + d;
            return originPos + new Vector3(0, 0, -1);
        }

        /// <summary>
        /// The ray starts at height 1 whatever pos.Y is, and anything it hits within 100 units
        /// counts as ground.
        /// </summary>
        public bool CheckPos(Vector3 pos) => Physics.Raycast(new Vector3(pos.X, 1f, pos.Z), new Vector3(0, -1, 0), 100f);
    }
}
