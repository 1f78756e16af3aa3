using IslandLegions.Engine;

/// <summary>
/// A scene singleton that survives scene loads: the first one created becomes the instance and any
/// later one destroys itself.
/// </summary>
public class Singleton<T> : Behaviour where T : Singleton<T>
{
    protected static T _instance;
    protected bool _enabled;

    public static T Instance => _instance == null ? null : _instance;

    protected override void Awake()
    {
        if (_instance == null)
        {
            _instance = (T)this;
            DontDestroyOnLoad(gameObject);
            _enabled = true;
            OnAwake();
        }
        else if (_instance != this)
        {
            Destroy(gameObject);
        }
    }

    protected virtual void OnAwake() { }
}
