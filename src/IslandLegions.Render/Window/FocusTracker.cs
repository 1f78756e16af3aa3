namespace IslandLegions.Render;

/// <summary>
/// Turns the window's focus and minimised flags, read every frame, into pause changes. A window that has
/// never had focus (a virtual display without a window manager) is not paused by that alone; minimising
/// always pauses.
/// </summary>
public sealed class FocusTracker
{
    bool _everFocused;

    public bool paused { get; private set; }

    /// <summary>Feeds one frame's flags; returns true when <see cref="paused"/> changed.</summary>
    public bool Update(bool focused, bool minimised)
    {
        _everFocused |= focused;
        bool now = minimised || (_everFocused && !focused);
        if (now == paused) return false;
        paused = now;
        return true;
    }
}
