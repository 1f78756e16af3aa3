using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>
/// Tweens that drive a transform. Each reads its start value when it starts playing (after any delay)
/// and targets the transform, so deactivating or destroying the object stops it.
/// </summary>
public static class TransformTweens
{
    public static Tween TweenMove(this Transform t, Vector3 to, float seconds) => Make(t, TweenKind.Move, to, -1, seconds);
    public static Tween TweenMoveX(this Transform t, float to, float seconds) => Make(t, TweenKind.Move, new Vector3(to, 0, 0), 0, seconds);
    public static Tween TweenMoveY(this Transform t, float to, float seconds) => Make(t, TweenKind.Move, new Vector3(0, to, 0), 1, seconds);
    public static Tween TweenMoveZ(this Transform t, float to, float seconds) => Make(t, TweenKind.Move, new Vector3(0, 0, to), 2, seconds);

    public static Tween TweenLocalMove(this Transform t, Vector3 to, float seconds) => Make(t, TweenKind.LocalMove, to, -1, seconds);
    public static Tween TweenLocalMoveX(this Transform t, float to, float seconds) => Make(t, TweenKind.LocalMove, new Vector3(to, 0, 0), 0, seconds);
    public static Tween TweenLocalMoveY(this Transform t, float to, float seconds) => Make(t, TweenKind.LocalMove, new Vector3(0, to, 0), 1, seconds);
    public static Tween TweenLocalMoveZ(this Transform t, float to, float seconds) => Make(t, TweenKind.LocalMove, new Vector3(0, 0, to), 2, seconds);

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Transform t, Vector3 to, float seconds) => Make(t, TweenKind.Scale, to, -1, seconds);
    public static Tween TweenScale(this Transform t, float to, float seconds) => Make(t, TweenKind.Scale, new Vector3(to), -1, seconds);

    /// <summary>Tweens the world rotation to the Euler angles <paramref name="euler"/> (degrees).</summary>
    public static Tween TweenRotate(this Transform t, Vector3 euler, float seconds, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, TweenKind.Rotate, euler, seconds, mode);

    public static Tween TweenLocalRotate(this Transform t, Vector3 euler, float seconds, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, TweenKind.LocalRotate, euler, seconds, mode);

    /// <summary>Moves to <paramref name="to"/> (world) in <paramref name="numJumps"/> hops of height <paramref name="jumpPower"/>.
    /// The ease shapes the travel; the hops are evenly spaced in time and land exactly on <paramref name="to"/>.</summary>
    public static Tween TweenJump(this Transform t, Vector3 to, float jumpPower, int numJumps, float seconds) =>
        Jump(t, TweenKind.Jump, to, jumpPower, numJumps, seconds);

    public static Tween TweenLocalJump(this Transform t, Vector3 to, float jumpPower, int numJumps, float seconds) =>
        Jump(t, TweenKind.LocalJump, to, jumpPower, numJumps, seconds);

    /// <summary>Swings the local scale by <paramref name="punch"/> around its start and settles back on it.
    /// <paramref name="vibrato"/> is the number of swings; <paramref name="elasticity"/> (0..1) scales the backward ones.</summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float seconds, int vibrato = 10, float elasticity = 1f)
    {
        var tween = Make(t, TweenKind.PunchScale, Vector3.Zero, -1, seconds);
        var c = Core(tween);
        c.punch = punch;
        c.vibrato = Math.Max(1, vibrato);
        c.elasticity = Mathf.Clamp01(elasticity);
        return tween;
    }

    /// <summary>Kills every tween that targets this transform (or its GameObject).</summary>
    public static int TweenKill(this Transform t, bool complete = false) => Tweens.Kill(t, complete);

    static Tween Rotate(Transform t, TweenKind kind, Vector3 euler, float seconds, RotateMode mode)
    {
        var tween = Make(t, kind, euler, -1, seconds);
        Core(tween).rotateMode = mode;
        return tween;
    }

    static Tween Jump(Transform t, TweenKind kind, Vector3 to, float power, int jumps, float seconds)
    {
        var tween = Make(t, kind, to, -1, seconds);
        var c = Core(tween);
        c.jumpPower = power;
        c.jumps = Math.Max(0, jumps);
        return tween;
    }

    static Tween Make(Transform t, TweenKind kind, Vector3 to, int axis, float seconds)
    {
        ArgumentNullException.ThrowIfNull(t);
        var tween = TweenManager.Create(kind, t, seconds);
        var c = Core(tween);
        c.to = new Vector4(to, 0f);
        c.axis = (sbyte)axis;
        return tween;
    }

    static TweenCore Core(Tween tween) => tween.core;
}
