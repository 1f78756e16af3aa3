using IslandLegions.Engine;

namespace IslandLegions.Game.Ads;

/// <summary>
/// The ad layer's presence in the frame: once per frame it lets a frame-locked SDK thread run its due
/// work, runs what the SDK threads handed to the game thread and advances whatever ad or dialog is on
/// screen. Lives on a persistent object.
/// </summary>
public sealed class AdSurface : Behaviour
{
    protected override void Update()
    {
        AdServices.worker.Pump();
        AdServices.mainThread.Drain();
        AdServices.overlay.Tick(Time.unscaledDeltaTime);
    }
}
