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
        public static readonly Color Field = Color.Hex("#E8E2D6"), FieldEdge = Color.Hex("#C9BFAE"), Road = Color.Hex("#DCCDA8"), LaneMark = Color.Hex("#C9B78F");
        public static readonly Color Stone = Color.Hex("#B9B2A6"), StoneDark = Color.Hex("#8C857A"), Wood = Color.Hex("#8C6A4B"), WoodLight = Color.Hex("#9E7A58"), WoodDark = Color.Hex("#6B4F37");
        public static readonly Color Iron = Color.Hex("#3A3D45"), Brass = Color.Hex("#FFC83D"), Red = Color.Hex("#E5483B"), RedDark = Color.Hex("#A82A22");
        public static readonly Color Blue = Color.Hex("#2F7CF6"), White = Color.Hex("#FFFFFF"), Water = Color.Hex("#3FA9D6");

        /// <summary>Half the width of the end line, and its z: marchers that reach it are lost.</summary>
        public const float FieldHalfWidth = 8f, FieldEndZ = 38.5f;
        /// <summary>The fort's floor height and the z of its front wall.</summary>
        public const float FortFloor = 3f, FortFrontZ = 47f;

        /// <summary>A shape under <paramref name="parent"/>. Scenery casts no blob shadow (a long wall's blob would darken the field); the cannon's pieces do.</summary>
        public static GameObject Part(string name, Transform parent, Mesh mesh, Vector3 localPos, Vector3 scale, Color color, Quaternion? rot = null, bool shadow = false)
        {
            var go = new GameObject(name);
            if (parent != null) go.transform.SetParent(parent, false);
            go.transform.localPosition = localPos;
            go.transform.localScale = scale;
            if (rot.HasValue) go.transform.localRotation = rot.Value;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = new Material(color);
            r.castShadow = shadow;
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
            Part("Water", root, Mesh.Plane, new Vector3(0, -0.6f, 20), new Vector3(400, 1, 400), Water);
            Solid("Meadow", root, new Vector3(0, -0.5f, 32), new Vector3(70, 1, 110), Grass);
            for (int i = 0; i < 14; i++)
            {
                float side = i % 2 == 0 ? -1f : 1f;
                float x = side * (10.5f + (i * 37 % 7));
                float z = -4f + i * 4f;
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

        /// <summary>
        /// The field: one earth road per wave anchor from its camp to the end line, its three lanes marked
        /// by furrows, grass between the roads, and the red end line with its posts and rope.
        /// </summary>
        public static void FieldWithLanes(Transform root, IReadOnlyList<Transform> anchors)
        {
            foreach (var anchor in anchors)
            {
                int lanes = Math.Min(3, anchor.childCount);
                if (lanes == 0) continue;
                float minX = float.MaxValue, maxX = float.MinValue;
                for (int lane = 0; lane < lanes; lane++)
                {
                    float x = anchor.GetChild(lane).position.X;
                    minX = MathF.Min(minX, x);
                    maxX = MathF.Max(maxX, x);
                }
                float from = anchor.position.Z - 4f, to = FieldEndZ;
                float cx = (minX + maxX) / 2f, width = maxX - minX + 1.4f, cz = (from + to) / 2f;
                Flat("Road", root, new Vector3(cx, 0.01f, cz), new Vector3(width, 0.02f, to - from), Road);
                foreach (float side in new[] { -1f, 1f })
                    Part("RoadEdge", root, Mesh.Cube, new Vector3(cx + side * (width / 2f), 0.04f, cz), new Vector3(0.3f, 0.08f, to - from), FieldEdge);
                // Furrows between the lanes.
                for (int lane = 0; lane + 1 < lanes; lane++)
                {
                    float x = (anchor.GetChild(lane).position.X + anchor.GetChild(lane + 1).position.X) / 2f;
                    Flat("Furrow", root, new Vector3(x, 0.025f, cz), new Vector3(0.12f, 0.02f, to - from), LaneMark);
                }
                Camp(root, anchor.position);
            }
            // The end line: enemies that reach it are lost in the fort's moat.
            Flat("EndLine", root, new Vector3(0, 0.04f, FieldEndZ), new Vector3(FieldHalfWidth * 2, 0.04f, 0.8f), Red);
            for (float x = -FieldHalfWidth; x <= FieldHalfWidth + 0.01f; x += 2.75f)
            {
                Part("EndPost", root, Mesh.Cylinder, new Vector3(x, 0.5f, FieldEndZ + 0.9f), new Vector3(0.3f, 1f, 0.3f), Wood);
                Part("EndCap", root, Mesh.Sphere, new Vector3(x, 1.05f, FieldEndZ + 0.9f), new Vector3(0.36f, 0.36f, 0.36f), White);
            }
            Part("EndRope", root, Mesh.Cube, new Vector3(0, 0.8f, FieldEndZ + 0.9f), new Vector3(FieldHalfWidth * 2, 0.1f, 0.1f), RedDark);
        }

        static GameObject Flat(string name, Transform parent, Vector3 at, Vector3 size, Color color)
        {
            return Part(name, parent, Mesh.Cube, at, size, color);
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
            float depth = 10f, front = FortFrontZ, centerZ = front + depth / 2f;
            Solid("Platform", fort, new Vector3(0, FortFloor / 2f, centerZ), new Vector3(16, FortFloor, depth), Stone);
            // Plank floor in two shades, boards running across the fort.
            for (int i = 0; i < 10; i++)
                Flat("Plank", fort, new Vector3(0, FortFloor + 0.01f, front + 0.5f + i * (depth - 1f) / 10f + 0.45f), new Vector3(15, 0.04f, 0.86f), i % 2 == 0 ? Wood : WoodLight);
            Solid("BackWall", fort, new Vector3(0, FortFloor + 0.3f, front + depth - 0.3f), new Vector3(16, 0.6f, 0.6f), StoneDark);
            Flat("Moat", fort, new Vector3(0, 0.02f, front - 1.1f), new Vector3(FieldHalfWidth * 2 + 8, 0.03f, 1.4f), Water);
            // Battlements with an embrasure before the cannon; they take no part in the physics, so no
            // ball ever glances off them whichever way the cannon turns.
            for (int i = 0; i < 9; i++)
            {
                if (i == 4) continue;
                float x = -7.2f + i * 1.8f;
                Part("Merlon", fort, Mesh.Cube, new Vector3(x, FortFloor + 0.45f, front + 0.4f), new Vector3(1.1f, 0.9f, 0.8f), StoneDark);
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
            Part("Barrel", fort, Mesh.Cylinder, new Vector3(-4.4f, FortFloor + 0.55f, front + 3.6f), new Vector3(1f, 1.1f, 1f), Wood);
            Part("Barrel", fort, Mesh.Cylinder, new Vector3(-5.5f, FortFloor + 0.55f, front + 4.4f), new Vector3(1f, 1.1f, 1f), Wood);
            foreach (var o in new[] { new Vector3(3.6f, 0.3f, 3.8f), new Vector3(4.2f, 0.3f, 3.8f), new Vector3(3.9f, 0.3f, 4.3f), new Vector3(3.9f, 0.75f, 4.0f) })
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
            Part("Carriage", model, Mesh.RoundedBox, new Vector3(0, 0.55f, -0.2f), new Vector3(1.5f, 0.7f, 2.4f), Wood, shadow: true);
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
        public static CanonBoom BallTemplate(float mass, int layers, float radius = 20f)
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
            boom.radius = radius;
            t.AddComponent<CanonBallContact>();
            return boom;
        }
    }
}
