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

/// <summary>Base of the wait objects a routine may yield.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits scaled seconds. One instance may be cached and yielded again.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Waits real (unscaled) seconds.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

/// <summary>Resumes after the frame is drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>A wait that asks <see cref="keepWaiting"/> each frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) { _condition = condition; }
    public override bool keepWaiting => !_condition();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) { _condition = condition; }
    public override bool keepWaiting => _condition();
}
