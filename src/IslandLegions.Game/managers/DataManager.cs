using IslandLegions.Engine;
using tumbark.util;

namespace tumbark.managers;

/// <summary>
/// The data singleton: owns the player's record, the five tables and the catalogue for the whole
/// process. Created once in the boot scene; survives every scene change.
/// </summary>
public partial class DataManager : Behaviour
{
    public static DataManager Instance { get; private set; }

    /// <summary>Told the new gold total whenever gold changes.</summary>
    public Action<int> UpdateGoldCallback;
    /// <summary>Told that the attack or hit-point upgrade changed.</summary>
    public Action UpdateStatCallback;

    public GameConfig gameConfig;
    public TextAsset levelConfigJson, levelBossConfigJson, characterConfigJson, enemyConfigJson, bossConfigJson;

    public UserData userData;

    /// <summary>Set when the content could not be loaded at creation; the game then asks to quit.</summary>
    public ContentException contentError { get; private set; }

    /// <summary>Analytics events raised by the rules ("win_map_N"); the analytics service listens.</summary>
    public static event Action<string> AnalyticsEvent;

    static DataManager() => EngineRuntime.Resetting += ResetStatics;

    static void ResetStatics()
    {
        Instance = null;
        AnalyticsEvent = null;
    }

    /// <summary>Gives this instance the catalogue and the tables of loaded content (before its creation runs).</summary>
    public void Assign(GameContent content)
    {
        gameConfig = content.gameConfig;
        levelConfigJson = content.levelConfigJson;
        levelBossConfigJson = content.levelBossConfigJson;
        characterConfigJson = content.characterConfigJson;
        enemyConfigJson = content.enemyConfigJson;
        bossConfigJson = content.bossConfigJson;
    }

    bool HasContent =>
        gameConfig != null && levelConfigJson != null && levelBossConfigJson != null &&
        characterConfigJson != null && enemyConfigJson != null && bossConfigJson != null;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            // The first instance keeps the record; a second one must not save a stale copy over it.
            Debug.LogWarning($"DataManager: a second instance on '{gameObject.name}' was removed; the first one stays in charge");
            Destroy(this);
            return;
        }
        Instance = this;
        WireStatListeners();
        DontDestroyOnLoad(gameObject);
        Application.targetFrameRate = 60;

        try
        {
            if (!HasContent) Assign(GameContent.Load(ContentPaths.Resolve()));
            LoadUserData();
            LoadLevelConfig();
            LoadLevelBossConfig();
            LoadCharacterDataConfig();
        }
        catch (ContentException e)
        {
            contentError = e;
            Debug.LogError("The game cannot start: " + e.Message);
            Application.Quit();
            return;
        }
        CheckSkinDataSave();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Reads "USER_DATA"; missing or empty makes a new record; unreadable text is kept aside first.</summary>
    public void LoadUserData()
    {
        string text = Settings.GetString(SettingKeys.USER_DATA, "");
        userData = null;
        if (!string.IsNullOrWhiteSpace(text))
        {
            try
            {
                userData = JsonUtility.FromJson<UserData>(text);
            }
            catch (JsonFormatException e)
            {
                UserDataRecovery.KeepAside(text, e.Message);
            }
        }
        bool fresh = userData == null;
        userData ??= new UserData();
        if (UserDataRepair.Repair(userData, gameConfig) || fresh && !string.IsNullOrWhiteSpace(text)) SaveUserData();
    }

    /// <summary>Stores the whole record under "USER_DATA".</summary>
    public void SaveUserData() => Settings.SetString(SettingKeys.USER_DATA, JsonUtility.ToJson(userData));

    void NotifyGold(int gold)
    {
        if (UpdateGoldCallback == null) return;
        foreach (var listener in Delegate.EnumerateInvocationList(UpdateGoldCallback))
        {
            try { listener(gold); }
            catch (Exception e) { Debug.LogError($"DataManager: a gold listener failed: {e}"); }
        }
    }

    void NotifyStat()
    {
        if (UpdateStatCallback == null) return;
        foreach (var listener in Delegate.EnumerateInvocationList(UpdateStatCallback))
        {
            try { listener(); }
            catch (Exception e) { Debug.LogError($"DataManager: a stat listener failed: {e}"); }
        }
    }

    static void RaiseAnalytics(string name)
    {
        if (AnalyticsEvent == null) return;
        foreach (var listener in Delegate.EnumerateInvocationList(AnalyticsEvent))
        {
            try { listener(name); }
            catch (Exception e) { Debug.LogError($"DataManager: an analytics listener failed on {name}: {e}"); }
        }
    }
}
