using System;
using System.Collections.Generic;
using IslandLegions.Engine;

namespace tumbark.managers;

public partial class DataManager
{
    // Every unit and item on screen listens for stat changes and joins or leaves whenever a pool
    // activates it. A multicast delegate would copy its whole list on each join and leave; these
    // listeners sit in a list instead, told through one entry of UpdateStatCallback.
    readonly List<Action> _statListeners = new();
    readonly List<Action> _statSnapshot = new();
    Action _statFanOut;

    /// <summary>Adds a listener told whenever <see cref="UpdateStatCallback"/> fires; adding one twice keeps one.</summary>
    internal void AddStatListener(Action listener)
    {
        if (listener != null && !_statListeners.Contains(listener)) _statListeners.Add(listener);
    }

    internal void RemoveStatListener(Action listener)
    {
        if (listener != null) _statListeners.Remove(listener);
    }

    void WireStatListeners()
    {
        _statFanOut ??= TellStatListeners;
        UpdateStatCallback -= _statFanOut;
        UpdateStatCallback += _statFanOut;
    }

    void TellStatListeners()
    {
        _statSnapshot.Clear();
        _statSnapshot.AddRange(_statListeners); // listeners may join or leave while being told
        foreach (var listener in _statSnapshot)
        {
            try { listener(); }
            catch (Exception e) { Debug.LogError($"DataManager: a stat listener failed: {e}"); }
        }
        _statSnapshot.Clear();
    }
}
