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
        public void SpawnFireEffect(Vector3 pos, Quaternion rot) { }
        public void SpawnFireSound(Vector3 pos) { }
        public void SpawnExplosionEffect(Vector3 pos) { }
        public void SpawnExplosionsSound(Vector3 pos) { }
        public void TurnOnRunning() { }
        public void TurnOffRunning() { }
    }
}
