using IslandLegions.Engine;

namespace tumbark.managers;

public partial class DataManager
{
    /// <summary>A new player owns the look they start with.</summary>
    public void CheckSkinDataSave()
    {
        if (userData.UnlockedSkinIds.Count != 0) return;
        userData.UnlockedSkinIds.Add(userData.CurrentSkinId);
        SaveUserData();
    }

    public bool IsUnlockedSkinId(int id) => userData.UnlockedSkinIds.Contains(id);
    public bool IsCanUnlockSkinId(int id) => userData.CanUnlockSkinIds.Contains(id);

    public void AddCanUnlockSkinId(int id)
    {
        if (!userData.CanUnlockSkinIds.Contains(id)) userData.CanUnlockSkinIds.Add(id);
        SaveUserData();
    }

    public void RemoveCanUnlockSkinId(int id)
    {
        userData.CanUnlockSkinIds.Remove(id);
        SaveUserData();
    }

    /// <summary>Turns an offered skin into an owned one (and selects it when asked); anything else is left alone.</summary>
    public void UnlockSkinId(int id, bool select)
    {
        if (!IsCanUnlockSkinId(id) || IsUnlockedSkinId(id)) return;
        RemoveCanUnlockSkinId(id);
        userData.UnlockedSkinIds.Add(id);
        if (select) userData.CurrentSkinId = id;
        SaveUserData();
    }

    public bool HasSkins() => gameConfig.mainCharacters.Count - 1 >= userData.CurrentSkinProcessId;

    /// <summary>
    /// A character id computed past the end of <c>GameConfig.characters</c> (reached or passed) wraps to 0,
    /// as do negative ones: for units whose id is taken from the player's look.
    /// </summary>
    public int WrapCharacterId(int id) => id < 0 || id >= gameConfig.characters.Count ? 0 : id;

    public bool IsOnSound() => Settings.GetInt(SettingKeys.SOUND, SettingKeys.SoundDefault) == 1;
    public void TurnSound() => Settings.SetInt(SettingKeys.SOUND, IsOnSound() ? 0 : 1);

    public bool IsOnVibration() => Settings.GetInt(SettingKeys.VIBRATION, SettingKeys.VibrationDefault) == 1;
    public void TurnVibration() => Settings.SetInt(SettingKeys.VIBRATION, IsOnVibration() ? 0 : 1);
}
