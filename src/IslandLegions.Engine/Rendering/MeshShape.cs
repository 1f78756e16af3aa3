namespace IslandLegions.Engine;

/// <summary>The procedural shapes the renderer can build.</summary>
public enum MeshShape { Cube, Sphere, Capsule, Cylinder, Cone, Plane, RoundedBox, Quad, Torus, Wedge }
