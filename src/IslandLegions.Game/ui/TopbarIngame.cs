/*
 * Shows the save record's level, gold and keys, and the progress of the run. Enabling the bar
 * redraws it and subscribes to gold changes, and disabling it unsubscribes; key changes arrive
 * through direct calls to UpdateKeys. The progress object is hidden on each enable, so whoever
 * wants it visible must activate it afterwards.
 */
using System.Globalization;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.managers;

namespace tumbark.ui
{
    /// <summary>The in-run top bar: level, gold, the keys held and the track progress.</summary>
    public class TopbarIngame : Behaviour
    {
        public Text levelText;
        public Text goldText;
        public Image[] keys = Array.Empty<Image>();
        public Image process;
        public GameObject processObj;

        Action<int> _goldListener;

        protected override void Awake() => _goldListener = UpdateGoldFunc;

        protected override void OnEnable()
        {
            if (processObj != null) processObj.SetActive(false);
            if (process != null) process.fillAmount = 0f;
            var data = DataManager.Instance;
            if (data == null) return;
            // The stored level counts from zero: 0 reads as LEVEL. 1.
            if (levelText != null) levelText.text = "LEVEL. " + (data.userData.CurrentLevel + 1).ToString(CultureInfo.InvariantCulture);
            UpdateKeys();
            // Removing first keeps a single subscription; removing an absent handler does nothing.
            data.UpdateGoldCallback -= _goldListener;
            data.UpdateGoldCallback += _goldListener;
        }

        protected override void OnDisable()
        {
            var data = DataManager.Instance;
            if (data != null) data.UpdateGoldCallback -= _goldListener;
        }

        public void UpdateGoldFunc(int gold)
        {
            if (goldText != null) goldText.text = gold.ToString(CultureInfo.InvariantCulture);
        }

        /// <summary>Gold label and key icons from the record: the first min(icons, keys) icons are lit.</summary>
        public void UpdateKeys()
        {
            var data = DataManager.Instance;
            if (data == null) return;
            UpdateGoldFunc(data.userData.Gold);
            if (keys == null) return;
            foreach (var k in keys) if (k != null) k.gameObject.SetActive(false);
            // With 3 icons and 5 keys, 3 light up; a count of zero or less lights none.
            int n = Math.Min(keys.Length, data.userData.CurrentKeys);
            for (int i = 0; i < n; i++) if (keys[i] != null) keys[i].gameObject.SetActive(true);
        }

        /// <summary>Track progress; the bar only moves forward within a run.</summary>
        public void UpdateProcess(float _process)
        {
            if (process == null || float.IsNaN(_process)) return;
            // A report of 0.4 after 0.6 leaves the bar at 0.6; OnEnable is what returns it to
            // zero.
            process.fillAmount = MathF.Max(process.fillAmount, _process);
        }

        public void TurnOffProcess()
        {
            if (processObj != null) processObj.SetActive(false);
        }
    }
}
