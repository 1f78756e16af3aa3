namespace IslandLegions.Engine;

/// <summary>How the renderer draws each particle: a camera-facing disc or a small tumbling cube (confetti, debris).</summary>
public enum ParticleShape { Billboard, Cube }
