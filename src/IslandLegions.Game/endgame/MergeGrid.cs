using System.Numerics;
using IslandLegions.Engine;
using tumbark.managers;
using Vantor;

namespace tumbark.controller
{
    /// <summary>
    /// One cell of the merge board. The occupying unit is parented to the holder <see cref="obj"/>; a
    /// unit sent here counts only once its 0.15 s move has finished, and one arriving at an occupied
    /// cell merges into the unit there.
    /// </summary>
    public class MergeGrid : Behaviour
    {
        public const float MoveSeconds = 0.15f;
        public const float ResetSeconds = 0.2f;

        public MeshRenderer hl_mesh;
        public Transform obj;
        public GameObject character;
        public bool hasCharacter;
        public PlayerController playerController;

        // Units on their way into this cell; they do not occupy it yet.
        readonly List<GameObject> _incoming = new();

        /// <summary>A unit is moving into this cell right now.</summary>
        public bool HasIncoming => _incoming.Count > 0;

        protected override void Awake() => HideHl();

        public void ShowHl() { if (hl_mesh != null) hl_mesh.enabled = true; }
        public void HideHl() { if (hl_mesh != null) hl_mesh.enabled = false; }

        public void AddCharacter(GameObject unit)
        {
            if (unit == null) return;
            obj.localPosition = Vector3.Zero;
            unit.transform.SetParent(obj, true);
            _incoming.Add(unit);
            unit.transform.TweenKill();
            unit.transform.TweenLocalMove(Vector3.Zero, MoveSeconds).OnComplete(() => Arrive(unit));
        }

        void Arrive(GameObject unit)
        {
            _incoming.Remove(unit);
            if (unit == null || this == null) return;
            if (hasCharacter && character != unit)
            {
                if (SameLevel(unit) || !RedirectToFreeCell(unit)) Merge(unit);
                return;
            }
            hasCharacter = true;
            character = unit;
            unit.transform.rotation = Quaternion.Identity;
            playerController = unit.GetComponent<PlayerController>();
        }

        bool SameLevel(GameObject unit)
        {
            var c = unit.GetComponent<Controller>();
            return c == null || playerController == null || c.id == playerController.id;
        }

        // Two units of different levels reached this cell together: the later one takes the nearest free
        // cell instead of merging into a unit it does not match.
        bool RedirectToFreeCell(GameObject unit)
        {
            var board = GetComponentInParent<MergeController>();
            var free = board != null ? board.GetClosestFreeGrid(transform.position) : null;
            if (free == null) return false;
            free.AddCharacter(unit);
            return true;
        }

        /// <summary>Detaches and returns the unit (none if empty); the holder goes back to the cell's centre.</summary>
        public GameObject RemoveCharacter()
        {
            GameObject unit = null;
            if (hasCharacter)
            {
                unit = character;
                if (unit != null) unit.transform.SetParent(null, true);
                hasCharacter = false;
                character = null;
                playerController = null;
            }
            obj.localPosition = Vector3.Zero;
            return unit;
        }

        /// <summary>A drop that found no target: holder and unit glide back to the cell.</summary>
        public void ResetToOrigin()
        {
            obj.TweenKill();
            obj.TweenLocalMove(Vector3.Zero, ResetSeconds);
            if (character != null)
            {
                character.transform.TweenKill();
                character.transform.TweenLocalMove(Vector3.Zero, ResetSeconds);
            }
        }

        /// <summary>The arriving unit disappears and the cell's unit rises one level.</summary>
        public void Merge(GameObject unit)
        {
            var gm = GameplayManager.Instance;
            var arriving = unit.GetComponent<Controller>();
            if (gm != null && arriving != null) gm.RemovePlayer(arriving);
            Vector3 at = transform.position;
            var fx = EffectManager.Instance;
            fx?.SpawnMergeEffect(at);
            fx?.SpawnJumpEffect(at);
            fx?.SpawnMergeSound(at);
            unit.SetActive(false);
            if (playerController != null)
            {
                playerController.UpLevelMerge();
                fx?.SpawnCharacterVoiceSound(at, playerController.id);
            }
            var island = gm != null ? gm.endgame : null;
            var board = island != null && island.mergeController != null ? island.mergeController : GetComponentInParent<MergeController>();
            board?.HideMergeTut();
        }
    }
}
