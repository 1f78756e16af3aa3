namespace IslandLegions.Engine;

/// <summary>
/// Scenes are built by code: each entry of the build list is a name and a builder that creates the
/// scene's objects. Loads replace the active scene at the start of the next frame; objects moved to
/// the persistent scene (<see cref="EngineObject.DontDestroyOnLoad"/>) are kept.
/// </summary>
public static class SceneManager
{
    readonly record struct Entry(string name, Action<Scene> build);

    static readonly List<Entry> _build = new();
    static Scene _active;
    static Scene _persistent;
    static int _pendingIndex = -1;
    static readonly List<AsyncOperation> _async = new();

    public static event Action<Scene> sceneLoaded;
    public static event Action<Scene> sceneUnloaded;

    static SceneManager() => Reset();

    public static Scene activeScene => _active;
    public static Scene PersistentScene => _persistent;
    public static int sceneCountInBuildSettings => _build.Count;

    /// <summary>Appends a scene to the build list and returns its build index.</summary>
    public static int AddToBuild(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"scene '{name}' is already in the build list");
        _build.Add(new Entry(name, build));
        return _build.Count - 1;
    }

    public static int IndexOf(string name)
    {
        for (int i = 0; i < _build.Count; i++) if (_build[i].name == name) return i;
        return -1;
    }

    public static string NameOf(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _build.Count ? _build[buildIndex].name : null;

    public static void LoadScene(string name) => LoadScene(Require(name));

    /// <summary>Replaces the active scene at the start of the next frame.</summary>
    public static void LoadScene(int buildIndex)
    {
        Check(buildIndex);
        _pendingIndex = buildIndex;
    }

    public static AsyncOperation LoadSceneAsync(string name) => LoadSceneAsync(Require(name));

    public static AsyncOperation LoadSceneAsync(int buildIndex)
    {
        Check(buildIndex);
        var op = new AsyncOperation(buildIndex);
        _async.Add(op);
        return op;
    }

    /// <summary>Builds a scene now. For start-up and tests; game code loads between frames.</summary>
    public static Scene LoadSceneNow(int buildIndex)
    {
        Check(buildIndex);
        _pendingIndex = -1;
        return Activate(buildIndex);
    }

    public static Scene LoadSceneNow(string name) => LoadSceneNow(Require(name));

    /// <summary>Starts an empty scene outside the build list (tests, tools).</summary>
    public static Scene CreateEmptyScene(string name)
    {
        UnloadActive();
        _active = new Scene(name, -1);
        return _active;
    }

    public static IEnumerable<Scene> LoadedScenes()
    {
        yield return _persistent;
        if (_active != null) yield return _active;
    }

    /// <summary>Called by the game loop at the start of each frame.</summary>
    internal static void ProcessLoads()
    {
        if (_pendingIndex >= 0)
        {
            int index = _pendingIndex;
            _pendingIndex = -1;
            Activate(index);
        }
        for (int i = 0; i < _async.Count; i++)
        {
            var op = _async[i];
            if (!op.prepared)
            {
                // One frame of "background" preparation, then hold at 0.9 like a real loader.
                op.prepared = true;
                op.progress = 0.9f;
                continue;
            }
            if (!op.allowSceneActivation) continue;
            _async.RemoveAt(i);
            Activate(op.buildIndex);
            op.Complete();
            // Other pending operations belong to the scene that was just replaced.
            break;
        }
    }

    static Scene Activate(int buildIndex)
    {
        UnloadActive();
        var scene = new Scene(_build[buildIndex].name, buildIndex);
        _active = scene;
        using (Internal.Activation.Batch())
            _build[buildIndex].build(scene);
        sceneLoaded?.Invoke(scene);
        return scene;
    }

    static void UnloadActive()
    {
        if (_active == null) return;
        var old = _active;
        foreach (var root in old.GetRootGameObjects()) Internal.DestroyQueue.DestroyNow(root);
        old.isLoaded = false;
        _async.Clear();
        sceneUnloaded?.Invoke(old);
    }

    static int Require(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"scene '{name}' is not in the build list");
        return i;
    }

    static void Check(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene at build index {buildIndex}");
    }

    /// <summary>Forgets every scene and the build list. Tests start from here.</summary>
    internal static void Reset()
    {
        _build.Clear();
        _async.Clear();
        _pendingIndex = -1;
        _persistent = new Scene("DontDestroyOnLoad", -1);
        _active = new Scene("Untitled", -1);
        sceneLoaded = null;
        sceneUnloaded = null;
    }

    internal static void DestroyAll()
    {
        foreach (var root in _persistent.GetRootGameObjects()) Internal.DestroyQueue.DestroyNow(root);
        if (_active != null) foreach (var root in _active.GetRootGameObjects()) Internal.DestroyQueue.DestroyNow(root);
    }
}
