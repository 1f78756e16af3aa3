namespace IslandLegions.Engine;

/// <summary>A procedural clip: fills <paramref name="pose"/> (which starts at rest) for a normalised time in [0, 1].</summary>
public delegate void FigurePoseFunction(float t, ref FigurePose pose);
