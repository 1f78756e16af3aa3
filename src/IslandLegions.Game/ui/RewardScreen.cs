/*
 * Runs the key chest on the key count in the save record: each opened box spends one key, and the
 * panel shows either the key or the video and leave buttons depending on what is left. OpenBox and
 * OnReset write the same objects and both finish with ShowLeaveWhenEmpty, which has to come last
 * because it overrides the button they have just set. The video callback in OnClick_GetKeys
 * refills the keys, then redraws or leaves. Leaving loads scene 1.
 */
using System.Collections;
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.managers;

namespace tumbark.ui
{
    /// <summary>
    /// The key chest, opened with 3 keys after a result: every box tapped costs a key and pays gold. Out
    /// of keys, a video brings 2 more while closed boxes remain; leaving starts the next level.
    /// </summary>
    public class RewardScreen : Behaviour
    {
        public static RewardScreen Instance;

        public Transform popup;
        public List<BoxItem> items = new();
        public GameObject key;
        public List<Image> keys = new();
        public ScaleOnEnable btns;
        public GameObject nothanks;

        /// <summary>
        /// Gap between boxes at the first showing: the fourth box appears about 0.45 s after the
        /// first.
        /// </summary>
        static readonly WaitForSeconds BoxGap = new(0.15f);
        bool _shownOnce;
        /// <summary>
        /// Set by OnClick_Close and not cleared, so a second tap neither loads the scene again nor
        /// starts a video.
        /// </summary>
        bool _leaving;

        static RewardScreen() => EngineRuntime.Resetting += () => Instance = null;

        protected override void Awake()
        {
            Instance = this;
            if (popup != null) popup.localScale = new Vector3(0.7f);
        }

        protected override void OnDestroy()
        {
            // A newer screen may already have registered itself; its reference must survive the
            // late destruction of this one.
            if (Instance == this) Instance = null;
        }

        protected override void OnEnable()
        {
            if (_shownOnce) return;
            _shownOnce = true;
            StartCoroutine(FirstShow());
        }

        IEnumerator FirstShow()
        {
            popup?.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBounce);
            key?.SetActive(true);
            btns?.gameObject.SetActive(false);
            nothanks?.SetActive(false);
            foreach (var box in items)
            {
                if (box == null) continue;
                box.gameObject.SetActive(true);
                yield return BoxGap;
            }
        }

        static DataManager.UserData User => DataManager.Instance?.userData;

        public bool CanOpen() => User != null && User.CurrentKeys > 0;

        /// <summary>Spends the key of a box just opened.</summary>
        public void OpenBox()
        {
            var u = User;
            if (u == null || u.CurrentKeys <= 0) return;
            u.CurrentKeys -= 1;
            DataManager.Instance.SaveUserData();
            // The lowered count is the index of the icon just spent: going from 3 keys to 2
            // darkens keys[2]. The bound covers a count larger than the icon list.
            if (u.CurrentKeys < keys.Count && keys[u.CurrentKeys] != null) keys[u.CurrentKeys].gameObject.SetActive(false);
            if (u.CurrentKeys == 0)
            {
                btns?.gameObject.SetActive(true);
                key?.SetActive(false);
                nothanks?.SetActive(true);
            }
            ShowLeaveWhenEmpty();
            // The top bar reads the saved record, so it is refreshed after the count has changed.
            UIManager.Instance?.topbarIngame?.UpdateKeys();
        }

        /// <summary>Buttons and key icons from the key count.</summary>
        public void OnReset()
        {
            var u = User;
            if (u == null) return;
            bool hasKeys = u.CurrentKeys != 0;
            btns?.gameObject.SetActive(!hasKeys);
            key?.SetActive(hasKeys);
            nothanks?.SetActive(!hasKeys);
            for (int i = 0; i < keys.Count; i++)
                if (keys[i] != null) keys[i].gameObject.SetActive(i < u.CurrentKeys);
            ShowLeaveWhenEmpty();
            UIManager.Instance?.topbarIngame?.UpdateKeys();
        }

        // With every box open there is nothing a key could buy: the way out shows whatever the keys.
        void ShowLeaveWhenEmpty()
        {
            if (!IsCleanAllBoxs()) return;
            nothanks?.SetActive(true);
            btns?.gameObject.SetActive(false);
        }

        public bool IsCleanAllBoxs()
        {
            // Missing entries count as opened, and an empty list is clean.
            foreach (var box in items)
                if (box != null && !box.Opened) return false;
            return true;
        }

        public void OnClick_GetKeys()
        {
            if (_leaving) return;
            Analytics.LogEvent("rw_get_key");
            AdsController.instance?.ShowReward(() =>
            {
                // The callback runs later, so the record and this screen are checked again then.
                var data = DataManager.Instance;
                if (data == null || this == null) return;
                // Sets the count, not adds to it: 1 key held becomes 2, not 3.
                data.userData.CurrentKeys = 2;
                data.SaveUserData();
                if (IsCleanAllBoxs()) OnClick_Close();
                else OnReset();
            }, "");
        }

        public void OnClick_Close()
        {
            if (_leaving) return;
            _leaving = true;
            SceneManager.LoadScene(1);
        }
    }
}
