using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>
/// Sits on the rendering camera and moves it to the live <see cref="VirtualCamera"/> after every
/// update. When the live camera changes it blends position, rotation and field of view from where the
/// camera was to the new view over the new camera's blend time (default <see cref="defaultBlend"/>,
/// eased in and out). The first view is a cut.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    public float defaultBlend = 1f;
    /// <summary>Blend with unscaled time, so a paused game still finishes its camera moves.</summary>
    public bool ignoreTimeScale;

    VirtualCamera _live;
    bool _blending;
    float _blendElapsed, _blendDuration;
    Vector3 _fromPosition;
    Quaternion _fromRotation = Quaternion.Identity;
    float _fromFov;
    Camera _camera;

    public VirtualCamera activeCamera => _live;
    public bool isBlending => _blending;
    /// <summary>0 at the start of a blend, 1 when done (1 when not blending).</summary>
    public float blendProgress => _blending ? Mathf.Clamp01(_blendElapsed / _blendDuration) : 1f;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void LateUpdate() => Step(ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>One brain step: pick the live camera, update it and place this object. Public for tests and tools.</summary>
    public void Step(float deltaTime)
    {
        var next = VirtualCamera.live;
        if (next == null) return;
        if (next != _live)
        {
            float duration = next.blendTime >= 0f ? next.blendTime : defaultBlend;
            if (_live != null && duration > 0f)
            {
                _fromPosition = transform.position;
                _fromRotation = transform.rotation;
                _fromFov = _camera != null ? _camera.fieldOfView : next.fieldOfView;
                _blending = true;
                _blendElapsed = 0f;
                _blendDuration = duration;
            }
            else _blending = false;
            next.SnapNextUpdate();
            _live = next;
        }

        _live.UpdateState(deltaTime);
        Vector3 pos = _live.transform.position;
        Quaternion rot = _live.transform.rotation;
        float fov = _live.fieldOfView;

        if (_blending)
        {
            _blendElapsed += deltaTime;
            // Frame times rarely sum exactly to the duration; a hair short counts as done.
            bool done = _blendElapsed >= _blendDuration - 1e-4f;
            float t = done ? 1f : EaseInOut(Mathf.Clamp01(_blendElapsed / _blendDuration));
            pos = Vector3.Lerp(_fromPosition, pos, t);
            rot = Quaternion.Slerp(_fromRotation, rot, t);
            fov = Mathf.Lerp(_fromFov, fov, t);
            if (done) _blending = false;
        }

        transform.SetPositionAndRotation(pos, rot);
        if (_camera != null) _camera.fieldOfView = fov;
    }

    /// <summary>Smooth-step ease: slow start, slow end, symmetric about one half.</summary>
    public static float EaseInOut(float t) => t * t * (3f - 2f * t);
}
