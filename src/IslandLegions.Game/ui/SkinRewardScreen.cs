using System.Collections;
using System.Globalization;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.managers;

namespace tumbark.ui
{
    /// <summary>
    /// Progress toward the next skin: the skin's icon fills from the progress before the level to the
    /// progress now, with a percentage label. Every showing replays the fill from <see cref="from"/>.
    /// </summary>
    public class SkinRewardScreen : Behaviour
    {
        public Image process;
        public Image processBg;
        public Text processText;
        public int id;
        public int from;
        public int to;
        public int max = 1;

        static readonly WaitForSeconds Pause = new(1.5f);

        public void Load(int _id, int _from, int _to, int _max)
        {
            id = _id;
            from = Math.Max(0, _from);
            to = Math.Max(0, _to);
            max = _max;
        }

        protected override void OnEnable() => StartCoroutine(Progress());

        float Steps => Math.Max(1, max);

        IEnumerator Progress()
        {
            var icons = DataManager.Instance?.gameConfig?.iconCharacters;
            if (icons != null && id >= 0 && id < icons.Count)
            {
                var sprite = SpriteLibrary.Get(icons[id]);
                if (processBg != null) processBg.sprite = sprite;
                if (process != null) process.sprite = sprite;
            }
            float shown = from / Steps;
            if (process != null) process.fillAmount = shown;
            ShowPercent(shown);
            yield return Pause;
            float end = to / Steps;
            var img = process;
            if (img != null)
                Tweens.To(() => img.fillAmount, v => img.fillAmount = v, end, 1.5f).SetEase(Ease.Linear).SetTarget(this);
            Tweens.Value(shown, end, 1.5f, ShowPercent).SetEase(Ease.Linear).SetTarget(this);
        }

        void ShowPercent(float value)
        {
            if (processText != null) processText.text = Percent(value);
        }

        /// <summary>A share as a whole percentage: the nearest whole number, a half going to the even one.</summary>
        public static string Percent(float value) =>
            ((int)Math.Round(value * 100.0, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
