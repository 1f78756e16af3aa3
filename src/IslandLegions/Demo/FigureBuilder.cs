using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Demo;

/// <summary>
/// A chunky low-poly figure on the shared bone tree: a big round head (about a third of its height),
/// a short rounded body, stubby limbs, eyes, and a blob shadow from the body.
/// </summary>
public static class FigureBuilder
{
    static readonly Material Eye = new(Color.Hex("#1B1F2A"), "eye");
    static readonly Material Blade = new(Color.Hex("#E6EDF5"), "blade");
    static readonly Material Gold = new(Color.Hex("#FFC83D"), "gold");

    // Low-poly on purpose: flat shading shows the facets, and hundreds of figures stay cheap.
    public static readonly Mesh Head = new(MeshShape.Sphere, 12, "FigureHead");
    public static readonly Mesh Limb = new(MeshShape.Capsule, 8, "FigureLimb");
    public static readonly Mesh EyeMesh = new(MeshShape.Sphere, 6, "FigureEye");
    public static readonly Mesh Disc = new(MeshShape.Cylinder, 10, "FigureShield");

    public static GameObject Build(string name, Material body, bool armed, Vector3 at, float yaw)
    {
        var root = new GameObject(name);
        root.transform.SetPositionAndRotation(at, Rotations.Euler(0, yaw, 0));
        var bones = HumanoidRig.Build(root);

        Part(bones[HumanoidRig.Spine], "Body", Mesh.RoundedBox, body, new Vector3(0, 0.14f, 0), new Vector3(0.34f, 0.36f, 0.26f), shadow: true);
        var head = Part(bones[HumanoidRig.Head], "HeadMesh", Head, body, new Vector3(0, 0.11f, 0), new Vector3(0.4f));
        Part(head, "EyeL", EyeMesh, Eye, new Vector3(-0.2f, 0.08f, 0.44f), new Vector3(0.16f, 0.2f, 0.1f));
        Part(head, "EyeR", EyeMesh, Eye, new Vector3(0.2f, 0.08f, 0.44f), new Vector3(0.16f, 0.2f, 0.1f));
        Part(bones[HumanoidRig.ArmL], "ArmMeshL", Limb, body, new Vector3(0, -0.1f, 0), new Vector3(0.11f, 0.13f, 0.11f));
        Part(bones[HumanoidRig.ArmR], "ArmMeshR", Limb, body, new Vector3(0, -0.1f, 0), new Vector3(0.11f, 0.13f, 0.11f));
        Part(bones[HumanoidRig.LegL], "LegMeshL", Limb, body, new Vector3(0, -0.19f, 0), new Vector3(0.13f, 0.2f, 0.13f));
        Part(bones[HumanoidRig.LegR], "LegMeshR", Limb, body, new Vector3(0, -0.19f, 0), new Vector3(0.13f, 0.2f, 0.13f));
        if (armed)
        {
            // Blade along the hand's forward, angled up; a round shield on the left arm facing out.
            var sword = Part(bones[HumanoidRig.HandR], "Sword", Mesh.Cube, Blade, new Vector3(0, 0, 0.18f), new Vector3(0.05f, 0.03f, 0.42f));
            sword.localRotation = Rotations.Euler(-25f, 0, 0);
            Part(bones[HumanoidRig.HandR], "Hilt", Mesh.Cube, Gold, new Vector3(0, 0, -0.02f), new Vector3(0.16f, 0.04f, 0.04f));
            var shield = Part(bones[HumanoidRig.HandL], "Shield", Disc, Gold, new Vector3(-0.05f, 0.06f, 0.02f), new Vector3(0.3f, 0.05f, 0.3f));
            shield.localRotation = Rotations.Euler(0, 0, 90f);
        }
        return root;
    }

    static Transform Part(Transform parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 scale, bool shadow = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        r.castShadow = shadow;
        return go.transform;
    }
}
