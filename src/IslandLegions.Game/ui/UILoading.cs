using System.Collections;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.managers;

namespace tumbark.ui
{
    /// <summary>
    /// The level loader every level start passes: loads "gameplay" (or "gameplay_canon" for a bonus
    /// level) in the background while its bar fills over 4 seconds, then lets the level in.
    /// </summary>
    public class UILoading : Behaviour
    {
        public const string GameplayScene = "gameplay";
        public const string CanonScene = "gameplay_canon";
        public const float BarSeconds = 4f;

        public Image imgProgressBar;
        public AsyncOperation async;
        public float curValue;
        public float preValue;

        static readonly WaitForSeconds BarWait = new(BarSeconds);

        public float RunTweenValue
        {
            get => curValue;
            set
            {
                curValue = value;
                if (imgProgressBar != null) imgProgressBar.fillAmount = value;
                if (curValue >= preValue) preValue = curValue;
            }
        }

        /// <summary>The scene a level start opens for a bonus-level value of the save record.</summary>
        public static string SceneFor(int currentBonusLevel) => currentBonusLevel == -1 ? GameplayScene : CanonScene;

        protected override void Start() => StartCoroutine(Load());

        IEnumerator Load()
        {
            yield return null;
            int b = DataManager.Instance != null ? DataManager.Instance.userData.CurrentBonusLevel : -1;
            if (imgProgressBar != null) imgProgressBar.fillAmount = 0f;
            curValue = 0f;
            async = SceneManager.LoadSceneAsync(SceneFor(b));
            async.allowSceneActivation = false;
            Tweens.To(() => RunTweenValue, v => RunTweenValue = v, 1f, BarSeconds).SetTarget(this);
            yield return BarWait;
            async.allowSceneActivation = true;
        }
    }
}
