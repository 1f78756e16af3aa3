using IslandLegions.Engine;

namespace Vantor
{
    /// <summary>
    /// The flat colours of one figure, one per <see cref="FigureRole"/>, with a shared material per role
    /// (figures of the same palette batch together). Palettes are immutable once made.
    /// </summary>
    public sealed class FigurePalette
    {
        public static readonly Color EnemyRed = Color.Hex("#E5483B");
        public static readonly Color BossRed = Color.Hex("#A82A22");
        static readonly Color Silver = Color.Hex("#D3DCE6");
        static readonly Color GoldColor = Color.Hex("#FFC83D");
        static readonly Color Ink = Color.Hex("#1B1F2A");
        static readonly Color Ivory = Color.Hex("#F4EEDC");

        readonly Material[] _materials;

        public string name { get; }

        public FigurePalette(string name, Color body, Color trim, Color metal, Color cape, Color plume, Color gem)
        {
            this.name = name;
            var c = new Color[12];
            c[(int)FigureRole.Body] = body;
            c[(int)FigureRole.Legs] = Shade(body, 0.72f);
            c[(int)FigureRole.Head] = Color.Lerp(body, Color.white, 0.22f);
            c[(int)FigureRole.Trim] = trim;
            c[(int)FigureRole.Metal] = metal;
            c[(int)FigureRole.Gold] = GoldColor;
            c[(int)FigureRole.Dark] = Ink;
            c[(int)FigureRole.Shine] = Color.white;
            c[(int)FigureRole.Cape] = cape;
            c[(int)FigureRole.Plume] = plume;
            c[(int)FigureRole.Horn] = Ivory;
            c[(int)FigureRole.Gem] = gem;
            _materials = new Material[c.Length];
            for (int i = 0; i < c.Length; i++) _materials[i] = new Material(c[i], $"{name}_{(FigureRole)i}");
        }

        public Color this[FigureRole role] => _materials[(int)role].color;

        public Material Material(FigureRole role) => _materials[(int)role];

        /// <summary>An army unit of the given colour (<c>playerColors[id]</c>).</summary>
        public static FigurePalette Player(Color body, string name = null) =>
            new(name ?? "player_" + body.ToHex(), body, Color.Hex("#FFFFFF"), Silver, Shade(body, 0.55f), Color.Hex("#FFFFFF"), Color.Hex("#E5483B"));

        /// <summary>An enemy soldier of a level: the red family, a shade deeper for higher levels.</summary>
        public static FigurePalette Enemy(int level)
        {
            float k = Mathf.Clamp01(level / 15f);
            var body = Color.Lerp(EnemyRed, Color.Hex("#C93A2E"), k);
            return new FigurePalette("enemy_" + level, body, Color.Hex("#5A1E19"), Color.Hex("#8C929B"), Shade(body, 0.5f), Color.Hex("#2B2B2B"), Color.Hex("#7CFF6B"));
        }

        /// <summary>A boss: darker red with gold trim and gold armour.</summary>
        public static FigurePalette Boss(string name = "boss") =>
            new(name, BossRed, GoldColor, GoldColor, Color.Hex("#5E1512"), Color.Hex("#1E1E1E"), Color.Hex("#7CFF6B"));

        static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
    }
}
