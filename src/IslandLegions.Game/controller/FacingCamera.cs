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

        // Every bar and label faces the same camera: its facing is worked out once per camera move. Bars
        // face from several threads at once: the cache is read without a lock, checked by a sequence number
        // that is odd while it is being written, and written under the lock.
        static Camera _facedCamera;
        static int _facedVersion;
        static Quaternion _facing;
        static int _sequence;
        static readonly object _gate = new();

        static FacingCamera() => EngineRuntime.Resetting += () => _facedCamera = null;

        /// <summary>Looks along the camera's forward direction with the camera's up.</summary>
        public static void Face(Transform t, Camera camera)
        {
            if (camera == null) return;
            t.rotation = Facing(camera);
        }

        /// <summary>
        /// <see cref="Face(Transform, Camera)"/> for an object facing the camera frame after frame: left alone
        /// while it faces it already and neither the camera nor its parent turned (the same bits as facing again).
        /// </summary>
        internal static void Face(Transform t, Camera camera, ref Vantor.SettledTurn faced)
        {
            if (camera == null) return;
            var parent = t.parent;
            if (parent == null)
            {
                Face(t, camera);
                return;
            }
            var facing = Facing(camera);
            var parentRotation = parent.rotation;
            var before = t.localRotation;
            if (faced.Holds(parentRotation, before, facing, 0f)) return;
            t.rotation = facing;
            faced.Note(parentRotation, before, t.localRotation, facing, 0f);
        }

        /// <summary>The rotation <see cref="Face(Transform, Camera)"/> gives, worked out once per camera move.</summary>
        static Quaternion Facing(Camera camera)
        {
            var ct = camera.transform;
            int version = ct.version;
            int seq = Volatile.Read(ref _sequence);
            if ((seq & 1) == 0 && ReferenceEquals(camera, _facedCamera) && version == _facedVersion)
            {
                var facing = _facing;
                Interlocked.MemoryBarrier();
                if (Volatile.Read(ref _sequence) == seq) return facing;
            }
            lock (_gate)
            {
                if (!ReferenceEquals(camera, _facedCamera) || version != _facedVersion)
                {
                    Interlocked.Increment(ref _sequence);
                    _facing = Rotations.LookRotation(ct.forward, ct.up);
                    _facedCamera = camera;
                    _facedVersion = version;
                    Interlocked.Increment(ref _sequence);
                }
                return _facing;
            }
        }
    }
}
