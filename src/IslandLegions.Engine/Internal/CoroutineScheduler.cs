/*
 * Drives each routine by calling MoveNext on the top of its stack until it yields something that
 * must be waited for, then parks it in one of three lists. Start runs the first stretch at once,
 * inside the caller's call; the Resume methods later empty their list and step what was in it.
 * Only the frame list tests whether a wait is over; the other two step whatever is still running.
 */
using System.Collections;

namespace IslandLegions.Engine.Internal;

/// <summary>
/// Resumes routines. Plain waits (null, seconds, conditions, nested routines) resume after Update;
/// fixed-step waits after each fixed step; end-of-frame waits after rendering.
/// </summary>
internal static class CoroutineScheduler
{
    static readonly List<Coroutine> _frame = new();
    static readonly List<Coroutine> _fixed = new();
    static readonly List<Coroutine> _endOfFrame = new();
    static readonly List<Coroutine> _swap = new();

    /// <summary>
    /// Includes stopped routines that the next pass over their list has yet to drop.
    /// </summary>
    public static int Count => _frame.Count + _fixed.Count + _endOfFrame.Count;

    public static void Start(Coroutine co) => Step(co);

    public static void ResumeFrame() => Resume(_frame, WaitKind.Frame);
    public static void ResumeFixed() => Resume(_fixed, WaitKind.Fixed);
    public static void ResumeEndOfFrame() => Resume(_endOfFrame, WaitKind.EndOfFrame);

    enum WaitKind { Frame, Fixed, EndOfFrame }

    /// <summary>
    /// A wait scheduled in frame 10 is kept by a frame pass in frame 10 and first tested in frame
    /// 11, so even zero seconds costs a frame. The other kinds skip that check, so a routine may
    /// advance at several fixed steps within one frame.
    /// </summary>
    static void Resume(List<Coroutine> list, WaitKind kind)
    {
        if (list.Count == 0) return;
        // Routines scheduled while resuming wait for the next pass.
        _swap.Clear();
        _swap.AddRange(list);
        list.Clear();
        for (int i = 0; i < _swap.Count; i++)
        {
            var co = _swap[i];
            co.scheduled = false;
            // Stop does not touch the lists; a stopped routine leaves them here.
            if (!co.isRunning) continue;
            // A routine that began waiting this frame resumes in a later one at the earliest.
            if (kind == WaitKind.Frame && (co.scheduledFrame >= Time.frameCount || !Ready(co))) { Keep(co); continue; }
            Step(co);
        }
        _swap.Clear();
    }

    /// <summary>Whether the current wait of a frame-list routine is over.</summary>
    static bool Ready(Coroutine co)
    {
        switch (co.waitingOn)
        {
            case null: return true;
            case WaitForSeconds w:
                return Time.time >= co.resumeAt;
            case WaitForSecondsRealtime w:
                return Time.unscaledTime >= co.resumeAt;
            case CustomYieldInstruction c:
                // A condition that throws ends the routine. Returning false makes Resume list it
                // once more, and the next pass drops it as no longer running.
                try { return !c.keepWaiting; }
                catch (Exception e) { Fail(co, e); return false; }
            case Coroutine inner:
                return !inner.isRunning;
            default:
                return true;
        }
    }

    /// <summary>Advances a routine until it yields something that needs waiting.</summary>
    static void Step(Coroutine co)
    {
        while (co.isRunning)
        {
            if (co.stack.Count == 0) { co.Finish(); return; }
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { Fail(co, e); return; }
            // Stop has emptied the stack, so the Pop below would throw.
            if (!co.isRunning) return; // stopped from inside its own step
            // The parent goes on in this same step, with no frame lost.
            if (!moved) { co.stack.Pop(); continue; }

            object y = top.Current;
            co.waitingOn = y;
            switch (y)
            {
                // Runs at once on top of its parent and under the same handle, so stopping the
                // handle drops both.
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    // Yielded at Time.time 10 with 2 seconds, it is ready once Time.time reaches
                    // 12.
                    co.resumeAt = Time.time + w.seconds;
                    Schedule(co, _frame);
                    return;
                case WaitForSecondsRealtime w:
                    co.resumeAt = Time.unscaledTime + w.seconds;
                    Schedule(co, _frame);
                    return;
                case WaitForFixedUpdate:
                    Schedule(co, _fixed);
                    return;
                case WaitForEndOfFrame:
                    Schedule(co, _endOfFrame);
                    return;
                case CustomYieldInstruction c:
                    bool wait;
                    try { wait = c.keepWaiting; }
                    catch (Exception e) { Fail(co, e); return; }
                    if (!wait) continue;
                    Schedule(co, _frame);
                    return;
                case Coroutine inner when inner.isRunning:
                    Schedule(co, _frame);
                    return;
                // The awaited routine has already ended, so this one goes on without a wait.
                case Coroutine:
                    continue;
                default:
                    // null or any other value: wait one frame.
                    Schedule(co, _frame);
                    return;
            }
        }
    }

    static void Schedule(Coroutine co, List<Coroutine> list)
    {
        co.scheduled = true;
        co.scheduledFrame = Time.frameCount;
        list.Add(co);
    }

    /// <summary>
    /// Relists without touching scheduledFrame or resumeAt, so the wait still counts from when it
    /// was yielded.
    /// </summary>
    static void Keep(Coroutine co)
    {
        co.scheduled = true;
        _frame.Add(co);
    }

    /// <summary>
    /// Stop drops the stack and the wait; Finish then takes the routine out of its owner's list.
    /// The exception goes no further, so the other routines of the pass still run.
    /// </summary>
    static void Fail(Coroutine co, Exception e)
    {
        Debug.LogError($"Coroutine of {co.owner.GetType().Name} on '{co.owner.gameObject?.name}' failed: {e}");
        co.Stop();
        co.Finish();
    }

    internal static void Reset()
    {
        _frame.Clear(); _fixed.Clear(); _endOfFrame.Clear(); _swap.Clear();
    }
}
