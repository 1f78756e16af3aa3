/*
 * Runs one chest box from closed to opened. Start puts it in the closed look, and Open asks the
 * shared RewardScreen for permission, draws the gold, updates the visuals, credits the amount and
 * reports back to the screen. A box opens at most once, because opened is not cleared again after
 * Start.
 */
using System.Globalization;
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.managers;

namespace tumbark.ui
{
    /// <summary>One box of the key chest: a tap with a key left opens it and pays a random amount of gold.</summary>
    public class BoxItem : Behaviour
    {
        public Animator anim;
        public GameObject reward;
        public Text rewardText;
        public Image icon;
        public Sprite close;
        public Sprite open;
        public bool opened;

        public bool Opened => opened;

        protected override void Start()
        {
            opened = false;
            if (icon != null) icon.sprite = close;
            // Half size is the starting point for the tween in Open, which grows the reward to
            // full size.
            if (reward != null) reward.transform.localScale = new Vector3(0.5f);
        }

        public void Open()
        {
            var screen = RewardScreen.Instance;
            if (opened || screen == null || !screen.CanOpen()) return;
            if (anim != null) anim.enabled = false;
            // Set before the payout, so another tap returns at the check above.
            opened = true;
            // Drawn once so the text and the credited gold agree; a draw of 70 fails the < 70 case
            // and pays 150.
            int gold = GetRandGold();
            if (rewardText != null) rewardText.text = "+" + gold.ToString(CultureInfo.InvariantCulture);
            if (icon != null) icon.sprite = open;
            if (reward != null)
            {
                reward.SetActive(true);
                reward.transform.TweenScale(Vector3.One, 0.3f);
            }
            DataManager.Instance?.AddGold(gold);
            screen.OpenBox();
            var cam = Camera.main;
            EffectManager.Instance?.SpawnOpenBoxSound(cam != null ? cam.transform.position : Vector3.Zero);
        }

        /// <summary>Gold for one box: 50 (49 %), 100 (20 %), 150 (10 %), 200 (10 %), 250 (7 %), 400 (4 %).</summary>
        public int GetRandGold() => GoldFor(Rand.Range(1, 101));

        /// <summary>The payout of a draw <paramref name="r"/> from 1 to 100.</summary>
        public static int GoldFor(int r) => r switch
        {
            < 50 => 50,
            < 70 => 100,
            < 80 => 150,
            < 90 => 200,
            < 97 => 250,
            _ => 400,
        };
    }
}
