/*
 * Projects fixed world points through the renderer's view-projection matrix and through the
 * camera's own WorldToScreenPoint, and requires the same pixel from both. It then sends the
 * camera's ray back through that pixel and measures how far it passes from the point. The views
 * cover perspective and orthographic cameras, since their rays are built differently.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Render;

namespace IslandLegions.Render.Tests.Island;

/// <summary>Taps on the island pick what the renderer drew there: the camera's rays agree with the view maths.</summary>
public class CameraRayTests
{
    public CameraRayTests()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
    }

    public static TheoryData<float, float, float, bool> Views => new()
    {
        { 90f, 0f, 52f, false },   // straight down, the merge board test view
        { 48f, 0f, 52f, false },   // the merge view's tilt
        { 35f, -20f, 60f, false },
        { 40f, 15f, 50f, true },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void AWorldPointMapsToTheRenderersPixelAndTheRayThroughThatPixelMeetsIt(float pitch, float yaw, float fov, bool ortho)
    {
        Screen.width = 540;
        Screen.height = 960;
        var go = new GameObject("Main Camera");
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.orthographic = ortho;
        cam.orthographicSize = 12f;
        go.transform.position = new Vector3(3, 18, -10);
        go.transform.rotation = Rotations.Euler(pitch, yaw, 0);
        // The cast keeps the aspect ratio at 540 / 960 = 0.5625; integer division would make it 0.
        var view = CameraView.From(cam, Screen.width / (float)Screen.height);
        var points = new[] { new Vector3(3, 0, 2), new Vector3(-1, 0.5f, 6), new Vector3(6, -1, 9), new Vector3(0, 2, 4) };
        foreach (var p in points)
        {
            Assert.True(ViewMath.WorldToScreen(p, view.viewProjection, Screen.width, Screen.height, out var drawn));
            var s = cam.WorldToScreenPoint(p);
            Assert.True(Vector2.Distance(drawn, new Vector2(s.X, s.Y)) < 0.05f, $"{p}: drawn at {drawn}, mapped to {s}");
            var ray = cam.ScreenPointToRay(drawn);
            var toPoint = p - ray.origin;
            // This is the distance along the ray to the spot nearest the point, given a direction
            // of unit length. Taking that stretch away from toPoint leaves the sideways miss.
            float along = Vector3.Dot(toPoint, ray.direction);
            Assert.True(along > 0f);
            Assert.True((toPoint - ray.direction * along).Length() < 0.01f, $"{p}: the ray misses by {(toPoint - ray.direction * along).Length()}");
        }
    }
}
