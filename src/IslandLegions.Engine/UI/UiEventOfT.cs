/*
 * Calls its listeners in the order they were added, passing each the value given to Invoke.
 */
namespace IslandLegions.Engine.UI;

/// <summary>A list of call-backs with one argument (an input field's text).</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> a) { if (a != null) _listeners.Add(a); }
    /// <summary>
    /// Drops one matching entry; a listener added twice still runs once.
    /// </summary>
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        // Walks a copy, so listeners may add or remove listeners; the change counts from the next
        // Invoke.
        foreach (var a in _listeners.ToArray())
        {
            try { a(value); }
            catch (Exception e) { Debug.LogError($"UI listener {a.Method.Name}: {e}"); }
        }
    }
}
