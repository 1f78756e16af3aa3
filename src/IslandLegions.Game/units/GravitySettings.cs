using System;

namespace Vantor
{
    [Serializable]
    public class GravitySettings
    {
        public float Gravity = 20f;
        /// <summary>Downward speed held while grounded, so the capsule stays on slopes.</summary>
        public float GroundedGravity = 5f;
        public float MaxFallSpeed = 40f;
    }
}
