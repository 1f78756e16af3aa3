using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;

namespace IslandLegions.Game.Tests.Cannon;

public class CanonBallTests : IDisposable
{
    readonly CanonFixture _f = new();
    readonly CanonBoom _template = CanonSceneArt.BallTemplate(5f, 1 << Layers.Default);

    public void Dispose() => _f.Dispose();

    /// <summary>Fires a ball along +z from (0, 2, 0) at 20 m/s and steps until it explodes; the seconds it flew.</summary>
    CanonBoom Fire(out float flew)
    {
        var ball = EngineObject.Instantiate(_template);
        ball.transform.position = new Vector3(0, 2, 0);
        ball.Fire(Vectors.Forward);
        flew = 0f;
        while (!ball.boom && flew < 5f)
        {
            CanonFixture.Step(1);
            flew += 1f / 60f;
        }
        return ball;
    }

    [Fact]
    public void BallThatStrikesAnEnemyExplodesAtOnceAndKillsEveryUnitInReachOnItsLayers()
    {
        // 0.5 s out at 20 m/s the ball has dropped 1.2 m: it meets this capsule (radius 0.5, 2 tall).
        var struck = CanonFixture.NewUnit("struck", new Vector3(0, -0.5f, 10.5f));
        var near = CanonFixture.NewUnit("near", new Vector3(14, 0, 10));
        var inside = CanonFixture.NewUnit("inside", new Vector3(-12, 0, 22)); // 16.5 m away
        var far = CanonFixture.NewUnit("far", new Vector3(0, 0, 35));
        var otherLayer = CanonFixture.NewUnit("otherLayer", new Vector3(2, 0, 10), Layers.IgnoreCollision);
        var ball = Fire(out float flew);

        Assert.InRange(flew, 0.4f, 0.55f);
        Assert.True(ball.boom);
        Assert.False(ball.gameObject.activeSelf);
        Assert.True(struck.death && near.death && inside.death);
        Assert.False(far.death);
        Assert.False(otherLayer.death);
        Assert.Same(ball, ObjectPool.Get<CanonBoom>(typeof(CanonBoom)));
    }

    [Fact]
    public void BallThatMeetsNoUnitExplodesWhenItsFuseRunsOut()
    {
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -0.5f, 20);
        ground.transform.localScale = new Vector3(40, 1, 80);
        ground.AddComponent<BoxCollider>();
        var ball = Fire(out float flew);
        Assert.Equal(3f, flew, 1);
        // It landed and rolled on rather than skidding at firing speed.
        Assert.InRange(ball.transform.position.Z, 20f, 45f);
    }
}
