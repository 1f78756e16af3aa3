using System.Numerics;
using IslandLegions.Engine;
using tumbark.managers;

namespace tumbark.controller
{
    /// <summary>
    /// One arithmetic gate of a pair. When a running unit enters it, the army's size becomes the gate's
    /// operation applied to the number of registered units, the other gate of the pair closes and this
    /// one is used up.
    /// </summary>
    public class GateController : Behaviour
    {
        public enum Type
        {
            Add = 0,
            Sub = 1,
            Mul = 2,
            Div = 3,
        }

        public static readonly Color Green = new(0f, 1f, 0f, 1f);
        public static readonly Color Red = new(1f, 0f, 0f, 1f);

        public Type type;
        public int number;
        public TextMesh3D textMesh;
        public BoxCollider secondGate;
        public ParticleEmitter[] particles = System.Array.Empty<ParticleEmitter>();
        /// <summary>Colour of the flash when the gate is taken (the panel's colour).</summary>
        public Color flashColor = Color.white;

        protected override void OnEnable()
        {
            string symbol = Symbol(type);
            if (symbol == null) return;
            if (textMesh != null) textMesh.text = symbol + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (type is Type.Add or Type.Mul) GreenColor();
            else RedColor();
        }

        /// <summary>The label's symbol, or null for a type outside the four operations.</summary>
        public static string Symbol(Type t) => t switch
        {
            Type.Add => "+",
            Type.Sub => "-",
            Type.Mul => "x",
            Type.Div => "÷",
            _ => null,
        };

        /// <summary>The army's size after <paramref name="n"/> units pass a gate; a type outside the four leaves it.</summary>
        public static int Apply(Type t, int number, int n) => t switch
        {
            Type.Add => n + number,
            Type.Sub => Math.Max(0, n - number),
            Type.Mul => n * number,
            Type.Div => number == 0 ? 0 : n / number,
            _ => n,
        };

        /// <summary>Applies the gate once: closes its partner, resizes the army and goes away.</summary>
        public void Action()
        {
            var fx = EffectManager.Instance;
            var data = DataManager.Instance;
            fx?.SpawnCollectedSound(transform.position);
            if (data != null) fx?.SpawnCharacterVoiceSound(transform.position, data.userData.CurrentSkinId);
            if (secondGate != null) secondGate.enabled = false;
            var gm = GameplayManager.Instance;
            int n = gm != null ? gm.playersList.Count : 0;
            int size = Apply(type, number, n);
            Flash();
            gm?.CheckPlayerGate(size);
            gameObject.SetActive(false);
        }

        public void GreenColor() => Tint(Green);

        public void RedColor() => Tint(Red);

        void Tint(Color c)
        {
            if (particles == null || particles.Length == 0 || particles[0] == null) return;
            particles[0].startColor = c;
            particles[0].Play();
        }

        /// <summary>A burst in the panel's colour where the gate stood; it outlives the gate by a moment.</summary>
        void Flash()
        {
            if (gameObject.isTemplate) return;
            var go = new GameObject("GateFlash");
            go.transform.position = transform.position + new Vector3(0f, 1.5f, 0f);
            var e = go.AddComponent<ParticleEmitter>();
            e.playOnAwake = false;
            e.startColor = flashColor;
            e.endTint = Color.white;
            e.startLifetime = 0.6f;
            e.startSpeed = 8f;
            e.speedVariation = 3f;
            e.spreadAngle = 80f;
            e.emitAxis = new Vector3(0f, 0.3f, -1f);
            e.startSize = 0.6f;
            e.endSize = 0.1f;
            e.gravity = 6f;
            e.maxParticles = 80;
            e.shapeRadius = 1.2f;
            e.Emit(70);
            Destroy(go, 1f);
        }
    }
}
