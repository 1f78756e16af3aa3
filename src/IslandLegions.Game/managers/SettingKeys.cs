using System.Globalization;

namespace tumbark.managers;

/// <summary>Every key the game keeps in the settings store, with the value read when a key is absent.</summary>
public static class SettingKeys
{
    /// <summary>The player's record as JSON text; absent or empty means a new record.</summary>
    public const string USER_DATA = "USER_DATA";
    /// <summary>1 = sound effects on, any other value off.</summary>
    public const string SOUND = "SOUND";
    /// <summary>1 = vibration on, any other value off.</summary>
    public const string VIBRATION = "VIBRATION";
    /// <summary>Gold price of the next extra unit for the merge board.</summary>
    public const string COST = "COST";
    /// <summary>How many gift boxes were opened free of charge.</summary>
    public const string FreeReward = "FreeReward";
    /// <summary>Where an unreadable record is kept when no recovery file can be written.</summary>
    public const string USER_DATA_RECOVERY = "USER_DATA_RECOVERY";

    public const int SoundDefault = 1;
    public const int VibrationDefault = 1;
    public const int CostDefault = 200;
    public const int CostStep = 50;
    public const int FreeRewardDefault = 0;

    /// <summary>"enemy_{island}_{platform}": JSON list of a platform's surviving enemies.</summary>
    public static string EnemyGarrison(int endgameId, int platformId) =>
        string.Format(CultureInfo.InvariantCulture, "enemy_{0}_{1}", endgameId, platformId);

    /// <summary>"boss_{island}_{platform}": JSON list of a platform's surviving boss.</summary>
    public static string BossGarrison(int endgameId, int platformId) =>
        string.Format(CultureInfo.InvariantCulture, "boss_{0}_{1}", endgameId, platformId);
}
