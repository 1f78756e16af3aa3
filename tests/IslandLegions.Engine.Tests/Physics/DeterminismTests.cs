/*
 * Runs one fixed physics scene twice in the same process and requires both runs to produce the
 * same text. Run resets the engine, builds the scene, steps it 150 times, then writes out each
 * unit's position and contact events and the ball's final Z. The reset has to come first, since
 * both runs share the engine's static state.
 */
using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.PhysicsTests;

public sealed class DeterminismTests : PhysicsFixture
{
    /// <summary>A small crowd through gates, walls and a ball: the same run twice gives the same bits.</summary>
    static string Run()
    {
        EngineRuntime.Reset();
        SceneManager.CreateEmptyScene("det");
        Box("Ground", new Vector3(0, -0.5f, 10), new Vector3(10, 1, 40));
        Box("WallL", new Vector3(-5.5f, 1, 10), new Vector3(1, 2, 40));
        Box("WallR", new Vector3(5.5f, 1, 10), new Vector3(1, 2, 40));
        Box("Gate", new Vector3(0, 1, 8), new Vector3(8, 2, 0.2f), trigger: true);
        var units = new List<CharacterController>();
        for (int i = 0; i < 30; i++)
        {
            // Six columns, rows going back along Z: i = 7 lands at x = -1.9, z = -1.1.
            var u = Unit("U" + i, new Vector3(-3 + (i % 6) * 1.1f, 0, -(i / 6) * 1.1f));
            u.gameObject.AddComponent<Mover>().velocity = new Vector3(((i * 7) % 5 - 2) * 1.5f, -2, 5);
            units.Add(u);
        }
        var ball = Sphere("Ball", new Vector3(0, 1, 20), 0.4f).gameObject.AddComponent<Rigidbody>();
        ball.AddForce(new Vector3(1, 3, -8), ForceMode.VelocityChange);
        GameLoop.Run(150, 1f / 60f);
        var sb = new System.Text.StringBuilder();
        foreach (var u in units)
        {
            var p = u.transform.position;
            // Raw float bits expose a last-digit difference that formatted decimals could round
            // away.
            sb.Append($"{BitConverter.SingleToInt32Bits(p.X)},{BitConverter.SingleToInt32Bits(p.Y)},{BitConverter.SingleToInt32Bits(p.Z)};");
            sb.Append(string.Join(",", u.GetComponent<ContactLog>().events)).Append('|');
        }
        sb.Append(BitConverter.SingleToInt32Bits(ball.position.Z));
        return sb.ToString();
    }

    [Fact]
    public void The_same_scene_and_inputs_give_the_same_result()
    {
        string first = Run();
        // Without this, two runs in which nothing reached the gate would also compare equal.
        Assert.Contains("enter:Gate", first);
        Assert.Equal(first, Run());
    }
}
