using tumbark.controller;

namespace tumbark.content
{
    /// <summary>One island as written in <c>content/islands/&lt;name&gt;.json</c>.</summary>
    [Serializable]
    public class IslandData
    {
        /// <summary>Must equal the island's place in gameConfig.json "moduleCastles".</summary>
        public int endgameID = -1;
        public string title = "";
        public IslandPalette palette = new();
        public List<IslandProp> props = new();
        public int boardRows = 5;
        public int boardColumns = 5;
        /// <summary>Distance between the army's points when it forms up.</summary>
        public float formationSpread = 1.2f;
        public List<IslandPlatformData> platforms = new();
    }
}
