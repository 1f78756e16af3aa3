/*
 * Pairs a failure code with its message, both fixed at construction.
 */
namespace IslandLegions.Game.Ads;

public sealed class AdErrorInfo
{
    public AdErrorInfo(AdErrorCode code, string message) { Code = code; Message = message; }

    public AdErrorCode Code { get; }
    public string Message { get; }
}
