/*
 * Tests one transition condition against an array of float parameter values, using an index
 * resolved beforehand instead of a name.
 */
namespace IslandLegions.Engine;

internal struct CompiledCondition
{
    public int parameter;
    public AnimatorConditionMode mode;
    public float threshold;
    public bool trigger;

    public readonly bool Holds(float[] values)
    {
        // A negative index marks an unresolved parameter name; it fails in every mode, even IfNot
        // and NotEqual.
        if (parameter < 0) return false;
        float v = values[parameter];
        return mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > threshold,
            AnimatorConditionMode.Less => v < threshold,
            AnimatorConditionMode.Equals => v == threshold,
            AnimatorConditionMode.NotEqual => v != threshold,
            _ => false,
        };
    }
}
