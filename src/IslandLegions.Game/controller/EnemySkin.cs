using IslandLegions.Engine;

namespace tumbark.controller
{
    /// <summary>
    /// Marks a unit model dressed as an enemy: the model's main body material (the one most of its
    /// parts share) is swapped for the enemy red, so enemies wear the same figures as the army in red.
    /// </summary>
    public class EnemySkin : Behaviour
    {
        public static readonly Material Body = new(Color.Hex("#E5483B"), "enemy_body");

        /// <summary>Dresses the model once; a model already dressed is left as it is.</summary>
        public static void Apply(GameObject model)
        {
            if (model == null || model.GetComponent<EnemySkin>() != null) return;
            var renderers = model.GetComponentsInChildren<MeshRenderer>(true);
            Material main = null;
            int best = 0;
            var counts = new Dictionary<Material, int>();
            foreach (var r in renderers)
            {
                if (r.material == null) continue;
                counts.TryGetValue(r.material, out int n);
                counts[r.material] = ++n;
                if (n > best) { best = n; main = r.material; }
            }
            if (main != null)
                foreach (var r in renderers)
                    if (r.material == main) r.material = Body;
            model.AddComponent<EnemySkin>();
        }
    }
}
