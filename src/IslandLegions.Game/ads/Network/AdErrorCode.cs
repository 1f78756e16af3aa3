namespace IslandLegions.Game.Ads;

/// <summary>Why a load or a show failed; the game reports the name.</summary>
public enum AdErrorCode
{
    Unspecified,
    NoFill,
    NoNetwork,
    NotInitialized,
    InvalidSdkKey,
    InvalidAdUnitId,
    AdDisplayFailed,
    FullscreenAdNotReady,
    FullscreenAdAlreadyShowing,
}
