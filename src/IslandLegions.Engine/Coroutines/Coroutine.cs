using System.Collections;

namespace IslandLegions.Engine;

/// <summary>Handle of a running routine. A routine may yield another routine's handle to wait for it.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal object waitingOn;      // the current wait (null = next frame)
    internal float resumeAt;        // for timed waits
    internal bool timedStarted;
    internal bool scheduled;
    internal int scheduledFrame;

    public bool isRunning { get; private set; } = true;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    internal void Stop()
    {
        if (!isRunning) return;
        isRunning = false;
        stack.Clear();
        waitingOn = null;
    }

    internal void Finish()
    {
        isRunning = false;
        owner.coroutines.Remove(this);
    }
}
