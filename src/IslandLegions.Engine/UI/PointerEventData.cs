using System.Numerics;

namespace IslandLegions.Engine.UI;

/// <summary>What a pointer handler is told. Positions are window pixels (origin top left, Y down), as in <see cref="Input"/>.</summary>
public sealed class PointerEventData
{
    public int pointerId;
    public Vector2 position;
    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 delta;
    /// <summary>Where the current press started.</summary>
    public Vector2 pressPosition;
    /// <summary>The object that received the press (its down or click handler), while pressed.</summary>
    public GameObject pointerPress;
    /// <summary>The object whose graphic is under the pointer now.</summary>
    public GameObject pointerCurrentRaycast;
    /// <summary>Seconds since the press started (unscaled).</summary>
    public float pressDuration;
    /// <summary>A handler may set this to stop the event going further (the world pointer, for instance).</summary>
    public bool used;

    /// <summary>The position in <paramref name="canvas"/> units.</summary>
    public Vector2 CanvasPosition(Canvas canvas) => canvas != null ? canvas.ScreenToCanvas(position) : position;
}
