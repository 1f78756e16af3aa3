/*
 * Carries only the duration; CoroutineScheduler adds it to Time.unscaledTime at the moment of the
 * yield.
 */
namespace IslandLegions.Engine;

/// <summary>Waits real (unscaled) seconds.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}
