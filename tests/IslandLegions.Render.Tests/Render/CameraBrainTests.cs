/*
 * Checks how the CameraBrain picks one VirtualCamera and moves the real camera to it, by cut or by
 * eased blend. Brain() and Vcam() build the two sides, and tests switch views by activating and
 * deactivating the virtual cameras' objects. A frame must run after each switch, because the
 * brain's transform and activeCamera are read only after the game loop has ticked. Follow,
 * look-at, damping and priority are set on the virtual camera.
 */
using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Render.Tests;

public class CameraBrainTests
{
    public CameraBrainTests()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
    }

    static CameraBrain Brain()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.AddComponent<Camera>();
        return go.AddComponent<CameraBrain>();
    }

    /// <summary>
    /// The object is active while the component is added and is only then switched off, so an
    /// inactive camera is set up in full before the first frame.
    /// </summary>
    static VirtualCamera Vcam(string name, Vector3 at, float fov = 50f, bool active = true)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var v = go.AddComponent<VirtualCamera>();
        v.fieldOfView = fov;
        go.SetActive(active);
        return v;
    }

    [Fact]
    public void The_first_view_is_a_cut_and_a_switch_blends_eased_over_a_second()
    {
        var brain = Brain();
        var a = Vcam("A", new Vector3(0, 0, 0), 40f);
        var b = Vcam("B", new Vector3(10, 0, 0), 60f, active: false);
        // This frame makes A live. With no earlier view to blend from, the brain cuts to it.
        GameLoop.Run(1);
        Assert.Equal(Vector3.Zero, brain.transform.position);
        Assert.False(brain.isBlending);

        a.gameObject.SetActive(false);
        b.gameObject.SetActive(true);
        var xs = new List<float>();
        // Sixty ticks of 1/60 s cover the one-second blend. xs[i] is the position after (i + 1) /
        // 60 s, so xs[14] is a quarter of the way, xs[29] half and xs[59] the end.
        for (int i = 0; i < 60; i++) { GameLoop.Tick(1f / 60f); xs.Add(brain.transform.position.X); }

        Assert.Equal(b, brain.activeCamera);
        // The ease gives 0.15625 at a quarter, so X is about 1.56, below the limit of 1.875; a
        // linear blend would be at 2.5.
        Assert.True(xs[14] < 2.5f * 0.75f, $"a quarter of the way in, an eased blend is well short of a quarter: {xs[14]}");
        Assert.InRange(xs[29], 4.9f, 5.1f); // symmetric ease: half way at half time
        Assert.Equal(10f, xs[59], 3);
        Assert.All(xs.Zip(xs.Skip(1)), p => Assert.True(p.Second >= p.First - 1e-5f, "the blend never moves backwards"));
        Assert.Equal(60f, brain.GetComponent<Camera>().fieldOfView, 3);
        Assert.False(brain.isBlending);
    }

    [Fact]
    public void Switching_in_the_middle_of_a_blend_starts_from_where_the_camera_is()
    {
        var brain = Brain();
        var a = Vcam("A", Vector3.Zero);
        var b = Vcam("B", new Vector3(10, 0, 0), active: false);
        var c = Vcam("C", new Vector3(0, 10, 0), active: false);
        GameLoop.Run(1);
        a.gameObject.SetActive(false); b.gameObject.SetActive(true);
        GameLoop.Run(30);
        Vector3 mid = brain.transform.position;
        b.gameObject.SetActive(false); c.gameObject.SetActive(true);
        GameLoop.Tick(1f / 60f);
        // Starting again from B's own position would jump by several units, while one eased frame
        // from the current position moves far less than 0.1.
        Assert.True(Vector3.Distance(mid, brain.transform.position) < 0.1f, "no jump when the target changes mid-blend");
        GameLoop.Run(60);
        Assert.Equal(new Vector3(0, 10, 0), brain.transform.position);
    }

    [Fact]
    public void A_zero_blend_time_cuts()
    {
        var brain = Brain();
        var a = Vcam("A", Vector3.Zero);
        var b = Vcam("B", new Vector3(0, 0, 7), active: false);
        // The blend time is set on the camera being switched to, so the incoming camera decides
        // how it is entered.
        b.blendTime = 0f;
        GameLoop.Run(1);
        a.gameObject.SetActive(false); b.gameObject.SetActive(true);
        GameLoop.Run(1);
        Assert.Equal(new Vector3(0, 0, 7), brain.transform.position);
    }

    [Fact]
    public void Follow_and_look_at_place_and_aim_the_camera()
    {
        var brain = Brain();
        var target = new GameObject("Army").At(new Vector3(3, 0, 20));
        var v = Vcam("Follow", Vector3.Zero);
        v.Follow = target.transform;
        v.LookAt = target.transform;
        v.followOffset = new Vector3(0, 8, -10);
        v.lookAtOffset = new Vector3(0, 1, 0);
        GameLoop.Run(1);
        // Target (3, 0, 20) plus offset (0, 8, -10); the position given to Vcam is replaced by the
        // follow.
        Assert.Equal(new Vector3(3, 8, 10), brain.transform.position);
        var toTarget = Vector3.Normalize(new Vector3(3, 1, 20) - new Vector3(3, 8, 10));
        Assert.True(Vector3.Dot(brain.transform.forward, toTarget) > 0.9999f);
        Assert.True(brain.transform.up.Y > 0f, "the camera stays upright");
    }

    [Fact]
    public void Damping_lags_behind_a_moving_target_and_then_settles_on_it()
    {
        Brain();
        var target = new GameObject("Army");
        var v = Vcam("Follow", Vector3.Zero);
        v.Follow = target.transform;
        v.followOffset = new Vector3(0, 5, -5);
        v.damping = 0.5f;
        GameLoop.Run(1);
        Assert.Equal(new Vector3(0, 5, -5), v.transform.position); // snapped on going live
        // The wanted Z moves from -5 to 5. Five frames later the camera must be strictly between
        // the two, and after 120 more it must have arrived.
        target.transform.position = new Vector3(0, 0, 10);
        GameLoop.Run(5);
        float z = v.transform.position.Z;
        Assert.InRange(z, -4.9f, 4.9f);
        GameLoop.Run(120);
        Assert.Equal(5f, v.transform.position.Z, 2);
    }

    [Fact]
    public void The_highest_priority_then_the_latest_enabled_camera_is_live()
    {
        var brain = Brain();
        var low = Vcam("Low", Vector3.Zero);
        low.priority = 1;
        var high = Vcam("High", Vector3.UnitX);
        high.priority = 5;
        var late = Vcam("Late", Vector3.UnitY, active: false);
        // The priority ties with High, so only the order of enabling can decide between them.
        late.priority = 5;
        GameLoop.Run(1);
        Assert.Equal(high, brain.activeCamera);
        late.gameObject.SetActive(true);
        GameLoop.Run(1);
        Assert.Equal(late, brain.activeCamera);
        late.gameObject.SetActive(false);
        high.gameObject.SetActive(false);
        GameLoop.Run(1);
        // Low wins at priority 1 only because both cameras with priority 5 are off.
        Assert.Equal(low, brain.activeCamera);
    }

    /// <summary>
    /// The last row shows the curve 3t² - 2t³: at 0.25 it is 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.15625f)]
    public void Ease_in_out_is_a_smooth_step(float t, float expected) => Assert.Equal(expected, CameraBrain.EaseInOut(t), 5);
}
