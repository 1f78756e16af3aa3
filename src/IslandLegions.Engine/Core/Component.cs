namespace IslandLegions.Engine;

/// <summary>A piece of data or behaviour attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    public GameObject gameObject { get; internal set; }
    public Transform transform => gameObject.transform;

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.tag == t;

    public T GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Called on the copy after <see cref="EngineObject.Instantiate(GameObject)"/> copied its fields.</summary>
    protected internal virtual void OnCloned(Component original) { }

    /// <summary>What the UI walk makes of this component's type (<see cref="UI.UiTree"/>), worked out at its first visit.</summary>
    internal byte uiKind;

    /// <summary>Engine-side hook run when the component leaves the world for good.</summary>
    internal virtual void DestroyComponent()
    {
        destroyed = true;
        if (gameObject?.transform is { uiNode: true }) UI.UiChanges.Touch();
    }
}
