using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>
/// A named node of the scene with a transform and components. A <em>template</em> is an object tree
/// that belongs to no scene (<see cref="CreateTemplate"/>): it never runs, and
/// <see cref="EngineObject.Instantiate(GameObject)"/> copies it into the active scene.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    public string tag = Untagged;
    public int layer;
    bool _activeSelf = true;
    bool _activeInHierarchy;
    Scene _scene; // set on roots only
    // Changed through AddComponent and RemoveComponentEntry (the cloner fills a copy's before it runs), which
    // count the changes in componentsVersion: what is worked out from the list holds while that stands.
    internal readonly List<Component> components = new(4);
    internal int componentsVersion;

    public Transform transform { get; }


    public GameObject(string name = "GameObject") : this(name, SceneManager.activeScene) { }

    internal GameObject(string name, Scene scene)
    {
        this.name = name;
        transform = new Transform { gameObject = this, name = name };
        components.Add(transform);
        _scene = scene;
        scene?.roots.Add(this);
        _activeInHierarchy = scene != null;
    }

    /// <summary>An object tree for <see cref="EngineObject.Instantiate(GameObject)"/>; it belongs to no scene and never runs.</summary>
    public static GameObject CreateTemplate(string name) => new(name, (Scene)null);

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public bool isTemplate => transform.root.gameObject._scene == null;
    public Scene scene => transform.root.gameObject._scene;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        _activeSelf = value;
        transform?.TouchUi();
        RefreshActive();
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Sets the flag on a detached copy without running any life-cycle step.</summary>
    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type));

    internal Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("A game object has exactly one transform.");
        c.gameObject = this;
        c.name = name;
        components.Add(c);
        componentsVersion++;
        transform?.TouchUi();
        if (c is Behaviour b) RefreshBehaviour(b);
        return c;
    }

    internal void RemoveComponentEntry(Component c)
    {
        if (components.Remove(c)) { componentsVersion++; transform?.TouchUi(); }
    }

    public T GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public Component GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].destroyed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            if (!includeInactive && !child.gameObject._activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        // By index: a tree's destroy lists its behaviours through here.
        for (int i = 0; i < components.Count; i++) if (components[i] is T t && !components[i].destroyed) list.Add(t);
        var children = transform.children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.CollectInChildren(list, includeInactive);
    }

    public T GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // ---- activation ----

    bool ComputeActive()
    {
        if (!_activeSelf || destroyed) return false;
        var p = transform.parent;
        return p == null ? _scene != null : p.gameObject._activeInHierarchy;
    }

    internal void RefreshActive()
    {
        bool now = ComputeActive();
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        using (Internal.Activation.Batch())
        {
            // Components react first, then the children, so a parent's OnEnable sees its own state set up.
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour b) RefreshBehaviour(b);
            var kids = transform.children;
            for (int i = 0; i < kids.Count; i++) kids[i].gameObject.RefreshActive();
        }
        if (!now) Internal.GameObjectEvents.RaiseDeactivated(this);
    }

    internal void RefreshBehaviour(Behaviour b)
    {
        if (Internal.Activation.Deferring && _activeInHierarchy && !b.destroyed)
        {
            Internal.Activation.Defer(b);
            return;
        }
        Internal.Activation.Apply(b);
    }

    internal void OnParentChanged(bool wasActive)
    {
        var p = transform.parent;
        if (p != null)
        {
            // A root that becomes a child leaves its scene's root list.
            if (_scene != null) { _scene.roots.Remove(this); _scene = null; }
        }
        else if (_scene == null)
        {
            // Detached from a parent: becomes a root of the parent's old scene, or of the active scene.
            _scene = SceneManager.activeScene;
            _scene?.roots.Add(this);
        }
        if (wasActive != ComputeActive() || wasActive != _activeInHierarchy) RefreshActive();
    }

    internal void MoveToScene(Scene target)
    {
        if (transform.parent != null || _scene == target) return;
        _scene?.roots.Remove(this);
        _scene = target;
        target?.roots.Add(this);
        RefreshActive();
    }

    /// <summary>Parent of a new object when building a scene in code.</summary>
    public GameObject WithParent(Transform parent, bool worldPositionStays = false)
    {
        transform.SetParent(parent, worldPositionStays);
        return this;
    }

    public GameObject At(Vector3 localPosition)
    {
        transform.localPosition = localPosition;
        return this;
    }

    internal void MarkDestroyedTree()
    {
        destroyed = true;
        transform?.TouchUi();
        foreach (var c in components) c.DestroyComponent();
        foreach (var child in transform.children) child.gameObject.MarkDestroyedTree();
    }

    internal void DetachForDestroy()
    {
        var p = transform.parent;
        transform.LeaveWatchedParent();
        transform?.TouchUi();
        if (p != null) p.children.Remove(transform);
        else _scene?.roots.Remove(this);
        _scene = null;
    }
}
