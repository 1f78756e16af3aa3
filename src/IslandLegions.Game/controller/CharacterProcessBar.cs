using IslandLegions.Engine;

namespace tumbark.controller
{
    /// <summary>Health bar above a unit: shown for 2 seconds after each hit.</summary>
    public class CharacterProcessBar : Behaviour
    {
        public Color playerColor = Color.Hex("#3DDC67");
        public Color enemyColor = Color.Hex("#E5483B");
        public long mHealth;
        public float timeShow = 2f;
        /// <summary>Bar fill fraction shown now, and the bar colour.</summary>
        public float fill = 1f;
        public Color color;
        public bool shown;

        public void Init(long mH, bool isPlayer)
        {
            mHealth = mH;
            SetColor(isPlayer);
            SetValue(mH);
            shown = false;
        }

        public void SetColor(bool isPlayer) => color = isPlayer ? playerColor : enemyColor;

        public void Show(long cH)
        {
            fill = Fraction(cH);
            shown = true;
            timeShow = 2f;
        }

        public void SetValue(long cH) => fill = Fraction(cH);

        float Fraction(long cH) => mHealth > 0 ? Mathf.Clamp01((float)((double)cH / mHealth)) : 0f;

        protected override void LateUpdate()
        {
            timeShow = MathF.Max(0f, timeShow - Time.deltaTime);
            if (timeShow <= 0f && shown) shown = false;
        }
    }
}
