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

        /// <summary>Looks along the camera's forward direction with the camera's up.</summary>
        public static void Face(Transform t, Camera camera)
        {
            if (camera == null) return;
            var ct = camera.transform;
            t.rotation = Rotations.LookRotation(ct.forward, ct.up);
        }
    }
}
