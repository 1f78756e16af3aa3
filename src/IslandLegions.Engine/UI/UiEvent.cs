namespace IslandLegions.Engine.UI;

/// <summary>
/// A list of call-backs (a button's onClick). Add listeners in Awake or at run time: a copy made by
/// Instantiate starts with none. A listener that throws is logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action a) { if (a != null) _listeners.Add(a); }
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var a in _listeners.ToArray())
        {
            try { a(); }
            catch (Exception e) { Debug.LogError($"UI listener {a.Method.Name}: {e}"); }
        }
    }
}
