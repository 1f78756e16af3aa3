using System.Globalization;
using System.Numerics;
using IslandLegions.Engine;
using tumbark.managers;

namespace tumbark.controller
{
    /// <summary>
    /// A coin that hops out of a platform, waits on the ground and flies to the army once it comes
    /// within √30 units, paying its value in gold. Drops wait while the army still runs the track.
    /// </summary>
    public class DropItemController : Behaviour
    {
        public const float PickUpDistanceSq = 30f;

        public string poolName = "drop_item";
        public bool canPickUp;
        public double largeNumber;
        public PickupItemEffectUI effectUITemplate;
        public bool isInRun;

        public void Drop(Vector3 startPos, Vector3 endPos, double number)
        {
            transform.SetParent(null, true);
            largeNumber = number;
            canPickUp = false;
            transform.position = startPos;
            transform.TweenKill();
            transform.TweenJump(endPos, 1.5f, 3, 1f).OnComplete(() => canPickUp = true);
        }

        protected override void Update()
        {
            var gm = GameplayManager.Instance;
            // Items are picked up once the run is over: until then there is no one to look for.
            if (GameplayManager.Run || gm == null || gm.playersList.Count == 0 || !canPickUp) return;
            var closest = gm.GetClosestPlayer(transform.position);
            if (closest != null && CanPickUp(closest.transform.position)) PickUp();
        }

        public bool CanPickUp(Vector3 target) =>
            isInRun || Vector3.DistanceSquared(transform.position, target) < PickUpDistanceSq;

        public void PickUp()
        {
            canPickUp = false;
            var gm = GameplayManager.Instance;
            var closest = gm != null ? gm.GetClosestPlayer(transform.position) : null;
            Vector3 to = closest != null ? closest.transform.position : transform.position;
            transform.TweenKill();
            transform.TweenMove(to, 0.25f).SetEase(Ease.InQuad).OnComplete(Collected);
        }

        void Collected()
        {
            if (this == null) return;
            if (effectUITemplate != null)
            {
                var label = ObjectPool.Get<PickupItemEffectUI>(effectUITemplate.gameObject.name);
                if (label == null) label = Instantiate(effectUITemplate.gameObject).GetComponent<PickupItemEffectUI>();
                if (label != null)
                {
                    label.gameObject.SetActive(true);
                    label.Show(transform.position + new Vector3(0, 3, 0), FormatAmount(largeNumber));
                }
            }
            EffectManager.Instance?.SpawnCoinSound(transform.position);
            DataManager.Instance.AddGold((int)Math.Truncate(largeNumber));
            ObjectPool.Set(poolName, this);
            gameObject.SetActive(false);
        }

        /// <summary>Plain decimal; a whole value has no decimal point.</summary>
        public static string FormatAmount(double value) => value.ToString("0.################", CultureInfo.InvariantCulture);
    }
}
