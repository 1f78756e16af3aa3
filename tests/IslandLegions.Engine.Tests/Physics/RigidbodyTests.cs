/*
 * Checks moving bodies: gravity, the force modes, stopping at walls and units, bouncing, triggers
 * and copies made from a template. Each test sets up a body, applies any force, then runs GameLoop
 * in steps of 0.02 s, since forces and velocities take effect only when the loop steps. Positions
 * and velocities are compared with hand-worked values, and contacts are read from the ContactLog
 * of either side.
 */
using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.PhysicsTests;

public sealed class RigidbodyTests : PhysicsFixture
{
    static Rigidbody Ball(string name, Vector3 at, float mass = 1f, float radius = 0.5f)
    {
        // Sphere also attaches the ContactLog that Log(rb) looks up on the same object.
        var s = Sphere(name, at, radius);
        var rb = s.gameObject.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    [Fact]
    public void A_body_falls_under_gravity_lands_and_rests_with_one_collision()
    {
        var ground = Ground();
        var rb = Ball("Ball", new Vector3(0, 5.5f, 0));
        GameLoop.Run(25, 0.02f);                  // 0.5 s of free fall
        float fallen = 5.5f - rb.position.Y;
        // The exact fall is ½ · 9.81 · 0.5² ≈ 1.226 m. Stepping gives about 1.177 or 1.275,
        // depending on whether position or velocity is updated first, and the range admits both.
        Assert.InRange(fallen, 0.5f * 9.81f * 0.25f * 0.95f, 0.5f * 9.81f * 0.27f);
        Assert.InRange(rb.velocity.Y, -9.81f * 0.5f - 0.01f, -9.81f * 0.5f + 0.01f);

        GameLoop.Run(100, 0.02f);
        Assert.InRange(rb.position.Y, 0.49f, 0.501f);   // resting on the top at y = 0
        Assert.InRange(rb.velocity.Y, -0.2f, 0f);
        // Compares the whole list: many steps of resting contact must add just one collision on
        // each side.
        Assert.Equal(new[] { "collide:Ground" }, Log(rb).events);
        Assert.Equal(new[] { "collide:Ball" }, Log(ground).events);
        Assert.Equal(1f, Log(rb).lastCollisionNormal.Y, 3);
    }

    /// <summary>
    /// With an input of 10 on 2 kg, VelocityChange and Acceleration ignore the mass: the first adds
    /// 10 at once, the second 10 × 0.02 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 5f)]          // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 2f, 10f)]
    [InlineData(ForceMode.Force, 2f, 0.1f)]          // 10 N for one 0.02 s step on 2 kg
    [InlineData(ForceMode.Acceleration, 2f, 0.2f)]
    public void Forces_change_the_velocity_as_their_mode_says(ForceMode mode, float mass, float expectedSpeed)
    {
        var rb = Ball("Ball", Vector3.Zero, mass);
        rb.useGravity = false;
        rb.AddForce(new Vector3(0, 0, 10), mode);
        GameLoop.Tick(0.02f);
        Assert.Equal(expectedSpeed, rb.velocity.Z, 4);
        // The body already moves at its new speed in the step that applies the force: 5 × 0.02 =
        // 0.1 m for the impulse.
        Assert.Equal(expectedSpeed * 0.02f, rb.position.Z, 4);
        GameLoop.Tick(0.02f);
        Assert.Equal(expectedSpeed, rb.velocity.Z, 4);    // a force acts for one step only
    }

    [Fact]
    public void A_fired_ball_flies_on_an_arc_and_stops_at_a_wall()
    {
        Box("Wall", new Vector3(0, 0, 30), new Vector3(20, 40, 1));   // near face at z = 29.5
        var rb = Ball("Ball", Vector3.Zero, mass: 5f);
        rb.AddForce(Vector3.Normalize(new Vector3(0, 1, 4)) * 100f, ForceMode.Impulse);   // 20 m/s
        float peak = 0;
        for (int i = 0; i < 150; i++)
        {
            GameLoop.Tick(0.02f);
            peak = MathF.Max(peak, rb.position.Y);
        }
        Assert.InRange(peak, 1f, 1.4f);                      // (20·sin 14°)² / 2g ≈ 1.19
        // The near face at 29.5 less the radius of 0.5 stops the centre at 29.
        Assert.InRange(rb.position.Z, 28.99f, 29.01f);        // against the wall, not through it
        Assert.InRange(rb.velocity.Z, -0.01f, 0.01f);
        Assert.Equal(1, Log(rb).Count("collide:Wall"));
    }

    [Fact]
    public void A_bouncy_ball_rebounds_and_a_kinematic_one_stays_put()
    {
        Ground();
        var bouncy = Ball("Bouncy", new Vector3(0, 2, 0));
        bouncy.bounciness = 1f;
        var still = Ball("Still", new Vector3(3, 2, 0));
        still.isKinematic = true;
        // A kinematic body must ignore this impulse; its position and velocity are compared
        // exactly below.
        still.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        float lowest = 9, highestAfter = 0;
        bool bounced = false;
        for (int i = 0; i < 80; i++)
        {
            GameLoop.Tick(0.02f);
            // The first upward velocity marks the bounce, and heights after it count towards the
            // rebound. The ball starts at y = 2, so with full bounciness it should climb back
            // close to that.
            if (bouncy.velocity.Y > 0) bounced = true;
            if (!bounced) lowest = MathF.Min(lowest, bouncy.position.Y);
            else highestAfter = MathF.Max(highestAfter, bouncy.position.Y);
        }
        Assert.True(bounced);
        Assert.InRange(highestAfter, 1.7f, 2.05f);
        Assert.Equal(new Vector3(3, 2, 0), still.position);
        Assert.Equal(Vector3.Zero, still.velocity);
    }

    [Fact]
    public void A_ball_flying_through_a_trigger_reports_it_to_both_and_hits_a_unit()
    {
        Ground();
        var zone = Box("Zone", new Vector3(0, 1, 5), new Vector3(4, 2, 1), trigger: true);
        var unit = Unit("Enemy", new Vector3(0, 0, 10), tag: "Enemy");
        var rb = Ball("Ball", new Vector3(0, 1, 0));
        // Without gravity the ball stays at y = 1, level with the middle of the unit's capsule.
        rb.useGravity = false;
        rb.AddForce(new Vector3(0, 0, 10), ForceMode.VelocityChange);
        GameLoop.Run(60, 0.02f);
        Assert.Contains("enter:Zone", Log(rb).events);
        Assert.Contains("enter:Ball", Log(zone).events);
        Assert.Contains("collide:Enemy", Log(rb).events);
        Assert.Contains("collide:Ball", Log(unit).events);
        // Unhindered it would fly 12 m; the ball's radius and the capsule's radius stop it at 10 −
        // 0.5 − 0.5 = 9.
        Assert.InRange(rb.position.Z, 8.99f, 9.01f);   // stopped by the capsule's side
    }

    [Fact]
    public void Removing_a_body_leaves_its_colliders_static_and_a_copy_flies_on_its_own()
    {
        var template = GameObject.CreateTemplate("Shot");
        template.AddComponent<SphereCollider>().radius = 0.25f;
        template.AddComponent<ContactLog>();
        var rb0 = template.AddComponent<Rigidbody>();
        rb0.useGravity = false;
        var a = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Rigidbody>();
        var b = EngineObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity).GetComponent<Rigidbody>();
        // Pushes one copy only: 5 m/s for 0.2 s moves it 1 m, while the other copy must stay where
        // it was.
        a.AddForce(new Vector3(0, 0, 5), ForceMode.VelocityChange);
        GameLoop.Run(10, 0.02f);
        Assert.Equal(1f, a.position.Z, 3);
        Assert.Equal(0f, b.position.Z, 3);
        Assert.Same(a, a.GetComponent<SphereCollider>().attachedRigidbody);

        // Disabling the body detaches its collider at once, and the speed it had no longer moves
        // the object in the next ten steps.
        a.enabled = false;
        Assert.Null(a.GetComponent<SphereCollider>().attachedRigidbody);
        GameLoop.Run(10, 0.02f);
        Assert.Equal(1f, a.position.Z, 3);
        Assert.Equal(0f, template.transform.position.Z);
    }
}
