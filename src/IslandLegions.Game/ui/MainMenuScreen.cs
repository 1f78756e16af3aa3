/*
 * Runs the menu shown before a run, keeping its labels in step with the saved player data.
 * Enabling the screen fades it in, subscribes to gold changes, pushes the current balance to the
 * listeners and redraws the upgrades; disabling it unsubscribes. An upgrade click goes through
 * Buy, which either upgrades at once for gold or waits for a rewarded video, and both routes end
 * in Celebrate, which plays the effects and redraws the prices. The data manager owns the values,
 * and this class looks it up on each use and does nothing with the data when it is absent.
 */
using System.Globalization;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.managers;

namespace tumbark.ui
{
    /// <summary>
    /// The screen before each run: level, gold, the three upgrades (bought with gold, or with a video when
    /// the gold is short), the settings button and, in developer runs, a test panel to jump to a level and skin.
    /// </summary>
    public partial class MainMenuScreen : Behaviour
    {
        public CanvasGroup canvasGroup;
        public Text currentLevel;
        public Text currentGold;
        public UpgradeItem atkUpgrade = new();
        public UpgradeItem defendUpgrade = new();
        public UpgradeItem goldUpgrade = new();
        public InputField mainNumberInput;
        public InputField levelInput;
        /// <summary>The test panel; shown only when the game runs with --dev.</summary>
        public GameObject testPanel;

        /// <summary>
        /// Kept in a field so that subscribing and unsubscribing use the same delegate; Awake fills
        /// it before OnEnable needs it.
        /// </summary>
        Action<int> _goldListener;

        protected override void Awake() => _goldListener = UpdateGoldFunc;

        protected override void OnEnable()
        {
            if (canvasGroup != null)
            {
                var g = canvasGroup;
                // Stops a fade still running from an earlier showing, or two tweens would write
                // the same alpha. Kill finds it through the SetTarget tag below.
                Tweens.Kill(g);
                g.alpha = 0f;
                Tweens.To(() => g.alpha, a => g.alpha = a, 1f, 2f).SetTarget(g);
            }
            if (testPanel != null) testPanel.SetActive(GameEntry.options.dev);
            var data = DataManager.Instance;
            if (data == null) return;
            // The stored level counts from 0, so a stored 0 reads "LEVEL. 1".
            if (currentLevel != null) currentLevel.text = "LEVEL. " + Num(data.userData.CurrentLevel + 1);
            // Removing first keeps a single subscription even if this runs twice in a row;
            // removing an absent delegate does nothing.
            data.UpdateGoldCallback -= _goldListener;
            data.UpdateGoldCallback += _goldListener;
            // Every gold label listening hears the balance once; one that fails does not stop the others.
            if (data.UpdateGoldCallback != null)
                foreach (Action<int> label in data.UpdateGoldCallback.GetInvocationList())
                {
                    try { label(data.userData.Gold); }
                    catch (Exception e) { Debug.LogError($"Main menu: a gold label failed: {e}"); }
                }
            CheckUpgradeState();
        }

        protected override void OnDisable()
        {
            var data = DataManager.Instance;
            // A disabled menu misses later gold changes; the next OnEnable catches up by sending
            // out the balance again.
            if (data != null) data.UpdateGoldCallback -= _goldListener;
        }

        public void UpdateGoldFunc(int gold)
        {
            if (currentGold != null) currentGold.text = Num(gold);
        }

        /// <summary>
        /// Redraws all three widgets together because they are measured against one balance: with
        /// 100 gold, a price of 80 shows the gold face and a price of 120 the video face.
        /// </summary>
        public void CheckUpgradeState()
        {
            var u = DataManager.Instance?.userData;
            if (u == null) return;
            Show(atkUpgrade, u.Attack, u.AttackRequired, u.Gold);
            Show(defendUpgrade, u.Defend, u.DefendRequired, u.Gold);
            Show(goldUpgrade, u.GoldIncrease, u.GoldRequired, u.Gold);
        }

        static void Show(UpgradeItem item, int level, int price, int gold)
        {
            if (item == null) return;
            // Gold equal to the price is enough. This must agree with the >= tests in the click
            // handlers, or a button would show one way of paying and use the other.
            bool shortOfGold = gold < price;
            item.upgradeIcon?.SetActive(!shortOfGold);
            item.goldUpgrade?.SetActive(!shortOfGold);
            item.videoUpgrade?.SetActive(shortOfGold);
            if (item.lv != null) item.lv.text = "Level " + Num(level + 1);
            if (item.coin != null) item.coin.text = Num(price);
        }

        public void OnClick_Setting() => UIManager.Instance?.OpenSetting();

        public void OnClick_UpgradeAtk() => Buy(u => u.Gold >= u.AttackRequired, UpgradeAtk, "rw_upgrade_attack");
        public void OnClick_UpgradeDef() => Buy(u => u.Gold >= u.DefendRequired, UpgradeDef, "rw_upgrade_hp");
        public void OnClick_UpgradeGold() => Buy(u => u.Gold >= u.GoldRequired, UpgradeGold, "rw_upgrade_incom");

        /// <summary>
        /// Decides at the moment of the click, from live data and not from the face shown. The flag
        /// given to upgrade is false when gold pays and true when the video does; in the video case
        /// the upgrade runs only from the reward callback, so without an ads controller nothing is
        /// upgraded.
        /// </summary>
        void Buy(Func<DataManager.UserData, bool> canPay, Action<bool> upgrade, string videoEvent)
        {
            var data = DataManager.Instance;
            if (data == null) return;
            if (canPay(data.userData))
            {
                upgrade(false);
                return;
            }
            Analytics.LogEvent(videoEvent);
            AdsController.instance?.ShowReward(() => upgrade(true), "");
        }

        public void UpgradeAtk(bool free)
        {
            // Looked up again because this may run from the video callback, well after the click.
            var data = DataManager.Instance;
            if (data == null) return;
            bool ok = data.UpgradeAttack(free);
            // The animation number is 2 when the upgrade went through and 0 when it did not;
            // defend passes 1 for success.
            Celebrate(atkUpgrade, ok ? 2 : 0);
            if (data.userData.tut) UIManager.Instance?.OffTut();
        }

        public void UpgradeDef(bool free)
        {
            var data = DataManager.Instance;
            if (data == null) return;
            bool ok = data.UpgradeDefend(free);
            Celebrate(defendUpgrade, ok ? 1 : 0);
        }

        public void UpgradeGold(bool free)
        {
            var data = DataManager.Instance;
            if (data == null) return;
            bool ok = data.UpgradeGold(free);
            Celebrate(goldUpgrade, ok ? 2 : 0);
        }

        void Celebrate(UpgradeItem item, int animation)
        {
            var fx = EffectManager.Instance;
            if (fx != null && item?.btn != null)
            {
                fx.SpawnUpgradeEffect(item.btn.transform.position, item.btn.transform);
                fx.SpawnUpgradeSound();
            }
            GameplayManager.Instance?.PlayerUpgrade(animation);
            // Comes after the data has changed, so the new level, price and affordability show at
            // once.
            CheckUpgradeState();
        }

        /// <summary>
        /// Test panel: jumps to the typed skin and level (0-based) and restarts the level. A field that is
        /// not a whole number, a level below 0 or a skin with no character stops it with nothing saved.
        /// </summary>
        public void OnClick_SelectLevel()
        {
            var data = DataManager.Instance;
            if (data == null) return;
            string skinText = mainNumberInput != null ? mainNumberInput.text.Trim() : "";
            string levelText = levelInput != null ? levelInput.text.Trim() : "";
            // Null means the field was left blank, and that value then stays as it is.
            int? skin = null, level = null;
            if (skinText.Length > 0)
            {
                // The skin must be a valid index in both lists: with 10 characters and 8 main
                // characters, 7 is the highest accepted.
                if (!int.TryParse(skinText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) ||
                    s < 0 || s >= data.gameConfig.characters.Count || s >= data.gameConfig.mainCharacters.Count)
                {
                    Debug.LogWarning($"Test panel: '{skinText}' is not a skin with a character; nothing changed.");
                    return;
                }
                skin = s;
            }
            if (levelText.Length > 0)
            {
                if (!int.TryParse(levelText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int l) || l < 0)
                {
                    Debug.LogWarning($"Test panel: '{levelText}' is not a level index of 0 or more; nothing changed.");
                    return;
                }
                level = l;
            }
            // Written only after both fields have passed, so skin "3" with level "x" changes
            // neither. Two blank fields still save and reload.
            if (skin is int sk) data.userData.CurrentSkinId = sk;
            if (level is int lv) data.userData.CurrentLevel = lv;
            data.SaveUserData();
            SceneManager.LoadScene(1);
        }

        /// <summary>
        /// The invariant culture keeps numbers looking the same whatever the system's regional
        /// settings.
        /// </summary>
        static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
    }
}
