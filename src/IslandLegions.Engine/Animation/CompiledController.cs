namespace IslandLegions.Engine;

/// <summary>A controller resolved to indices for playback: parameters by hash, transitions by state index.</summary>
internal sealed class CompiledController
{
    public readonly int version;
    public readonly AnimatorController source;
    public readonly AnimatorControllerParameter[] parameters;
    public readonly Dictionary<int, int> parameterByHash = new();
    public readonly float[] defaults;
    public readonly CompiledLayer[] layers;

    public CompiledController(AnimatorController controller, int version)
    {
        this.version = version;
        source = controller;
        parameters = controller.parameters.ToArray();
        defaults = new float[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            parameterByHash[parameters[i].nameHash] = i;
            defaults[i] = parameters[i].DefaultValue;
        }
        layers = new CompiledLayer[controller.layers.Count];
        for (int i = 0; i < layers.Length; i++) layers[i] = new CompiledLayer(this, controller.layers[i]);
    }

    public int ParameterIndex(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return parameterByHash.TryGetValue(Animator.StringToHash(name), out int i) ? i : -1;
    }
}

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

internal sealed class CompiledTransition
{
    public AnimatorStateTransition source;
    public int destination;
    public CompiledCondition[] conditions;

    public bool ConditionsHold(float[] values)
    {
        var conds = conditions;
        for (int i = 0; i < conds.Length; i++)
            if (!conds[i].Holds(values)) return false;
        return true;
    }

    /// <summary>Triggers the transition tested are used up when it is taken.</summary>
    public void ConsumeTriggers(float[] values)
    {
        var conds = conditions;
        for (int i = 0; i < conds.Length; i++)
            if (conds[i].trigger && conds[i].mode == AnimatorConditionMode.If) values[conds[i].parameter] = 0f;
    }
}

internal struct CompiledCondition
{
    public int parameter;
    public AnimatorConditionMode mode;
    public float threshold;
    public bool trigger;

    public readonly bool Holds(float[] values)
    {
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
