using System;

namespace Vantor
{
    [Serializable]
    public class MovementSettings
    {
        /// <summary>Declared for templates; the speed change uses a fixed rate.</summary>
        public float Acceleration = 25f;
        public float Decceleration = 25f;
        public float MaxHorizontalSpeed = 8f;
        public float JumpSpeed = 10f;
        /// <summary>Extra braking of a rise once the jump input is released.</summary>
        public float JumpAbortSpeed = 10f;
    }
}
