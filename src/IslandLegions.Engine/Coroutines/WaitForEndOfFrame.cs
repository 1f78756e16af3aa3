namespace IslandLegions.Engine;

/// <summary>Resumes after the frame is drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}
