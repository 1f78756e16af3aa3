/*
 * Checks the camera mathematics that drawing and culling rest on: where world points land on
 * screen, which way triangles wind, how depth is scaled and which spheres count as visible. The
 * tests build a CameraView from an eye, a rotation and lens values, then use its viewProjection
 * matrix or its sphere test directly. Together they pin the conventions: the camera looks along +Z
 * with +X to the right, and screen y grows downwards.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Render;

namespace IslandLegions.Render.Tests;

public class ViewMathTests
{
    public ViewMathTests() => EngineRuntime.Reset();

    /// <summary>
    /// The centre of this 540 by 960 screen is (270, 480), which the side checks subtract.
    /// </summary>
    static Vector2 Project(Vector3 eye, Quaternion rot, Vector3 p, out bool visible)
    {
        var view = new CameraView(eye, rot, 60f, 540f / 960f, 0.3f, 300f);
        visible = ViewMath.WorldToScreen(p, view.viewProjection, 540, 960, out var s);
        return s;
    }

    /// <summary>
    /// With 60 degrees as the vertical angle, the view at depth 10 is about 3.25 wide to either
    /// side, so x = 2 lands near pixel 436, right of 270. In the tilted cases the eye is as high as
    /// it is far back, so a 45 degree tilt aims exactly at the origin.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, int, int> Cases => new()
    {
        // camera name, eye, euler, world point, expected horizontal side (−1 left, 0 centre, 1 right), vertical (−1 up, 1 down)
        { "looking +Z, +X", Vector3.Zero, Vector3.Zero, new(2, 0, 10), 1, 0 },
        { "looking +Z, −X", Vector3.Zero, Vector3.Zero, new(-2, 0, 10), -1, 0 },
        { "looking +Z, +Y", Vector3.Zero, Vector3.Zero, new(0, 2, 10), 0, -1 },
        { "turned to +X, +Z is left", Vector3.Zero, new(0, 90, 0), new(10, 0, 2), -1, 0 },
        { "turned back, +X is left", Vector3.Zero, new(0, 180, 0), new(2, 0, -10), -1, 0 },
        { "tilted down, ahead is above the ground point below", new(0, 10, -10), new(45, 0, 0), new(0, 0, 0), 0, 0 },
        { "tilted down, nearer ground is lower on screen", new(0, 10, -10), new(45, 0, 0), new(0, 0, -4), 0, 1 },
    };

    [Theory, MemberData(nameof(Cases))]
    public void World_points_land_on_the_expected_side_of_the_screen(string name, Vector3 eye, Vector3 euler, Vector3 p, int side, int vertical)
    {
        var s = Project(eye, Rotations.Euler(euler), p, out bool visible);
        Assert.True(visible, name);
        Assert.Equal(side, Side(s.X - 270f));
        Assert.Equal(vertical, Side(s.Y - 480f));
    }

    /// <summary>
    /// Anything within half a pixel of the centre counts as centred, so rounding in the projection
    /// can't turn a 0 into a side.
    /// </summary>
    static int Side(float d) => MathF.Abs(d) < 0.5f ? 0 : MathF.Sign(d);

    /// <summary>
    /// This point lies on the view axis, so dividing by its negative w would still put it at
    /// mid-screen; the visible result has to reject it.
    /// </summary>
    [Fact]
    public void Points_behind_the_camera_are_not_on_screen()
    {
        Project(Vector3.Zero, Quaternion.Identity, new Vector3(0, 0, -5), out bool visible);
        Assert.False(visible);
    }

    [Fact]
    public void A_face_towards_the_camera_winds_clockwise_on_screen_so_the_front_faces_are_culled()
    {
        // Wound outward (towards the camera) like every mesh the builder makes.
        Vector3 a = new(0, 0, 5), b = new(0, 1, 5), c = new(1, 0, 5);
        // The cross product is (0, 0, -1), pointing back at the eye, which confirms the triangle
        // faces the camera before its winding is judged.
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), -Vector3.UnitZ) > 0f);
        var view = new CameraView(Vector3.Zero, Quaternion.Identity, 60f, 1f, 0.3f, 100f);
        Vector2 Ndc(Vector3 p) { var v = Vector4.Transform(new Vector4(p, 1), view.viewProjection); return new Vector2(v.X / v.W, v.Y / v.W); }
        Vector2 pa = Ndc(a), pb = Ndc(b), pc = Ndc(c);
        // Twice the triangle's signed area with y up: b projects straight above a and c to its
        // right, giving about -0.35 * 0.35 = -0.12, and negative means clockwise.
        float signedArea = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
        Assert.True(signedArea < 0f, "a camera-facing triangle should be clockwise in normalised device space");
        Assert.Equal(0, ViewMath.CulledFace); // OpenGL's counter-clockwise "front" faces are the hidden ones
    }

    /// <summary>
    /// This is OpenGL's depth range. The projection helpers in System.Numerics map near to 0
    /// instead, so a matrix taken straight from them would fail here.
    /// </summary>
    [Fact]
    public void Depth_maps_near_to_minus_one_and_far_to_plus_one()
    {
        var view = new CameraView(Vector3.Zero, Quaternion.Identity, 60f, 1f, 0.5f, 50f);
        float Z(float d) { var v = Vector4.Transform(new Vector4(0, 0, d, 1), view.viewProjection); return v.Z / v.W; }
        Assert.Equal(-1f, Z(0.5f), 3);
        Assert.Equal(1f, Z(50f), 3);
    }

    /// <summary>
    /// The sphere at x = 4 is about 0.7 outside the side plane, less than its radius of 1, so it
    /// stays. The one at z = -0.5 reaches z = 0.5, past the near plane at 0.3.
    /// </summary>
    public static TheoryData<Vector3, float, bool> Spheres => new()
    {
        { new(0, 0, 10), 0.5f, true },
        { new(0, 0, -10), 0.5f, false },
        { new(0, 0, 400), 1f, false },
        { new(40, 0, 10), 1f, false },
        { new(4f, 0, 10), 1f, true },     // centre outside the view, its edge inside
        { new(0, 0, -0.5f), 1f, true },    // straddles the near plane
    };

    [Theory, MemberData(nameof(Spheres))]
    public void Sphere_test_keeps_what_may_be_seen(Vector3 centre, float radius, bool expected)
    {
        var view = new CameraView(Vector3.Zero, Quaternion.Identity, 60f, 540f / 960f, 0.3f, 300f);
        Assert.Equal(expected, view.SphereVisible(centre, radius));
    }
}
