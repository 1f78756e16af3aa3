using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>
/// A camera view the <see cref="CameraBrain"/> can cut or blend to. The live one is the enabled,
/// active virtual camera with the highest <see cref="priority"/> (the most recently enabled on a tie);
/// scenes normally keep exactly one active and switch by activating another.
/// <para>
/// With <see cref="Follow"/> the camera sits at the target plus <see cref="followOffset"/> (world axes),
/// reaching it over about <see cref="damping"/> seconds; without it the camera stays where its transform is.
/// With <see cref="LookAt"/> it turns to the target plus <see cref="lookAtOffset"/>; without it keeps its rotation.
/// The virtual camera's own transform carries the result, so other code can read where it looks from.
/// </para>
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    public int priority = 10;
    public Transform Follow;
    public Transform LookAt;
    public Vector3 followOffset = new(0f, 10f, -10f);
    public Vector3 lookAtOffset;
    public float fieldOfView = 50f;
    /// <summary>Seconds the position takes to catch up with a moving target (0 = rigid).</summary>
    public float damping;
    /// <summary>Blend time when this camera goes live; negative uses the brain's default.</summary>
    public float blendTime = -1f;

    static readonly List<VirtualCamera> _enabled = new();
    static int _enableCounter;
    int _enableOrder;
    bool _hasState;

    static VirtualCamera() => EngineRuntime.Resetting += () => { _enabled.Clear(); _enableCounter = 0; };

    /// <summary>The camera the brain should show now, or null when none is enabled.</summary>
    public static VirtualCamera live
    {
        get
        {
            VirtualCamera best = null;
            foreach (var c in _enabled)
                if (best == null || c.priority > best.priority || (c.priority == best.priority && c._enableOrder > best._enableOrder))
                    best = c;
            return best;
        }
    }

    public static int enabledCount => _enabled.Count;

    protected override void OnEnable()
    {
        _enableOrder = ++_enableCounter;
        _hasState = false;
        _enabled.Add(this);
    }

    protected override void OnDisable() => _enabled.Remove(this);

    /// <summary>Where the camera wants to be, before damping.</summary>
    public Vector3 DesiredPosition() => Follow != null ? Follow.position + followOffset : transform.position;

    /// <summary>The rotation that looks from <paramref name="from"/> at the look-at target (or the current rotation).</summary>
    public Quaternion DesiredRotation(Vector3 from)
    {
        if (LookAt == null) return transform.rotation;
        Vector3 dir = LookAt.position + lookAtOffset - from;
        return dir.LengthSquared() < 1e-10f ? transform.rotation : Rotations.LookRotation(dir, Vectors.Up);
    }

    /// <summary>Moves the camera's transform towards its targets. The brain calls it once a frame for the live camera.</summary>
    public void UpdateState(float deltaTime)
    {
        Vector3 target = DesiredPosition();
        Vector3 pos = target;
        if (_hasState && damping > 0f && deltaTime > 0f)
        {
            float k = 1f - MathF.Exp(-deltaTime * 3f / damping);
            pos = Vector3.Lerp(transform.position, target, k);
        }
        _hasState = true;
        transform.SetPositionAndRotation(pos, DesiredRotation(pos));
    }

    /// <summary>Forgets the damping history, so the next update snaps to the target.</summary>
    public void SnapNextUpdate() => _hasState = false;
}
