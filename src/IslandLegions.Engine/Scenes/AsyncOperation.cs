namespace IslandLegions.Engine;

/// <summary>
/// A scene load in progress. The loader prepares for one frame and then holds at 0.9 until
/// <see cref="allowSceneActivation"/> is set; activation happens between frames, on the main thread.
/// </summary>
public sealed class AsyncOperation
{
    internal readonly int buildIndex;
    internal bool prepared;

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation> completed;

    internal AsyncOperation(int buildIndex) { this.buildIndex = buildIndex; }

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
