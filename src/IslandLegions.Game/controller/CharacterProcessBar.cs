using IslandLegions.Engine;

namespace tumbark.controller
{
    /// <summary>Health bar above a unit.</summary>
    public class CharacterProcessBar : Behaviour
    {
        public long mHealth;
        public float timeShow = 2f;
        /// <summary>Fill fraction shown now.</summary>
        public float fill = 1f;
        public bool isPlayer;
        public bool shown;

        public void Init(long mH, bool isPlayer)
        {
            mHealth = mH;
            SetColor(isPlayer);
            SetValue(mH);
            shown = false;
        }

        public void SetColor(bool isPlayer) => this.isPlayer = isPlayer;

        public void Show(long cH)
        {
            fill = Fraction(cH);
            shown = true;
            timeShow = 2f;
        }

        public void SetValue(long cH) => fill = Fraction(cH);

        float Fraction(long cH) => mHealth > 0 ? (float)cH / mHealth : 0f;
    }
}
