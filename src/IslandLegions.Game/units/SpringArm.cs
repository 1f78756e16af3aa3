using System.Numerics;
using IslandLegions.Engine;

namespace Vantor
{
    /// <summary>
    /// A camera boom: after all updates it shortens itself when something lies behind it, so the camera
    /// never ends up inside a wall, and eases the camera socket to the new length.
    /// </summary>
    public class SpringArm : Behaviour
    {
        public float TargetLength = 3f;
        public float SpeedDamp;
        public Transform CollisionSocket;
        public float CollisionRadius = 0.25f;
        public LayerMask CollisionMask;
        public Camera Camera;
        public float CameraViewportExtentsMultipllier = 1f;
        Vector3 _socketVelocity;

        protected override void LateUpdate()
        {
            if (Camera != null)
            {
                float aspect = Screen.height > 0 ? Screen.width / (float)Screen.height : 1f;
                float h = MathF.Tan(Camera.fieldOfView * 0.5f * (MathF.PI / 180f)) * Camera.nearClipPlane * CameraViewportExtentsMultipllier;
                CollisionRadius = MathF.Sqrt(h * h + (h * aspect) * (h * aspect));
                Camera.transform.localPosition = new Vector3(0f, 0f, -Camera.nearClipPlane);
            }
            float length = DesiredLength();
            if (CollisionSocket == null) return;
            CollisionSocket.localPosition = Vectors.SmoothDamp(CollisionSocket.localPosition, new Vector3(0f, 0f, -length),
                ref _socketVelocity, SpeedDamp, Time.deltaTime);
        }

        /// <summary>Distance to the first thing behind the arm, up to <see cref="TargetLength"/>.</summary>
        public float DesiredLength()
        {
            var back = -transform.forward;
            if (Physics.SphereCast(transform.position, MathF.Max(CollisionRadius, 0.001f), back, out var hit, TargetLength, CollisionMask))
                return hit.distance;
            return TargetLength;
        }
    }
}
