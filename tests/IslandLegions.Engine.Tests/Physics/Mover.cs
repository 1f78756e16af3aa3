using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.PhysicsTests;

/// <summary>Moves its controller every fixed step, as a unit's locomotion does.</summary>
public sealed class Mover : Behaviour
{
    public Vector3 velocity;
    protected override void FixedUpdate() => GetComponent<CharacterController>().Move(velocity * Time.deltaTime);
}
