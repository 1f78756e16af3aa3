namespace IslandLegions.Engine;

/// <summary>A loaded scene: its root objects, in creation order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public string name { get; }
    /// <summary>Index in the build list, or −1 for scenes outside it (the persistent one, test scenes).</summary>
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; } = true;
    public int rootCount => roots.Count;

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    public T FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var root in roots) root.CollectInChildren(into, includeInactive);
    }

    /// <summary>Finds an active object by name anywhere in the scene.</summary>
    public GameObject Find(string objectName)
    {
        foreach (var root in roots)
        {
            if (!root.activeInHierarchy) continue;
            if (root.name == objectName) return root;
            var t = root.transform.FindDeep(objectName);
            if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
        }
        return null;
    }

    public override string ToString() => $"{name} ({buildIndex})";
}
