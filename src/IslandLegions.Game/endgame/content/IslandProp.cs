using tumbark.controller;

namespace tumbark.content
{
    /// <summary>Decoration scattered beside the platforms: <see cref="kind"/> is one of <see cref="IslandProps.Kinds"/>.</summary>
    [Serializable]
    public class IslandProp
    {
        public string kind = "";
        public int count;
        public int seed;
        public string color = "";
    }
}
