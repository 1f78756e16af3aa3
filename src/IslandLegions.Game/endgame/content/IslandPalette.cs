/*
 * Holds an island's colours as text; IslandColours.Of parses them and takes these defaults, from a
 * fresh instance, for a null palette or a colour that fails.
 */
using tumbark.controller;

namespace tumbark.content
{
    /// <summary>The island's colours, as #RRGGBB.</summary>
    [Serializable]
    public class IslandPalette
    {
        public string grass = "#7CCB5B";
        public string cliff = "#B9936B";
        public string water = "#3FA9D6";
        public string path = "#E8E2D6";
        public string wall = "#9C8F80";
        public string board = "#D9C39A";
        public string alive = "#E5483B";
        public string cleared = "#3DDC67";
        public string accent = "#FFC83D";
    }
}
