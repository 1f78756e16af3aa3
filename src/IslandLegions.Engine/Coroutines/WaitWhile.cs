/*
 * Waits while the condition is true; one already false when yielded costs no frame.
 */
namespace IslandLegions.Engine;

public sealed class WaitWhile : CustomYieldInstruction
{
    readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) { _condition = condition; }
    public override bool keepWaiting => _condition();
}
