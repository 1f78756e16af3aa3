/// <summary>
/// The names of the analytics events the game's screens and rules send, in one place: they reach the
/// analytics back end and must stay stable. The ad layer's own events are named where they are sent.
/// </summary>
public static class AnalyticsEvents
{
    public static string StartLevel(int level) => "start_level_" + level;
    public static string WinLevel(int level) => "win_level_" + level;
    public static string LoseLevel(int level) => "lose_level_" + level;
    public static string WinMap(int mapId) => "win_map_" + mapId;

    /// <summary>Result screen: the video button that multiplies the reward.</summary>
    public const string RwX3Money = "rw_x3_money";
    public const string RwUpgradeAttack = "rw_upgrade_attack";
    public const string RwUpgradeHp = "rw_upgrade_hp";
    public const string RwUpgradeIncom = "rw_upgrade_incom";
    /// <summary>Key chest: the video button for more keys.</summary>
    public const string RwGetKey = "rw_get_key";
    /// <summary>The run's buy button, paid with a video.</summary>
    public const string RwBuyLetter = "rw_buy_letter";
    public const string RwGiftBox = "RW_GiftBox";

    /// <summary>Parameter of "AdsReward_ClickButton".</summary>
    public const string PlacementLower = "placement";
    /// <summary>Parameter of the interstitial and rewarded life-cycle events.</summary>
    public const string Placement = "Placement";
}
