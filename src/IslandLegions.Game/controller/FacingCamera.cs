using System.Numerics;
using IslandLegions.Engine;

namespace tumbark.controller
{
    /// <summary>Turns its object to face the main camera, after every update of the frame.</summary>
    public class FacingCamera : Behaviour
    {
        Camera _camera;

        protected override void Awake() => _camera = Camera.main;

        protected override void LateUpdate()
        {
            if (_camera == null) _camera = Camera.main;
            Face(transform, _camera);
        }

        // Every bar and label faces the same camera: its facing is worked out once per camera move.
        static Camera _facedCamera;
        static int _facedVersion;
        static Quaternion _facing;

        static FacingCamera() => EngineRuntime.Resetting += () => _facedCamera = null;

        /// <summary>Looks along the camera's forward direction with the camera's up.</summary>
        public static void Face(Transform t, Camera camera)
        {
            if (camera == null) return;
            var ct = camera.transform;
            int version = ct.version;
            if (!ReferenceEquals(camera, _facedCamera) || version != _facedVersion)
            {
                _facing = Rotations.LookRotation(ct.forward, ct.up);
                _facedCamera = camera;
                _facedVersion = version;
            }
            t.rotation = _facing;
        }
    }
}
