using System.Numerics;
using IslandLegions.Engine;

namespace tumbark.managers
{
    /// <summary>Builds the run scene "gameplay": level manager, camera, light and ground.</summary>
    public static class GameplayScene
    {
        public static void Build(Scene scene)
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            var camera = cam.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 9, -12);
            cam.transform.rotation = Rotations.Euler(38, 0, 0);
            camera.backgroundColor = RenderSettings.skyTop;

            var ground = new GameObject("Ground");
            var r = ground.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Plane;
            r.material = new Material(Color.Hex("#7CCB5B"));
            ground.transform.localScale = new Vector3(60, 1, 200);

            var road = new GameObject("Road");
            var rr = road.AddComponent<MeshRenderer>();
            rr.mesh = Mesh.Cube;
            rr.material = new Material(Color.Hex("#E8E2D6"));
            road.transform.position = new Vector3(0, 0.02f, 60);
            road.transform.localScale = new Vector3(10, 0.05f, 160);

            new GameObject("GameplayManager").AddComponent<GameplayManager>();
            tumbark.ui.GameplayUi.Build(scene);
        }
    }
}
