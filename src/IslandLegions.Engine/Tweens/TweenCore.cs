using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>
/// The state of one running tween. Cores are pooled by <see cref="TweenManager"/>; the public
/// <see cref="Tween"/> handle remembers the <see cref="version"/> it was issued with, and every release
/// bumps it, so a handle kept after its tween ended never reaches the core's next use.
/// </summary>
internal sealed class TweenCore
{
    // Time slack for "has the clock reached the end": float frame steps rarely sum to the exact duration.
    internal const double TimeEpsilon = 1e-5;

    internal int version;
    internal bool alive;
    internal bool started;
    internal bool paused;
    internal bool unscaled;
    internal bool hasFrom;

    internal TweenKind kind;
    internal sbyte axis = -1;          // -1: all axes; 0..2: only X, Y or Z
    internal RotateMode rotateMode;
    internal Ease ease;
    internal LoopType loopType;
    internal int loops;                // -1: forever
    internal float duration;
    internal float delayLeft;
    internal double position;          // seconds played since the delay ran out

    internal object target;
    internal Transform targetTransform; // resolved from target; deactivating it kills the tween
    internal Transform subject;         // the transform a transform kind writes

    internal Vector4 from, to;
    internal Vector3 punch;
    internal float jumpPower;
    internal int jumps;
    internal int vibrato;
    internal float elasticity;

    internal Func<float> getFloat;
    internal Action<float> setFloat;
    internal Func<Vector3> getVector;
    internal Action<Vector3> setVector;
    internal Func<Color> getColor;
    internal Action<Color> setColor;
    internal Action callback;
    internal Action onComplete;
    internal Action onUpdate;

    internal void Begin(TweenKind k, Transform subj, float seconds)
    {
        alive = true;
        started = paused = unscaled = hasFrom = false;
        kind = k;
        axis = -1;
        rotateMode = RotateMode.Fast;
        ease = Ease.OutQuad;
        loopType = LoopType.Restart;
        loops = 1;
        duration = seconds > 0f && !float.IsNaN(seconds) ? seconds : 0f;
        delayLeft = 0f;
        position = 0;
        subject = subj;
        SetTarget(subj);
    }

    internal void SetTarget(object value)
    {
        target = value;
        targetTransform = value switch
        {
            Transform t => t,
            GameObject g => g.transform,
            Component c => c.gameObject?.transform,
            _ => null,
        };
    }

    /// <summary>Drops every reference so a pooled core keeps nothing alive.</summary>
    internal void Clear()
    {
        target = null; targetTransform = null; subject = null;
        getFloat = null; setFloat = null; getVector = null; setVector = null; getColor = null; setColor = null;
        callback = null; onComplete = null; onUpdate = null;
    }

    bool SubjectGone =>
        (subject is not null && subject.destroyed) || (target is EngineObject eo && eo.destroyed);

    /// <summary>One frame of play. Returns without touching anything once the tween has ended.</summary>
    internal void Advance(float dt)
    {
        if (SubjectGone) { TweenManager.Release(this); return; }
        if (paused) return;
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > TimeEpsilon) return;
            dt = MathF.Max(0f, -delayLeft);
            delayLeft = 0f;
        }
        int v = version;
        if (!started && !TryStart()) return;

        position += dt;
        if (duration <= 0f || (loops > 0 && position >= (double)duration * loops - TimeEpsilon))
        {
            Finish();
            return;
        }
        if (loops < 0 && position >= 2.0 * duration) position %= 2.0 * duration; // keeps the yoyo parity
        int cycle = (int)(position / duration);
        double p = (position - (double)cycle * duration) / duration;
        bool backward = loopType == LoopType.Yoyo && (cycle & 1) == 1;
        Step((float)(backward ? 1.0 - p : p), v);
    }

    /// <summary>Jumps to the end value, runs the completion steps and ends the tween.</summary>
    internal void Finish()
    {
        int v = version;
        if (!started && !TryStart()) return;
        // A yoyo with an even number of cycles ends where it began.
        bool endsAtStart = loopType == LoopType.Yoyo && loops > 0 && (loops & 1) == 0;
        if (!Step(endsAtStart ? 0f : 1f, v)) return;
        Action first = callback, then = onComplete;
        TweenManager.Release(this);
        Invoke(first, "delayed call");
        Invoke(then, "OnComplete");
    }

    bool TryStart()
    {
        started = true;
        try
        {
            Capture();
            return true;
        }
        catch (Exception e)
        {
            Fail("start value", e);
            return false;
        }
    }

    /// <summary>Applies progress t and raises OnUpdate; false if the tween ended on the way.</summary>
    bool Step(float t, int v)
    {
        try
        {
            Apply(t);
            if (version != v) return false;
            onUpdate?.Invoke();
            return version == v;
        }
        catch (Exception e)
        {
            if (version == v) Fail("update", e);
            return false;
        }
    }

    void Fail(string what, Exception e)
    {
        Debug.LogError($"Tween on '{Describe()}' failed in its {what}; the tween ends: {e}");
        TweenManager.Release(this);
    }

    void Invoke(Action a, string what)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception e) { Debug.LogError($"Tween {what} failed: {e}"); }
    }

    string Describe() => target switch { null => kind.ToString(), EngineObject eo => eo.name, _ => target.ToString() };

    /// <summary>Reads the start value the first time the tween plays (after its delay).</summary>
    void Capture()
    {
        switch (kind)
        {
            case TweenKind.Float: if (!hasFrom) from.X = getFloat(); break;
            case TweenKind.Vector3: if (!hasFrom) from = V4(getVector()); break;
            case TweenKind.Color: if (!hasFrom) { var c = getColor(); from = new Vector4(c.r, c.g, c.b, c.a); } break;
            case TweenKind.Move: case TweenKind.Jump: from = V4(subject.position); break;
            case TweenKind.LocalMove: case TweenKind.LocalJump: from = V4(subject.localPosition); break;
            case TweenKind.Scale: case TweenKind.PunchScale: from = V4(subject.localScale); break;
            case TweenKind.Rotate: from = V4(subject.eulerAngles); AdjustRotation(); break;
            case TweenKind.LocalRotate: from = V4(subject.localEulerAngles); AdjustRotation(); break;
        }
    }

    void AdjustRotation()
    {
        if (rotateMode != RotateMode.Fast) return;
        // Start from the angle that lies within 180° of the target, so each axis turns the short way.
        from.X = to.X - Mathf.DeltaAngle(from.X, to.X);
        from.Y = to.Y - Mathf.DeltaAngle(from.Y, to.Y);
        from.Z = to.Z - Mathf.DeltaAngle(from.Z, to.Z);
    }

    void Apply(float t)
    {
        float e = Easing.Evaluate(ease, t);
        switch (kind)
        {
            case TweenKind.Callback: break;
            case TweenKind.Float: setFloat(Lerp(from.X, to.X, e)); break;
            case TweenKind.Vector3: setVector(Lerp3(e)); break;
            case TweenKind.Color:
                setColor(new Color(Lerp(from.X, to.X, e), Lerp(from.Y, to.Y, e), Lerp(from.Z, to.Z, e), Lerp(from.W, to.W, e)));
                break;
            // Only single-axis tweens read the current value (a world read recomputes the matrix).
            case TweenKind.Move: subject.position = axis < 0 ? Lerp3(e) : Masked(subject.position, Lerp3(e)); break;
            case TweenKind.LocalMove: subject.localPosition = axis < 0 ? Lerp3(e) : Masked(subject.localPosition, Lerp3(e)); break;
            case TweenKind.Scale: subject.localScale = axis < 0 ? Lerp3(e) : Masked(subject.localScale, Lerp3(e)); break;
            case TweenKind.Rotate: subject.rotation = Rotations.Euler(Lerp3(e)); break;
            case TweenKind.LocalRotate: subject.localRotation = Rotations.Euler(Lerp3(e)); break;
            case TweenKind.Jump: subject.position = Lerp3(e) + new Vector3(0f, jumpPower * Hop(t, jumps), 0f); break;
            case TweenKind.LocalJump: subject.localPosition = Lerp3(e) + new Vector3(0f, jumpPower * Hop(t, jumps), 0f); break;
            case TweenKind.PunchScale: subject.localScale = new Vector3(from.X, from.Y, from.Z) + punch * Punch(e, vibrato, elasticity); break;
        }
    }

    /// <summary>Height of the hop at progress t, in [0, 1]: n parabolic arcs that touch down at each end.</summary>
    internal static float Hop(float t, int n)
    {
        if (n <= 0 || t <= 0f || t >= 1f) return 0f;
        float x = t * n;
        float u = x - MathF.Floor(x);
        return 4f * u * (1f - u);
    }

    /// <summary>A swing around 0 that dies out linearly: <paramref name="swings"/> half-waves, the backward ones scaled by elasticity.</summary>
    internal static float Punch(float t, int swings, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        float s = MathF.Sin(MathF.PI * MathF.Max(1, swings) * t) * (1f - t);
        return s < 0f ? s * elasticity : s;
    }

    // a(1 − t) + bt lands exactly on b at t = 1 (a + (b − a)t may miss it by a rounding step).
    static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;

    Vector3 Lerp3(float t) => new(Lerp(from.X, to.X, t), Lerp(from.Y, to.Y, t), Lerp(from.Z, to.Z, t));

    Vector3 Masked(Vector3 current, Vector3 value) => axis switch
    {
        0 => current with { X = value.X },
        1 => current with { Y = value.Y },
        2 => current with { Z = value.Z },
        _ => value,
    };

    static Vector4 V4(Vector3 v) => new(v.X, v.Y, v.Z, 0f);
}
