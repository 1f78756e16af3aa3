/*
 * Pairs a transition with its destination index and resolved conditions, which are joined by AND.
 */
namespace IslandLegions.Engine;

internal sealed class CompiledTransition
{
    public AnimatorStateTransition source;
    public int destination;
    public CompiledCondition[] conditions;

    public bool ConditionsHold(float[] values)
    {
        var conds = conditions;
        // With no conditions the loop is skipped and the result is true.
        for (int i = 0; i < conds.Length; i++)
            if (!conds[i].Holds(values)) return false;
        return true;
    }

    /// <summary>Triggers the transition tested are used up when it is taken.</summary>
    public void ConsumeTriggers(float[] values)
    {
        var conds = conditions;
        // Only triggers tested with If are reset to zero; one tested with IfNot is left alone.
        for (int i = 0; i < conds.Length; i++)
            if (conds[i].trigger && conds[i].mode == AnimatorConditionMode.If) values[conds[i].parameter] = 0f;
    }
}
