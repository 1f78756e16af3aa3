namespace IslandLegions.Engine;

internal sealed class CompiledLayer
{
    public readonly AnimatorControllerLayer source;
    public readonly AnimatorState[] states;
    public readonly int[] fullPathHash;
    public readonly int[] speedParameter;
    public readonly int defaultState;
    public readonly CompiledTransition[] anyState;
    public readonly CompiledTransition[][] fromState;

    public CompiledLayer(CompiledController owner, AnimatorControllerLayer layer)
    {
        source = layer;
        states = layer.states.ToArray();
        fullPathHash = new int[states.Length];
        speedParameter = new int[states.Length];
        fromState = new CompiledTransition[states.Length][];
        for (int i = 0; i < states.Length; i++)
        {
            fullPathHash[i] = Animator.StringToHash(layer.name + "." + states[i].name);
            speedParameter[i] = owner.ParameterIndex(states[i].speedParameter);
            fromState[i] = Compile(owner, states[i].transitions, $"state '{states[i].name}'");
        }
        defaultState = Array.IndexOf(states, layer.defaultState);
        anyState = Compile(owner, layer.anyStateTransitions, "any state");
    }

    CompiledTransition[] Compile(CompiledController owner, IReadOnlyList<AnimatorStateTransition> list, string from)
    {
        var result = new List<CompiledTransition>(list.Count);
        foreach (var t in list)
        {
            int dest = Array.IndexOf(states, t.destinationState);
            if (dest < 0)
            {
                owner.source.WarnOnce(t.GetHashCode(), $"a transition from {from} leads to '{t.destinationState.name}', which is not in layer '{source.name}'; it is ignored.");
                continue;
            }
            var conds = new CompiledCondition[t.conditions.Count];
            for (int c = 0; c < conds.Length; c++)
            {
                var cond = t.conditions[c];
                int p = owner.ParameterIndex(cond.parameter);
                if (p < 0)
                    owner.source.WarnOnce(Animator.StringToHash(cond.parameter), $"a transition from {from} tests unknown parameter '{cond.parameter}'; it never holds.");
                conds[c] = new CompiledCondition
                {
                    parameter = p,
                    mode = cond.mode,
                    threshold = cond.threshold,
                    trigger = p >= 0 && owner.parameters[p].type == AnimatorControllerParameterType.Trigger,
                };
            }
            result.Add(new CompiledTransition { source = t, destination = dest, conditions = conds });
        }
        return result.ToArray();
    }
}
