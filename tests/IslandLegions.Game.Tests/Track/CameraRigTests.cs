/*
 * Builds a camera rig by hand inside a loaded level and checks which view is live in each phase,
 * how the anchor follows the army and how a spring arm reacts to a wall. The constructor wires the
 * rig in LoadLevel's callback and hands gm the island's EndgameController afterwards. The phase
 * methods switch the views' game objects on and off, which Active reads back, and CameraBrain
 * picks up the live view when a frame is stepped.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Track;

public class CameraRigTests : TrackFixture
{
    PlayerCamera _rig;
    Transform _island;

    public CameraRigTests()
    {
        LoadLevel(_ =>
        {
            var rigGo = new GameObject("Rig");
            rigGo.transform.position = new Vector3(0f, 2f, -30f);
            _rig = rigGo.AddComponent<PlayerCamera>();
            var cam = new GameObject("Cam");
            _rig.Camera = cam.AddComponent<Camera>();
            cam.AddComponent<CameraBrain>();
            cam.transform.position = new Vector3(0f, 10f, -12f);
            var target = new GameObject("Target");
            target.transform.position = new Vector3(0f, 2f, -30f);
            _rig.target = target.transform;
            var water = new GameObject("Water");
            water.transform.position = new Vector3(3f, -1f, 0f);
            _rig.water = water.transform;
            // Every view starts out following the anchor, so a test can tell when a phase has
            // aimed one at the island instead. The object's name is what Active reports.
            VirtualCamera View(string n)
            {
                var v = new GameObject(n).AddComponent<VirtualCamera>();
                v.Follow = target.transform;
                return v;
            }
            _rig.beginCamera = View("begin");
            _rig.followCamera = View("follow");
            _rig.endgameCamera = View("endgame");
            _rig.winloseCamera = View("winlose");
            _rig.mergeCamera = View("merge");
            var island = new GameObject("Island");
            island.transform.position = new Vector3(0f, 0f, 120f);
            _island = island.transform;
        });
        // Merging and winning aim their views at this controller's transform, so it has to be set
        // before those phases are called.
        gm.endgame = _island.gameObject.AddComponent<EndgameController>();
    }

    /// <summary>
    /// Looks through all five views, so a result with a single name also proves that the other four
    /// are off.
    /// </summary>
    string[] Active() => new[] { _rig.beginCamera, _rig.followCamera, _rig.endgameCamera, _rig.winloseCamera, _rig.mergeCamera }
        .Where(c => c.gameObject.activeSelf).Select(c => c.gameObject.name).ToArray();

    [Fact]
    public void One_view_is_live_in_each_phase()
    {
        // The begin view is live straight after loading, with no phase method called.
        Assert.Equal(new[] { "begin" }, Active());
        Assert.Equal(PlayerCamera.FogDensity, RenderSettings.fogDensity);
        _rig.CameraOnFollow();
        Assert.Equal(new[] { "follow" }, Active());
        _rig.CameraOnAttack();
        Assert.Equal(new[] { "endgame" }, Active());
        _rig.CameraMerge();
        Assert.Equal(new[] { "merge" }, Active());
        Assert.Same(_island, _rig.mergeCamera.LookAt);
        _rig.CameraOnWin();
        Assert.Equal(new[] { "winlose" }, Active());
        Assert.Same(_island, _rig.winloseCamera.Follow);
        Step();
        Assert.Same(_rig.winloseCamera, _rig.Camera.GetComponent<CameraBrain>().activeCamera);
    }

    [Fact]
    public void The_anchor_trails_the_army_and_holds_still_without_it()
    {
        StartRun();
        var a = Unit(new Vector3(-1f, 0f, -20f));
        var b = Unit(new Vector3(3f, 0f, -18f));
        Step();
        // Read after a first step, so that the comparison below covers exactly one frame of
        // movement.
        var start = _rig.target.position;
        Step();
        // One frame moves the anchor 2 × frame time of the way, at the rig's own height.
        var goal = new Vector3(1f, 2f, -20f);
        // The goal's x is the midpoint of -1 and 3, and its z is that of the rear unit, -20. Its
        // height is the rig's 2, not the army's 0.
        var expected = Vector3.Lerp(start, goal, 2f * Frame);
        Assert.Equal(expected.X, _rig.target.position.X, 3);
        Assert.Equal(expected.Z, _rig.target.position.Z, 3);
        Assert.Equal(2f, _rig.target.position.Y, 3);
        // At sixty frames a second each step closes 2/60, a thirtieth, of the gap, so after 240
        // steps only about 0.0003 of it remains.
        Step(240);
        Assert.Equal(goal.Z, _rig.target.position.Z, 1);

        // Idle units do not count for the camera points, so the rig is left without a goal. The
        // anchor must then stay exactly where it was and not drift towards zero.
        a.state = b.state = State.Idle;
        var held = _rig.target.position;
        Step(30);
        Assert.Equal(held, _rig.target.position);
        // The water stays under the camera along the track, keeping its own x and y.
        Assert.Equal(new Vector3(3f, -1f, _rig.Camera.transform.position.Z), _rig.water.position);
    }

    [Fact]
    public void The_spring_arm_shortens_before_a_wall_behind_it_and_eases_the_socket_there()
    {
        var armGo = new GameObject("Arm");
        armGo.transform.position = new Vector3(0f, 3f, 0f);
        var socket = new GameObject("Socket").WithParent(armGo.transform);
        var arm = armGo.AddComponent<SpringArm>();
        arm.TargetLength = 3f;
        arm.SpeedDamp = 0.1f;
        arm.CollisionSocket = socket.transform;
        arm.CollisionRadius = 0.25f;
        arm.CollisionMask = Physics.AllLayers;
        // With nothing behind the arm the length is the full TargetLength.
        Assert.Equal(3f, arm.DesiredLength(), 3);

        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0f, 3f, -2f);
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 0.2f);
        Step();
        // The wall is centred 2 behind the arm and 0.2 thick, so its near face is 1.9 away. Taking
        // off the collision radius of 0.25 leaves 1.65.
        Assert.Equal(2f - 0.1f - 0.25f, arm.DesiredLength(), 2);
        // DesiredLength answers at once, but the socket is damped towards it and needs frames to
        // arrive. Its local z is negative because it sits behind the arm.
        Step(60);
        Assert.Equal(-(2f - 0.1f - 0.25f), socket.transform.localPosition.Z, 2);

        // An empty mask lets the probe hit nothing, so the wall no longer shortens the arm.
        arm.CollisionMask = 0;
        Assert.Equal(3f, arm.DesiredLength(), 3);
    }
}
