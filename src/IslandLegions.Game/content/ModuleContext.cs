using IslandLegions.Engine;
using tumbark.controller;
using tumbark.managers;
using tumbark.util;

namespace tumbark.content
{
    /// <summary>What an item builder works on: the module being built and where its problems go.</summary>
    public sealed class ModuleContext
    {
        public GameObject root { get; }
        public TileMap tileMap { get; }
        public GameConfig config { get; }
        /// <summary>Path of the module's file inside content/.</summary>
        public string file { get; }
        public string contentDir { get; }
        readonly List<ContentProblem> _problems;
        internal int itemIndex = -1;

        public ModuleContext(GameObject root, TileMap tileMap, GameConfig config, string file, string contentDir, List<ContentProblem> problems)
        {
            this.root = root;
            this.tileMap = tileMap;
            this.config = config;
            this.file = file;
            this.contentDir = contentDir;
            _problems = problems;
        }

        public float length => tileMap.length;

        /// <summary>Reports a problem with the current item (or the module when no item is being built).</summary>
        public void Problem(string message, string field = null)
        {
            string place = itemIndex >= 0 ? $"items[{itemIndex}]" + (field != null ? "." + field : "") : field;
            _problems.Add(new ContentProblem(file, message, field: place));
        }

        /// <summary>A new child of the module (or of <paramref name="parent"/>) at a local position.</summary>
        public GameObject Child(string name, System.Numerics.Vector3 localPosition, Transform parent = null)
        {
            var go = GameObject.CreateTemplate(name);
            go.transform.SetParent(parent ?? root.transform, false);
            go.transform.localPosition = localPosition;
            return go;
        }
    }
}
