using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>
/// Tweens of plain values through a setter, delayed calls, and killing by target. Value tweens have no
/// target until <see cref="Tween.SetTarget"/> gives them one; give one whenever the setter writes into a
/// scene object, so the tween dies with it.
/// </summary>
public static class Tweens
{
    /// <summary>Live tweens (playing, paused or waiting out a delay).</summary>
    public static int Count => TweenManager.Count;

    /// <summary>Tweens from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>.</summary>
    public static Tween Value(float from, float to, float seconds, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var tween = TweenManager.Create(TweenKind.Float, null, seconds);
        var c = tween.core;
        c.setFloat = setter;
        c.from = new Vector4(from, 0f, 0f, 0f);
        c.to = new Vector4(to, 0f, 0f, 0f);
        c.hasFrom = true;
        return tween;
    }

    /// <summary>Tweens from what <paramref name="getter"/> returns when the tween starts to <paramref name="to"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = TweenManager.Create(TweenKind.Float, null, seconds);
        var c = tween.core;
        c.getFloat = getter;
        c.setFloat = setter;
        c.to = new Vector4(to, 0f, 0f, 0f);
        return tween;
    }

    public static Tween Vector3To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = TweenManager.Create(TweenKind.Vector3, null, seconds);
        var c = tween.core;
        c.getVector = getter;
        c.setVector = setter;
        c.to = new Vector4(to, 0f);
        return tween;
    }

    /// <summary>Tweens all four channels; fades tween only the alpha by passing a target with the current colour.</summary>
    public static Tween ColorTo(Func<Color> getter, Action<Color> setter, Color to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = TweenManager.Create(TweenKind.Color, null, seconds);
        var c = tween.core;
        c.getColor = getter;
        c.setColor = setter;
        c.to = new Vector4(to.r, to.g, to.b, to.a);
        return tween;
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> (scaled time unless <see cref="Tween.SetUpdate"/>).</summary>
    public static Tween Delay(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var tween = TweenManager.Create(TweenKind.Callback, null, seconds);
        tween.core.callback = action;
        return tween;
    }

    /// <summary>Kills every tween targeting <paramref name="target"/> (a GameObject and its transform count as one);
    /// with <paramref name="complete"/> each jumps to its end and completes. Returns how many ended.</summary>
    public static int Kill(object target, bool complete = false) => TweenManager.Kill(target, complete);

    public static int KillAll(bool complete = false) => TweenManager.KillAll(complete);
}
