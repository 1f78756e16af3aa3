using IslandLegions.Engine;

namespace tumbark.controller
{
    /// <summary>
    /// The root component of a track module. A module placed at z covers [z − <see cref="length"/>, z + <see cref="length"/>].
    /// The capsules of the units standing in it stay off in the template and are switched on on the
    /// first frame, once the track assembly has moved the module into place.
    /// </summary>
    public class TileMap : Behaviour
    {
        /// <summary>Colour of the editor guide line.</summary>
        public Color color_test = new(0f, 0f, 0f, 1f);
        /// <summary>Half of the module's extent along Z.</summary>
        public float length = 16.5f;
        public CharacterController[] characters = System.Array.Empty<CharacterController>();
        /// <summary>Where a key may appear on this module, or null.</summary>
        public Transform keyPosition;

        protected override void Awake()
        {
            characters = GetComponentsInChildren<CharacterController>();
        }

        protected override void Start()
        {
            foreach (var c in characters)
                if (c != null) c.enabled = true;
        }

        /// <summary>Start and end of the editor guide line: 20 units along +X at the module's near edge.</summary>
        public (System.Numerics.Vector3 from, System.Numerics.Vector3 to) GuideLine()
        {
            var p = transform.position;
            var from = new System.Numerics.Vector3(p.X, p.Y, p.Z - length);
            return (from, from + new System.Numerics.Vector3(20f, 0f, 0f));
        }
    }
}
