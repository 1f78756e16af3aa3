namespace IslandLegions.Engine;

/// <summary>
/// Handle of a tween, with fluent setters that return the same handle. Once the tween has completed
/// or been killed the handle is inert: setters do nothing and <see cref="IsActive"/> is false, even
/// though the engine reuses the tween's storage for new tweens.
/// </summary>
public sealed class Tween
{
    readonly TweenCore _core;
    readonly int _version;
    TweenWait _wait;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.version;
    }

    /// <summary>The core while this handle's tween is alive, otherwise null.</summary>
    TweenCore Core => _core.version == _version && _core.alive ? _core : null;

    internal TweenCore core => Core;

    /// <summary>Not yet completed or killed.</summary>
    public bool IsActive => Core is not null;

    /// <summary>Active and not paused (a tween waiting out its delay counts as playing).</summary>
    public bool IsPlaying => Core is { paused: false };

    public object target => Core?.target;

    /// <summary>Seconds of one cycle.</summary>
    public float duration => Core?.duration ?? 0f;

    /// <summary>Seconds played since the delay ran out, counting every loop.</summary>
    public float elapsed => (float)(Core?.position ?? 0.0);

    /// <summary>The curve of every cycle. The default is <see cref="Ease.OutQuad"/>.</summary>
    public Tween SetEase(Ease ease)
    {
        if (Core is { } c) c.ease = ease;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> cycles in all; −1 (or any negative) loops forever, 0 counts as 1.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Core is { } c)
        {
            c.loops = loops < 0 ? -1 : loops == 0 ? 1 : loops;
            c.loopType = loopType;
        }
        return this;
    }

    /// <summary>Waits this many seconds before the first cycle; the start value is read when it ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Core is { started: false } c) c.delayLeft = seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>True: runs on real time, so it plays on while the time scale is 0.</summary>
    public Tween SetUpdate(bool unscaledTime)
    {
        if (Core is { } c) c.unscaled = unscaledTime;
        return this;
    }

    /// <summary>Runs once, when the tween reaches its end or is completed; not when it is killed.</summary>
    public Tween OnComplete(Action action)
    {
        if (Core is { } c) c.onComplete = action;
        return this;
    }

    /// <summary>Runs every frame the tween writes its value, after the write.</summary>
    public Tween OnUpdate(Action action)
    {
        if (Core is { } c) c.onUpdate = action;
        return this;
    }

    /// <summary>The object the tween belongs to: <see cref="Tweens.Kill"/> finds it by this, and deactivating
    /// or destroying the object (a GameObject, its transform or one of its components) kills the tween.</summary>
    public Tween SetTarget(object target)
    {
        if (Core is { } c) c.SetTarget(target);
        return this;
    }

    public Tween Pause()
    {
        if (Core is { } c) c.paused = true;
        return this;
    }

    public Tween Play()
    {
        if (Core is { } c) c.paused = false;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and completes first.</summary>
    public void Kill(bool complete = false)
    {
        if (Core is not { } c) return;
        if (complete) c.Finish();
        else TweenManager.Release(c);
    }

    /// <summary>Jumps to the end value (skipping any delay and remaining loops) and runs OnComplete.</summary>
    public void Complete() => Kill(true);

    /// <summary>A wait for a coroutine: it ends when the tween completes or is killed.</summary>
    public CustomYieldInstruction WaitForCompletion() => _wait ??= new TweenWait(this);
}
