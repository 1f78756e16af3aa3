namespace IslandLegions.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next step (scaled by the step and the mass).</summary>
    Force = 0,
    /// <summary>An acceleration applied over the next step, whatever the mass.</summary>
    Acceleration = 5,
    /// <summary>A change of momentum, applied at once (divided by the mass).</summary>
    Impulse = 1,
    /// <summary>A change of velocity, applied at once, whatever the mass.</summary>
    VelocityChange = 2,
}
