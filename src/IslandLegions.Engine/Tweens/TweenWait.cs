namespace IslandLegions.Engine;

/// <summary>What <see cref="Tween.WaitForCompletion"/> hands to a coroutine.</summary>
internal sealed class TweenWait : CustomYieldInstruction
{
    readonly Tween _tween;
    public TweenWait(Tween tween) { _tween = tween; }
    public override bool keepWaiting => _tween.IsActive;
}
