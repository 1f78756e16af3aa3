using IslandLegions.Engine;
using tumbark.controller;

namespace Vantor
{
    /// <summary>
    /// The colours of a built figure: each part's role, the figure's own palette and the one it wears while
    /// serving an enemy (unit models are shared by the army and the enemies).
    /// </summary>
    public sealed class FigurePaint : Behaviour
    {
        public List<MeshRenderer> renderers = new();
        public List<FigureRole> roles = new();
        FigurePalette _own;
        FigurePalette _enemy;
        FigurePalette _current;

        public FigurePalette palette => _current;

        internal void Record(MeshRenderer r, FigureRole role)
        {
            renderers.Add(r);
            roles.Add(role);
        }

        internal void Setup(FigurePalette own, FigurePalette enemy)
        {
            _own = own;
            _enemy = enemy;
            _current = own;
        }

        /// <summary>Wears the enemy palette under an enemy, the figure's own palette under anything else.</summary>
        public void MatchUnit(Controller unit) => Apply(unit is EnemyController && _enemy != null ? _enemy : _own);

        public void Apply(FigurePalette p)
        {
            if (p == null || ReferenceEquals(p, _current)) return;
            _current = p;
            for (int i = 0; i < renderers.Count; i++)
                if (renderers[i] != null) renderers[i].material = p.Material(roles[i]);
        }
    }
}
