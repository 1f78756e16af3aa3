using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using tumbark.managers;
using tumbark.ui;

namespace IslandLegions.Game.Tests.Cannon;

public class CanonControllerTests : IDisposable
{
    readonly CanonFixture _f = new();
    readonly CanonController _canon;
    readonly Transform _camera;
    readonly FixedTouchField _field;

    public CanonControllerTests()
    {
        _camera = new GameObject("camera").transform;
        var muzzle = new GameObject("muzzle").transform;
        muzzle.position = new Vector3(0, 5, 60);
        muzzle.rotation = Rotations.Euler(0, 180, 0);
        var go = new GameObject("canon");
        go.transform.localRotation = Rotations.Euler(90f, 150f, 0f);
        _canon = go.AddComponent<CanonController>();
        _canon._camera = _camera;
        _canon._firePoint = muzzle;
        _canon._effectPoint = muzzle;
        _canon._boomTemplate = CanonSceneArt.BallTemplate(5f, 1 << Layers.Default);
        var barrel = new GameObject("barrel");
        barrel.transform.SetParent(go.transform, false);
        _canon._animation = barrel.AddComponent<LegacyAnimation>();
        _canon._animation.playAutomatically = false;
        _canon._animation.AddClip(CanonSceneArt.RecoilClip(barrel.transform));
        var ui = new GameObject("ui").AddComponent<UIManager>();
        _field = new GameObject("field").AddComponent<FixedTouchField>();
        _field.enabled = false; // the tests write its drag themselves
        ui.fixedTouchField = _field;
        _f.gm.enemiesCanonMode = new int[100]; // empty waves: the level does not end under the tests
        CanonFixture.Step(1);
    }

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(0.3f, 0f, -0.27f)]
    [InlineData(-0.3f, 0f, 0.27f)]
    [InlineData(0.3f, 0.4f, -0.45f)] // 3 × 0.25 × 0.6: the whole drag's length, x's share of the sign
    [InlineData(0f, 0.5f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void DragAsksForAZAngleChange(float x, float y, float degrees)
    {
        Assert.Equal(degrees, CanonController.ZAngleChange(new Vector2(x, y)), 5);
    }

    [Fact]
    public void TippedCannonTurnsItsHeadingAndStaysWithinRange()
    {
        var rest = Rotations.Euler(90f, 150f, 0f);
        // The 90° tip folds the Z change into the heading: a drag to the right turns it up by 0.27°.
        Assert.Equal(150.27f, Rotations.ToEuler(CanonController.AimTarget(rest, new Vector2(0.3f, 0f))).Y, 2);
        Assert.Equal(180f, Rotations.ToEuler(CanonController.AimTarget(rest, new Vector2(4f, 0f))).Y, 2);
        Assert.Equal(120f, Rotations.ToEuler(CanonController.AimTarget(rest, new Vector2(-4f, 0f))).Y, 2);

        // One frame of smoothing moves a sixth of the way (10 × 1/60).
        GameplayManager.MainMenu = false;
        _canon.transform.localRotation = rest;
        _field.TouchDist = new Vector2(3f, 0f);
        CanonFixture.Step(1);
        float turned = Rotations.ToEuler(_canon.transform.localRotation).Y - 150f;
        Assert.Equal(27f / 6f, turned, 1);
        _field.TouchDist = Vector2.Zero;
        CanonFixture.Seconds(1f);
        Assert.Equal(turned, Rotations.ToEuler(_canon.transform.localRotation).Y - 150f, 2);
    }

    [Fact]
    public void CameraEasesToPlayPositionWhileRunningAndBackAfterTheEnd()
    {
        CanonFixture.Seconds(3f);
        Assert.True(Vector3.Distance(_camera.position, _canon._originCameraPosition) < 0.01f);
        GameplayManager.MainMenu = false;
        CanonFixture.Step(1);
        var first = _camera.position;
        // Factor 10 × frame time of the way in one frame.
        var expected = Vector3.Lerp(_canon._originCameraPosition, _canon._cameraPosition, 10f / 60f);
        Assert.True(Vector3.Distance(expected, first) < 1e-3f, first.ToString());
        CanonFixture.Seconds(1.5f);
        Assert.True(Vector3.Distance(_camera.position, _canon._cameraPosition) < 0.01f);
        GameplayManager.EndGame = true;
        CanonFixture.Seconds(3f);
        Assert.True(Vector3.Distance(_camera.position, _canon._originCameraPosition) < 0.01f);
    }

    [Fact]
    public void FiresOncePerSecondWhileRunningAndReusesItsBalls()
    {
        Assert.Same(_canon, GameplayManager.Instance.canonController);
        CanonFixture.Seconds(4f);
        Assert.Equal(0, _canon.shots);

        GameplayManager.MainMenu = false;
        CanonFixture.Seconds(1.05f);
        Assert.Equal(1, _canon.shots);
        // Each shot kicks the barrel: the half-second recoil at double speed.
        Assert.True(_canon._animation.IsPlaying(CanonController.RecoilClip));
        Assert.Equal(2f, _canon._animation[CanonController.RecoilClip].speed);
        CanonFixture.Seconds(0.3f);
        Assert.False(_canon._animation.IsPlaying(CanonController.RecoilClip));
        CanonFixture.Seconds(1.75f);
        Assert.Equal(3, _canon.shots);
        var ball = EngineObject.FindObjectsOfType<CanonBoom>().First();
        Assert.False(ball.boom);
        // Along the muzzle: the impulse of 100 on a 5 kg ball.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -20f), ball.rig.velocity with { Y = 0 }) < 0.5f, ball.rig.velocity.ToString());

        // Fuses of 3 s and a shot a second: four balls in use at most, then the pool feeds the cannon.
        CanonFixture.Seconds(20f);
        int shots = _canon.shots;
        Assert.InRange(shots, 22, 23); // a shot per second, give or take a frame per shot
        Assert.InRange(EngineObject.FindObjectsOfType<CanonBoom>(true).Count, 3, 4);

        GameplayManager.EndGame = true;
        CanonFixture.Seconds(3f);
        Assert.Equal(shots, _canon.shots);
    }
}
