/*
 * Holds pitch limits, rotation speeds and a pair of opposed facing flags. Each setter writes both
 * flags, so exactly one is on afterwards, as in the defaults; assigning the public fields directly
 * skips that pairing.
 */
using System;

namespace Vantor
{
    [Serializable]
    public class RotationSettings
    {
        public float MinPitchAngle = -45f;
        public float MaxPitchAngle = 75f;
        public bool _useControlRotation;
        public bool _orientRotationToMovement = true;
        public float MinRotationSpeed = 600f;
        public float MaxRotationSpeed = 1200f;

        public bool UseControlRotation => _useControlRotation;
        public bool OrientRotationToMovement => _orientRotationToMovement;

        /// <summary>
        /// Passing false switches orientation to movement on.
        /// </summary>
        public void SetUseControlRotation(bool v)
        {
            _useControlRotation = v;
            _orientRotationToMovement = !v;
        }

        public void SetOrientRotationToMovement(bool v)
        {
            _orientRotationToMovement = v;
            _useControlRotation = !v;
        }
    }
}
