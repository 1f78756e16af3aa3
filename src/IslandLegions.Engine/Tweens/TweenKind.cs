namespace IslandLegions.Engine;

/// <summary>What a tween drives. Transform kinds write the subject transform directly, with no closure.</summary>
internal enum TweenKind : byte
{
    Callback,
    Float,
    Vector3,
    Color,
    Move,
    LocalMove,
    Scale,
    Rotate,
    LocalRotate,
    Jump,
    LocalJump,
    PunchScale,
}
