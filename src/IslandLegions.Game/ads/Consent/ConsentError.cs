/*
 * Carries one failure message, fixed at construction; consent callbacks receive null instead on
 * success.
 */
namespace IslandLegions.Game.Ads;

public sealed class ConsentError
{
    public ConsentError(string message) { Message = message; }

    public string Message { get; }
}
