using System.Numerics;
using IslandLegions.Engine;

namespace Vantor
{
    /// <summary>
    /// One turn of a unit towards the way it goes, remembering its last inputs and answer: a unit that
    /// faces its foe asks the same turn several times a frame and frame after frame, and gets the very
    /// bits the full turn gives.
    /// </summary>
    internal struct TurnStep
    {
        Quaternion _from, _to;
        Vector3 _way;
        float _step;
        bool _known;

        /// <summary>From <paramref name="from"/> towards looking along <paramref name="way"/>, by at most <paramref name="step"/> degrees.</summary>
        public Quaternion Next(Quaternion from, Vector3 way, float step)
        {
            if (_known && Vectors.SameBits(from, _from) && Vectors.SameBits(way, _way) && BitConverter.SingleToInt32Bits(step) == BitConverter.SingleToInt32Bits(_step))
                return _to;
            _from = from;
            _way = way;
            _step = step;
            _to = Rotations.RotateTowards(from, Rotations.LookRotation(way, Vectors.Up), step);
            _known = true;
            return _to;
        }
    }
}
