using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Game;

/// <summary>The game's start-up: registers its scenes and names the one to open first.</summary>
public static class GameEntry
{
    public const string BootScene = "boot";

    /// <summary>Registers the scenes and returns the first scene's name.</summary>
    public static string Configure(GameOptions options)
    {
        GameOptions.current = options;
        SceneManager.AddToBuild(BootScene, BuildBoot);
        return BootScene;
    }

    // A first view while the game's own scenes are being written: ground, a few shapes, a camera.
    static void BuildBoot(Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 6, -9);
        cam.transform.LookAt(new Vector3(0, 0.5f, 2));

        Shape("Ground", Mesh.Plane, "#7CCB5B", new Vector3(0, 0, 10), new Vector3(40, 1, 60), false);
        Shape("Road", Mesh.Plane, "#E8E2D6", new Vector3(0, 0.01f, 10), new Vector3(6, 1, 60), false);
        Shape("Cube", Mesh.RoundedBox, "#2F7CF6", new Vector3(-1.6f, 0.5f, 2), Vector3.One, true);
        Shape("Sphere", Mesh.Sphere, "#E5483B", new Vector3(0, 0.5f, 3), Vector3.One, true);
        Shape("Cone", Mesh.Cone, "#FFC83D", new Vector3(1.6f, 0.5f, 2), Vector3.One, true);
    }

    static void Shape(string name, Mesh mesh, string hex, Vector3 at, Vector3 scale, bool shadow)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(Color.Hex(hex));
        r.castShadow = shadow;
    }
}
