/*
 * Waits while the condition is false; one already true when yielded costs no frame.
 */
namespace IslandLegions.Engine;

public sealed class WaitUntil : CustomYieldInstruction
{
    readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) { _condition = condition; }
    public override bool keepWaiting => !_condition();
}
