using System.Numerics;
using IslandLegions.Engine;

namespace tumbark.managers
{
    /// <summary>The one entry point for every visual effect and sound.</summary>
    public class EffectManager : Behaviour
    {
        public static EffectManager Instance;

        public void SpawnJumpEffect(Vector3 pos) { }
        public void SpawnFootStepEffect(Vector3 pos) { }
        public void SpawnUpgradeCharacterEffect(Vector3 pos) { }
        public void TurnOnRunning() { }
        public void TurnOffRunning() { }
        public void SpawnHitEffect(Vector3 pos) { }
        public void SpawnHitSound(Vector3 pos) { }
        public void SpawnDeathSound(Vector3 pos) { }
        public void SpawnCharacterVoiceSound(Vector3 pos, int id) { }
        public void SpawnEnemyBloodEffect(Vector3 pos, Color color) { }
    }
}
