using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.PhysicsTests;

/// <summary>Queues its controller's move every fixed step, as a unit's locomotion does, and notes what it saw after.</summary>
public sealed class QueuedMover : Behaviour
{
    public Vector3 velocity;
    public bool grounded;
    public int moves;
    /// <summary>Shared by every mover in a scene: the order the follow-ups ran in.</summary>
    public List<string> order;

    protected override void FixedUpdate()
    {
        var cc = GetComponent<CharacterController>();
        cc.QueueMove(velocity * Time.deltaTime, () =>
        {
            grounded = cc.isGrounded;
            moves++;
            order?.Add(name);
        });
    }
}
