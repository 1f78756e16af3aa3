using IslandLegions.Engine;
using tumbark.managers;

namespace tumbark.content
{
    /// <summary>An island palette with its colours parsed.</summary>
    public sealed class IslandColours
    {
        public Color grass, cliff, water, path, wall, board, alive, cleared, accent;

        /// <summary>The palette's colours; one that does not parse keeps the default (the validator reports it).</summary>
        public static IslandColours Of(IslandPalette p)
        {
            var d = new IslandPalette();
            p ??= d;
            return new IslandColours
            {
                grass = Parse(p.grass, d.grass), cliff = Parse(p.cliff, d.cliff), water = Parse(p.water, d.water),
                path = Parse(p.path, d.path), wall = Parse(p.wall, d.wall), board = Parse(p.board, d.board),
                alive = Parse(p.alive, d.alive), cleared = Parse(p.cleared, d.cleared), accent = Parse(p.accent, d.accent),
            };
        }

        static Color Parse(string text, string fallback) =>
            text != null && GameConfigLoader.TryColor(text, out var c) ? c : Color.Hex(fallback);

        /// <summary>Lighter (k above 1) or darker, staying opaque.</summary>
        public static Color Shade(Color c, float k) => new(MathF.Min(1f, c.r * k), MathF.Min(1f, c.g * k), MathF.Min(1f, c.b * k), 1f);

        /// <summary>Every field of a palette with its name, for checking.</summary>
        public static IEnumerable<(string name, string value)> Fields(IslandPalette p)
        {
            yield return ("grass", p.grass); yield return ("cliff", p.cliff); yield return ("water", p.water);
            yield return ("path", p.path); yield return ("wall", p.wall); yield return ("board", p.board);
            yield return ("alive", p.alive); yield return ("cleared", p.cleared); yield return ("accent", p.accent);
        }
    }
}
