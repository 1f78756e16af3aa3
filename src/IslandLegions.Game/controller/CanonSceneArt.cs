using System.Numerics;
using IslandLegions.Engine;

namespace tumbark.controller
{
    /// <summary>
    /// The pieces of the cannon scene drawn from simple shapes: the meadow, the field with its lanes and
    /// end line, the enemy camp, the fort and the cannon itself, and the cannon ball template.
    /// The field runs along z towards the fort; enemies walk +z.
    /// </summary>
    public static class CanonSceneArt
    {
        public static readonly Color Grass = Color.Hex("#7CCB5B"), GrassDark = Color.Hex("#6AB84C");
        public static readonly Color Field = Color.Hex("#E8E2D6"), FieldEdge = Color.Hex("#C9BFAE"), LaneMark = Color.Hex("#D8CFBF");
        public static readonly Color Stone = Color.Hex("#B9B2A6"), StoneDark = Color.Hex("#8C857A"), Wood = Color.Hex("#8C6A4B"), WoodDark = Color.Hex("#6B4F37");
        public static readonly Color Iron = Color.Hex("#3A3D45"), Brass = Color.Hex("#FFC83D"), Red = Color.Hex("#E5483B"), RedDark = Color.Hex("#A82A22");
        public static readonly Color Blue = Color.Hex("#2F7CF6"), White = Color.Hex("#FFFFFF"), Water = Color.Hex("#3FA9D6");

        /// <summary>Field extent: x in ±<see cref="FieldHalfWidth"/>, z from <see cref="FieldStartZ"/> to <see cref="FieldEndZ"/> (the end line).</summary>
        public const float FieldHalfWidth = 12.5f, FieldStartZ = -6f, FieldEndZ = 55f;
        /// <summary>The fort's floor height and the z of its front wall.</summary>
        public const float FortFloor = 3f, FortFrontZ = 58f;

        public static GameObject Part(string name, Transform parent, Mesh mesh, Vector3 localPos, Vector3 scale, Color color, Quaternion? rot = null)
        {
            var go = new GameObject(name);
            if (parent != null) go.transform.SetParent(parent, false);
            go.transform.localPosition = localPos;
            go.transform.localScale = scale;
            if (rot.HasValue) go.transform.localRotation = rot.Value;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = new Material(color);
            r.castShadow = true;
            return go;
        }

        static GameObject Solid(string name, Transform parent, Vector3 localPos, Vector3 scale, Color color)
        {
            var go = Part(name, parent, Mesh.Cube, localPos, scale, color);
            go.AddComponent<BoxCollider>();
            return go;
        }

        /// <summary>Meadow, water at the horizon and the walking ground (one solid slab, top at y = 0).</summary>
        public static void Ground(Transform root)
        {
            var water = Part("Water", root, Mesh.Plane, new Vector3(0, -0.6f, 20), new Vector3(400, 1, 400), Water);
            water.GetComponent<MeshRenderer>().castShadow = false;
            var meadow = Solid("Meadow", root, new Vector3(0, -0.5f, 32), new Vector3(70, 1, 110), Grass);
            meadow.GetComponent<MeshRenderer>().castShadow = false;
            for (int i = 0; i < 14; i++)
            {
                float side = i % 2 == 0 ? -1f : 1f;
                float x = side * (16f + (i * 37 % 11));
                float z = -10f + i * 6.3f;
                Tree(root, new Vector3(x, 0, z), 0.8f + (i * 13 % 5) * 0.12f);
            }
        }

        static void Tree(Transform root, Vector3 at, float size)
        {
            var t = new GameObject("Tree");
            t.transform.SetParent(root, false);
            t.transform.localPosition = at;
            t.transform.localScale = new Vector3(size, size, size);
            Part("Trunk", t.transform, Mesh.Cylinder, new Vector3(0, 0.8f, 0), new Vector3(0.5f, 1.6f, 0.5f), WoodDark);
            Part("Crown", t.transform, Mesh.Cone, new Vector3(0, 2.8f, 0), new Vector3(2.6f, 3f, 2.6f), GrassDark);
        }

        /// <summary>The packed-earth field, a dashed mark down every lane of every anchor, and the red end line with its posts.</summary>
        public static void FieldWithLanes(Transform root, IReadOnlyList<Transform> anchors)
        {
            float length = FieldEndZ - FieldStartZ;
            float mid = (FieldStartZ + FieldEndZ) / 2f;
            Part("Field", root, Mesh.Cube, new Vector3(0, 0.01f, mid), new Vector3(FieldHalfWidth * 2, 0.02f, length), Field).GetComponent<MeshRenderer>().castShadow = false;
            foreach (float side in new[] { -1f, 1f })
                Part("FieldEdge", root, Mesh.Cube, new Vector3(side * (FieldHalfWidth + 0.25f), 0.05f, mid), new Vector3(0.5f, 0.1f, length), FieldEdge);
            foreach (var anchor in anchors)
            {
                for (int lane = 0; lane < anchor.childCount && lane < 3; lane++)
                {
                    var p = anchor.GetChild(lane).position;
                    for (float z = p.Z + 2f; z < FieldEndZ - 1f; z += 3f)
                        Part("LaneMark", root, Mesh.Cube, new Vector3(p.X, 0.025f, z), new Vector3(0.22f, 0.02f, 1.4f), LaneMark).GetComponent<MeshRenderer>().castShadow = false;
                }
                Camp(root, anchor.position);
            }
            // The end line: enemies that reach it are lost to the fort's moat.
            Part("EndLine", root, Mesh.Cube, new Vector3(0, 0.03f, FieldEndZ), new Vector3(FieldHalfWidth * 2, 0.04f, 0.7f), Red).GetComponent<MeshRenderer>().castShadow = false;
            for (float x = -FieldHalfWidth; x <= FieldHalfWidth + 0.01f; x += 2.5f)
            {
                Part("EndPost", root, Mesh.Cylinder, new Vector3(x, 0.45f, FieldEndZ + 0.7f), new Vector3(0.25f, 0.9f, 0.25f), Wood);
                Part("EndCap", root, Mesh.Sphere, new Vector3(x, 0.95f, FieldEndZ + 0.7f), new Vector3(0.32f, 0.32f, 0.32f), White);
            }
            Part("EndRope", root, Mesh.Cube, new Vector3(0, 0.75f, FieldEndZ + 0.7f), new Vector3(FieldHalfWidth * 2, 0.08f, 0.08f), RedDark);
        }

        /// <summary>A red tent and two banners behind a wave anchor: where the enemies come from.</summary>
        static void Camp(Transform root, Vector3 at)
        {
            var camp = new GameObject("Camp");
            camp.transform.SetParent(root, false);
            camp.transform.localPosition = new Vector3(at.X, 0, at.Z - 6.5f);
            Part("Tent", camp.transform, Mesh.Cone, new Vector3(0, 1.4f, 0), new Vector3(4.2f, 2.8f, 3.4f), Red);
            Part("TentStripe", camp.transform, Mesh.Cone, new Vector3(0, 2.3f, 0), new Vector3(1.8f, 1.2f, 1.5f), White);
            foreach (float side in new[] { -1f, 1f })
            {
                Part("Pole", camp.transform, Mesh.Cylinder, new Vector3(side * 2.8f, 1.6f, 2.5f), new Vector3(0.12f, 3.2f, 0.12f), WoodDark);
                Part("Banner", camp.transform, Mesh.Cube, new Vector3(side * 2.8f, 2.6f, 2.5f), new Vector3(0.9f, 1.2f, 0.05f), RedDark);
            }
        }

        /// <summary>
        /// The fort behind the end line: a stone platform (floor at <see cref="FortFloor"/>) with a
        /// crenellated front wall, corner towers with blue flags, and a ramp at the back.
        /// </summary>
        public static Transform Fort(Transform root)
        {
            var fort = new GameObject("Fort").transform;
            fort.SetParent(root, false);
            float depth = 14f, front = FortFrontZ, centerZ = front + depth / 2f;
            Solid("Platform", fort, new Vector3(0, FortFloor / 2f, centerZ), new Vector3(16, FortFloor, depth), Stone);
            Part("Floor", fort, Mesh.Cube, new Vector3(0, FortFloor + 0.01f, centerZ), new Vector3(15, 0.04f, depth - 1), Wood).GetComponent<MeshRenderer>().castShadow = false;
            Part("Moat", fort, Mesh.Cube, new Vector3(0, 0.02f, front - 1.3f), new Vector3(FieldHalfWidth * 2 + 6, 0.03f, 1.6f), Water).GetComponent<MeshRenderer>().castShadow = false;
            for (int i = 0; i < 9; i++)
            {
                float x = -7.2f + i * 1.8f;
                Solid("Merlon", fort, new Vector3(x, FortFloor + 0.6f, front + 0.4f), new Vector3(1.1f, 1.2f, 0.8f), StoneDark);
            }
            foreach (float side in new[] { -1f, 1f })
            {
                var towerPos = new Vector3(side * 8.5f, 0, front + 1.5f);
                Solid("Tower", fort, towerPos + new Vector3(0, 3.2f, 0), new Vector3(3.2f, 6.4f, 3.2f), Stone);
                Part("TowerRoof", fort, Mesh.Cone, towerPos + new Vector3(0, 7.6f, 0), new Vector3(4f, 2.4f, 4f), Blue);
                Part("FlagPole", fort, Mesh.Cylinder, towerPos + new Vector3(0, 9.4f, 0), new Vector3(0.1f, 2f, 0.1f), WoodDark);
                Part("Flag", fort, Mesh.Cube, towerPos + new Vector3(side * -0.55f, 9.9f, 0), new Vector3(1f, 0.6f, 0.05f), Blue);
                Solid("SideWall", fort, new Vector3(side * 7.7f, FortFloor + 0.5f, centerZ + 1f), new Vector3(0.6f, 1f, depth - 3f), StoneDark);
            }
            // Powder barrels and a stack of balls beside the cannon.
            Part("Barrel", fort, Mesh.Cylinder, new Vector3(-4.2f, FortFloor + 0.55f, front + 4.5f), new Vector3(1f, 1.1f, 1f), Wood);
            Part("Barrel", fort, Mesh.Cylinder, new Vector3(-5.3f, FortFloor + 0.55f, front + 5.3f), new Vector3(1f, 1.1f, 1f), Wood);
            foreach (var o in new[] { new Vector3(3.6f, 0.3f, 4.8f), new Vector3(4.2f, 0.3f, 4.8f), new Vector3(3.9f, 0.3f, 5.3f), new Vector3(3.9f, 0.75f, 5.0f) })
                Part("Ball", fort, Mesh.Sphere, new Vector3(o.X, FortFloor + o.Y, front + o.Z), new Vector3(0.6f, 0.6f, 0.6f), Iron);
            return fort;
        }

        /// <summary>
        /// The cannon's look under its turning pivot. The pivot's local frame is tipped 90° about x (so its
        /// Z angle turns it about the vertical and its Y angle reads the heading); "Model" undoes the tip, so
        /// the carriage is built with +Y up and the barrel along +Z. Returns the barrel (the recoil moves it)
        /// and the muzzle point.
        /// </summary>
        public static (Transform barrel, Transform muzzle) CannonModel(Transform pivot, float elevation)
        {
            var model = new GameObject("Model").transform;
            model.SetParent(pivot, false);
            model.localRotation = Rotations.Euler(-90f, 0f, 0f);
            Part("Carriage", model, Mesh.RoundedBox, new Vector3(0, 0.55f, -0.2f), new Vector3(1.5f, 0.7f, 2.4f), Wood);
            Part("Trail", model, Mesh.Cube, new Vector3(0, 0.35f, -1.6f), new Vector3(0.7f, 0.3f, 1.4f), WoodDark);
            foreach (float side in new[] { -1f, 1f })
            {
                var spin = Rotations.Euler(0f, 0f, 90f);
                Part("Wheel", model, Mesh.Cylinder, new Vector3(side * 0.95f, 0.6f, 0.25f), new Vector3(1.2f, 0.25f, 1.2f), WoodDark, spin);
                Part("Hub", model, Mesh.Cylinder, new Vector3(side * 1.1f, 0.6f, 0.25f), new Vector3(0.4f, 0.12f, 0.4f), Brass, spin);
            }
            var barrel = new GameObject("Barrel").transform;
            barrel.SetParent(model, false);
            barrel.localPosition = new Vector3(0, 1.05f, 0.1f);
            barrel.localRotation = Rotations.Euler(-elevation, 0f, 0f);
            var along = Rotations.Euler(90f, 0f, 0f);
            Part("Tube", barrel, Mesh.Cylinder, new Vector3(0, 0, 0.7f), new Vector3(0.62f, 2.6f, 0.62f), Iron, along);
            Part("Breech", barrel, Mesh.Sphere, new Vector3(0, 0, -0.6f), new Vector3(0.8f, 0.8f, 0.8f), Iron);
            Part("Ring", barrel, Mesh.Cylinder, new Vector3(0, 0, 0.1f), new Vector3(0.74f, 0.18f, 0.74f), Brass, along);
            Part("MuzzleRing", barrel, Mesh.Cylinder, new Vector3(0, 0, 1.95f), new Vector3(0.8f, 0.25f, 0.8f), Brass, along);
            var muzzle = new GameObject("FirePoint").transform;
            muzzle.SetParent(barrel, false);
            muzzle.localPosition = new Vector3(0, 0, 2.3f);
            return (barrel, muzzle);
        }

        /// <summary>The recoil: the barrel kicks back along its axis and eases home (0.5 s at speed 1).</summary>
        public static AnimationClip RecoilClip(Transform barrel)
        {
            var rest = barrel.localPosition;
            var back = rest - Vector3.Transform(new Vector3(0, 0, 0.45f), barrel.localRotation);
            var clip = new AnimationClip(CanonController.RecoilClip, 0.5f);
            clip.AddCurve("", AnimatedProperty.LocalPosition).Key(0f, rest).Key(0.06f, back).Key(0.5f, rest).Smooth();
            return clip;
        }

        /// <summary>The ball: an iron sphere on a rigid body, heavy enough that the firing impulse sends it across the field.</summary>
        public static CanonBoom BallTemplate(float mass, int layers)
        {
            var t = GameObject.CreateTemplate("CanonBall");
            t.tag = CanonBoom.BoomTag;
            t.transform.localScale = new Vector3(0.7f, 0.7f, 0.7f);
            var r = t.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Sphere;
            r.material = new Material(Iron);
            r.castShadow = true;
            t.AddComponent<SphereCollider>().radius = 0.5f;
            var rig = t.AddComponent<Rigidbody>();
            rig.mass = mass;
            rig.bounciness = 0.25f;
            var boom = t.AddComponent<CanonBoom>();
            boom.layers = layers;
            t.AddComponent<CanonBallContact>();
            return boom;
        }
    }
}
