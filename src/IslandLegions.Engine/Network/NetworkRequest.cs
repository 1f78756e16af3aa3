namespace IslandLegions.Engine;

/// <summary>A HEAD request in flight, for a coroutine to yield: it resumes once the answer (or the time-out) is in.</summary>
public sealed class NetworkRequest : CustomYieldInstruction
{
    readonly Task<int> _task;

    internal NetworkRequest(Task<int> task) { _task = task; }

    public bool isDone => _task.IsCompleted;

    /// <summary>The HTTP status, −1 on a time-out or failure, 0 while still waiting.</summary>
    public int statusCode => !_task.IsCompleted ? 0 : _task.IsCompletedSuccessfully ? _task.Result : -1;

    public override bool keepWaiting => !_task.IsCompleted;
}
