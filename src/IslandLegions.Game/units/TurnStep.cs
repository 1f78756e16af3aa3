using System.Numerics;
using IslandLegions.Engine;

namespace Vantor
{
    /// <summary>
    /// One turn of a unit towards the way it goes, remembering its last few inputs and answers: a unit
    /// that faces its foe asks the same few turns each frame (in its step, and towards its foe and the way
    /// there when it works out its frame), frame after frame, and gets the very bits the full turn gives.
    /// </summary>
    internal struct TurnStep
    {
        const int Kept = 3;
        Entry _a, _b, _c;
        int _next;

        struct Entry
        {
            public Quaternion from, to;
            public Vector3 way;
            public float step;
            public bool known;

            public readonly bool Is(Quaternion f, Vector3 w, float s) =>
                known && Vectors.SameBits(f, from) && Vectors.SameBits(w, way) && BitConverter.SingleToInt32Bits(s) == BitConverter.SingleToInt32Bits(step);
        }

        /// <summary>From <paramref name="from"/> towards looking along <paramref name="way"/>, by at most <paramref name="step"/> degrees.</summary>
        public Quaternion Next(Quaternion from, Vector3 way, float step)
        {
            if (_a.Is(from, way, step)) return _a.to;
            if (_b.Is(from, way, step)) return _b.to;
            if (_c.Is(from, way, step)) return _c.to;
            var e = new Entry { from = from, way = way, step = step, known = true, to = Rotations.RotateTowards(from, Rotations.LookRotation(way, Vectors.Up), step) };
            switch (_next)
            {
                case 0: _a = e; break;
                case 1: _b = e; break;
                default: _c = e; break;
            }
            _next = (_next + 1) % Kept;
            return e.to;
        }
    }
}
