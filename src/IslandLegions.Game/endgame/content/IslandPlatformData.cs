using tumbark.controller;

namespace tumbark.content
{
    /// <summary>One platform: its garrison and how it is laid out.</summary>
    [Serializable]
    public class IslandPlatformData
    {
        public List<EndgamePlatform.EnemyConfig> enemies = new();
        public List<EndgamePlatform.EnemyConfig> bosses = new();
        public float spread = 1.4f;
        public bool hollow;
        public float nthOffset;
        public float noise;
    }
}
