using IslandLegions.Engine;

namespace tumbark.controller
{
    /// <summary>The castle at the end of a castle level: garrison or boss behind a sliding gate.</summary>
    public class CastleArea : Behaviour
    {
        public void UpdateRemainEnemiesCount() { }
        public void PlayEffectWin() { }
    }
}
