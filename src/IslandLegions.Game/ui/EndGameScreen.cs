using System.Collections;
using System.Globalization;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.managers;

namespace tumbark.ui
{
    /// <summary>
    /// The result of a level: a short wait, then the reward popup fades in with the victory or defeat
    /// panel, the gold earned (on a win the income bonus counts into it) and the progress to the next
    /// skin. Continue pays the reward after an interstitial; the video pays it times the multiplier the
    /// rotating selector points at. Leaving advances the level after a win, then opens the key chest
    /// (3 keys) or starts the next level.
    /// </summary>
    public class EndGameScreen : Behaviour
    {
        public int xN_ads = 3;
        public Text rewardTxt;
        public CanvasGroup canvasGroup;
        public GameObject bg;
        public GameObject rewardPopup;
        public GameObject waitPopup;
        public Animator animator;
        public SkinRewardScreen skinReward;
        public GameObject victory;
        public Text adRewardTxt;
        public GameObject bonusGold;
        public RectTransform bonusGoldIcon;
        public GameObject bonusGoldBar;
        public Text bonusGoldText;
        public GameObject lose;
        public static bool isWin;
        public int reward;

        /// <summary>Highest skin id the progress panel is shown for.</summary>
        public const int HighestProgressSkin = 25;

        static readonly WaitForSeconds WaitAfterWin = new(2f), WaitAfterLoss = new(0.5f), OneSecond = new(1f);

        // One exit per showing: a second click must not pay again or advance a second level.
        bool _exited;
        bool _continuePending;

        static EndGameScreen() => EngineRuntime.Resetting += () => isWin = false;

        /// <summary>The popup is up and its values are stored; the buttons act only then.</summary>
        public bool ready { get; private set; }

        public void Show(bool _win, int _reward)
        {
            ready = false;
            _exited = false;
            _continuePending = false;
            StopAllCoroutines();
            bonusGold?.SetActive(false);
            bonusGoldBar?.SetActive(false);
            waitPopup?.SetActive(true);
            bg?.SetActive(false);
            rewardPopup?.SetActive(false);
            lose?.SetActive(false);
            victory?.SetActive(false);
            StartCoroutine(showIter(_win, _reward));
            LoadSkinProgress();
        }

        void LoadSkinProgress()
        {
            var endgame = GameplayManager.Instance != null ? GameplayManager.Instance.endgame : null;
            if (endgame == null || skinReward == null) return;
            var icons = DataManager.Instance?.gameConfig?.iconCharacters;
            int id = endgame.currentId;
            // No panel for skins past the ladder, or for one the catalogue has no icon for.
            if (id > HighestProgressSkin || id < 0 || icons == null || id >= icons.Count)
            {
                skinReward.gameObject.SetActive(false);
                return;
            }
            skinReward.Load(id, endgame.fromIndex, endgame.toIndex, endgame.maxIndex);
            skinReward.gameObject.SetActive(false);
            skinReward.gameObject.SetActive(true);
        }

        IEnumerator showIter(bool win, int rewardAmount)
        {
            yield return win ? WaitAfterWin : WaitAfterLoss;
            if (animator != null)
            {
                animator.Rebind();
                animator.enabled = true;
            }
            waitPopup?.SetActive(false);
            bg?.SetActive(true);
            rewardPopup?.SetActive(true);
            if (canvasGroup != null)
            {
                var g = canvasGroup;
                Tweens.Kill(g);
                g.alpha = 0f;
                Tweens.To(() => g.alpha, a => g.alpha = a, 1f, 1.5f).SetTarget(g);
            }
            isWin = win;
            reward = rewardAmount;
            ready = true;
            if (win) ShowVictory();
            else ShowLose();
        }

        int Bonus => 150 * (DataManager.Instance?.userData.GoldIncrease ?? 0) + 150;

        void ShowVictory()
        {
            victory?.SetActive(true);
            lose?.SetActive(false);
            SetPlus(rewardTxt, reward - Bonus);
            SetPlus(adRewardTxt, reward * xN_ads);
            StartCoroutine(BonusRoutine());
        }

        IEnumerator BonusRoutine()
        {
            yield return OneSecond;
            bonusGold?.SetActive(true);
            int b = Bonus;
            SetPlus(bonusGoldText, b);
            if (bonusGoldIcon != null)
            {
                var bar = bonusGoldBar;
                bonusGoldIcon.transform.TweenLocalMoveX(-115f, 0.5f).OnComplete(() => { if (bar != null) bar.SetActive(true); });
            }
            yield return OneSecond;
            int a = reward - b;
            int full = reward;
            var bonusText = bonusGoldText;
            var rewardText = rewardTxt;
            Tweens.Value(b, 0f, 0.5f, v => SetPlus(bonusText, Whole(v))).SetTarget(this);
            Tweens.Value(a, full, 0.5f, v => SetPlus(rewardText, Whole(v))).SetTarget(this);
        }

        void ShowLose()
        {
            victory?.SetActive(false);
            lose?.SetActive(true);
            SetPlus(rewardTxt, reward);
        }

        /// <summary>The selector animation passes a segment showing multiplier <paramref name="index"/>.</summary>
        public void OnRotateEvent(int index)
        {
            xN_ads = index;
            SetPlus(adRewardTxt, index * reward);
        }

        public void OnClick_Continue()
        {
            if (!ready || _exited || _continuePending) return;
            _continuePending = true;
            int amount = reward;
            var ads = AdsController.instance;
            if (ads != null) ads.ShowInter(() => Exit(amount), "");
            else Exit(amount);
        }

        public void OnClick_Video()
        {
            if (!ready || _exited || _continuePending) return;
            Analytics.LogEvent("rw_x3_money");
            AdsController.instance?.ShowReward(() => Exit(xN_ads * reward), "");
        }

        void Exit(int amount)
        {
            if (_exited || this == null) return;
            _exited = true;
            var data = DataManager.Instance;
            if (data == null) return;
            if (isWin) data.TryUpLevel();
            data.AddGold(amount);
            if (data.userData.CurrentKeys == 3 && UIManager.Instance != null) UIManager.Instance.OnRewardEndgame();
            else SceneManager.LoadScene(1);
        }

        static int Whole(float v) => (int)MathF.Round(v);

        static void SetPlus(Text t, int amount)
        {
            if (t != null) t.text = "+" + amount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
