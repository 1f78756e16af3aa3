using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.managers;
using tumbark.ui;
using Vantor;

namespace tumbark.controller
{
    /// <summary>
    /// The island's merge board: press a unit, drag it (the holder follows the pointer and the highlight
    /// shows where it would land), release to move it or merge it with a unit of the same level.
    /// Pointer input comes from presses the interface did not catch.
    /// </summary>
    public class MergeController : Behaviour
    {
        public const float RayLength = 100f;
        public const float FollowRate = 15f;

        [Serializable]
        public class Row
        {
            public List<MergeGrid> grids = new();
        }

        public Vector3 seletedOffset;
        public LayerMask layers;
        public GameObject board;
        public GameObject tut;
        public List<Row> rows = new();
        public Camera cam;
        public MergeGrid fromGrid;
        public MergeGrid toGrid;
        public MergeGrid hlGrid;

        protected override void Awake()
        {
            cam = Camera.main;
            SetupGrid();
            board?.SetActive(true);
            tut?.SetActive(false);
        }

        /// <summary>Cell (r, c) sits at (2c − 4, 0, 2r − 4) under the board.</summary>
        public void SetupGrid()
        {
            for (int r = 0; r < rows.Count; r++)
                for (int c = 0; c < rows[r].grids.Count; c++)
                    if (rows[r].grids[c] != null) rows[r].grids[c].transform.localPosition = new Vector3(2 * c - 4, 0, 2 * r - 4);
        }

        /// <summary>Every cell, row by row.</summary>
        public IEnumerable<MergeGrid> Cells()
        {
            foreach (var row in rows)
                foreach (var g in row.grids)
                    if (g != null) yield return g;
        }

        public bool IsBoardShown => board != null && board.activeSelf;

        protected override void Update()
        {
            if (!IsBoardShown) return;
            if (cam == null) cam = Camera.main;
            GetInput();
            if (fromGrid != null && toGrid == null)
            {
                var p = GetPosition();
                if (p is Vector3 target)
                {
                    var holder = fromGrid.obj;
                    float t = Mathf.Clamp01(Time.deltaTime * FollowRate);
                    holder.position += (target - holder.position) * t;
                }
            }
            else if (hlGrid != null) hlGrid.HideHl();
        }

        Ray PointerRay() => cam.ScreenPointToRay(WorldPointer.position);

        public void GetInput()
        {
            if (cam == null) return;
            if (WorldPointer.wasPressedThisFrame) fromGrid = GetMergeGrid(true);
            if (WorldPointer.wasReleasedThisFrame && fromGrid != null)
            {
                toGrid = GetMergeGrid(false);
                if (toGrid == null && hlGrid != null && Accepts(hlGrid)) toGrid = hlGrid;
                if (toGrid != null)
                {
                    var unit = fromGrid.RemoveCharacter();
                    toGrid.AddCharacter(unit);
                    fromGrid = null;
                    toGrid = null;
                }
                else
                {
                    fromGrid.ResetToOrigin();
                    fromGrid = null;
                }
            }
        }

        // A drop target: empty, or holding a unit of the carried unit's level.
        bool Accepts(MergeGrid g)
        {
            if (!g.hasCharacter) return true;
            var carried = fromGrid != null ? fromGrid.playerController : null;
            return carried != null && g.playerController != null && g.playerController.id == carried.id;
        }

        /// <summary>Where the carried unit is held this frame (pointer ground point + offset), and moves the highlight.</summary>
        public Vector3? GetPosition()
        {
            if (cam == null) return null;
            var ray = PointerRay();
            MergeGrid cell;
            RaycastHit hit;
            if (Physics.Raycast(ray, out hit, RayLength, layers))
                cell = hit.transform.parent != null ? hit.transform.parent.GetComponent<MergeGrid>() : null;
            else if (Physics.Raycast(ray, out hit, RayLength))
                cell = GetClosestGrid(hit.point);
            else
            {
                hlGrid?.HideHl();
                return null;
            }
            if (hlGrid != null && hlGrid != cell) hlGrid.HideHl();
            hlGrid = cell;
            cell?.ShowHl();
            return hit.point + seletedOffset;
        }

        /// <summary>The nearest cell; the first one wins a tie.</summary>
        public MergeGrid GetClosestGrid(Vector3 pos)
        {
            MergeGrid best = null;
            float bestSq = float.MaxValue;
            foreach (var g in Cells())
            {
                float sq = Vector3.DistanceSquared(g.transform.position, pos);
                if (sq < bestSq) { bestSq = sq; best = g; }
            }
            return best;
        }

        /// <summary>The nearest cell that is empty with nothing on its way in, or none.</summary>
        public MergeGrid GetClosestFreeGrid(Vector3 pos)
        {
            MergeGrid best = null;
            float bestSq = float.MaxValue;
            foreach (var g in Cells())
            {
                if (g.hasCharacter || g.HasIncoming) continue;
                float sq = Vector3.DistanceSquared(g.transform.position, pos);
                if (sq < bestSq) { bestSq = sq; best = g; }
            }
            return best;
        }

        /// <summary>The cell under the pointer as a pick (occupied) or a drop target (empty or same level), or none.</summary>
        public MergeGrid GetMergeGrid(bool hasCharacter)
        {
            if (cam == null) return null;
            if (!Physics.Raycast(PointerRay(), out var hit, RayLength, layers)) return null;
            var parent = hit.transform.parent;
            var g = parent != null ? parent.GetComponent<MergeGrid>() : null;
            if (g == null) return null;
            if (hasCharacter) return g.hasCharacter ? g : null;
            return Accepts(g) ? g : null;
        }

        /// <summary>New units of the player's type on free cells, row by row, while <paramref name="count"/> lasts.</summary>
        public virtual void SpawnCharacters(int count)
        {
            var gm = GameplayManager.Instance;
            if (gm == null || gm.characterSpawner == null) return;
            int id = DataManager.Instance.userData.CurrentSkinId;
            foreach (var g in Cells().ToList())
            {
                if (count <= 0) break;
                if (g.hasCharacter) continue;
                var unit = gm.characterSpawner.GetCharacter(id, g.transform.position);
                if (unit == null) continue;
                var cc = unit.GetComponent<CharacterController>();
                if (cc != null) cc.enabled = false;
                g.AddCharacter(unit);
                count--;
            }
        }

        /// <summary>Whether a cell is free for one more unit.</summary>
        public virtual bool HasFreeCell() => Cells().Any(g => !g.hasCharacter);

        /// <summary>
        /// The merge hint, on the first level only. A board with no two units of one level could never
        /// dismiss it by a merge, so the hint is dismissed at once and the ready button comes up.
        /// </summary>
        public void ShowMergeTut()
        {
            tut?.SetActive(DataManager.Instance.userData.CurrentLevel == 0);
            if (tut != null && tut.activeSelf && !HasPair()) HideMergeTut();
        }

        /// <summary>Two cells hold (or are receiving) units of the same level.</summary>
        public bool HasPair()
        {
            var seen = new HashSet<int>();
            foreach (var g in Cells())
            {
                var unit = g.character != null ? g.character.GetComponent<PlayerController>() : null;
                if (unit != null && !seen.Add(unit.id)) return true;
            }
            return false;
        }

        public void HideMergeTut()
        {
            if (tut == null || !tut.activeSelf) return;
            tut.SetActive(false);
            UIManager.Instance?.ShowReadyBtn(true);
        }

        public void HideBoard()
        {
            board?.SetActive(false);
            HideMergeTut();
        }
    }
}
