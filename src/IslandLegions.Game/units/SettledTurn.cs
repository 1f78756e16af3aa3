using System.Numerics;
using IslandLegions.Engine;

namespace Vantor
{
    /// <summary>
    /// The last turn of an object set from its parent's rotation each frame (a model easing round, a bar
    /// facing the camera). When that turn left the object's own rotation as it was, and the parent, the
    /// object and the turn's inputs are the same bits again, this turn would leave it as it is too.
    /// </summary>
    internal struct SettledTurn
    {
        Quaternion _parent, _local, _towards;
        float _rate;
        bool _settled;

        /// <summary>Turning now, from these inputs, would change nothing.</summary>
        public readonly bool Holds(Quaternion parent, Quaternion local, Quaternion towards, float rate) =>
            _settled && Vectors.SameBits(parent, _parent) && Vectors.SameBits(local, _local) && Vectors.SameBits(towards, _towards)
            && BitConverter.SingleToInt32Bits(rate) == BitConverter.SingleToInt32Bits(_rate);

        /// <summary>A turn was made from these inputs, from <paramref name="before"/> to <paramref name="after"/> (local rotations).</summary>
        public void Note(Quaternion parent, Quaternion before, Quaternion after, Quaternion towards, float rate)
        {
            _settled = Vectors.SameBits(before, after);
            (_parent, _local, _towards, _rate) = (parent, after, towards, rate);
        }
    }
}
