/*
 * Yields the grid's points lazily, one cell at a time, from the size set in the fields, with noise
 * and spacing taken from FormationBase.
 */
using System.Numerics;

namespace tumbark.controller
{
    /// <summary>A grid of points, x-major, optionally hollow, odd rows shifted sideways.</summary>
    public class BoxFormation : FormationBase
    {
        public int _unitWidth = 5;
        public int _unitDepth = 5;
        public bool _hollow;
        public float _nthOffset;

        public override IEnumerable<Vector3> EvaluatePoints()
        {
            // Width 3 gives x = -1.5, -0.5 and 0.5, so the grid leans half a cell to the negative
            // side.
            float hx = _unitWidth * 0.5f, hz = _unitDepth * 0.5f;
            for (int x = 0; x < _unitWidth; x++)
            {
                for (int z = 0; z < _unitDepth; z++)
                {
                    // Hollow keeps the border cells: 4 by 4 yields 12 points.
                    if (_hollow && x != 0 && x != _unitWidth - 1 && z != 0 && z != _unitDepth - 1) continue;
                    float px = x - hx + ((z & 1) == 1 ? _nthOffset : 0f);
                    float pz = z - hz;
                    var n = GetNoise(new Vector3(px, 0f, pz));
                    yield return new Vector3((px + n.X) * Spread, 0f, (pz + n.Z) * Spread);
                }
            }
        }
    }
}
