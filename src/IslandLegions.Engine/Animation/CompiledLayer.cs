/*
 * Turns one controller layer into arrays in which a state's position serves as its index for
 * hashes, speed parameters and transitions. The constructor compiles each state's transitions and
 * the any-state ones, resolving names through the owning controller. Those results stay fixed,
 * while the subset that waits for an exit time is cached beside an edit count and listed again on
 * demand.
 */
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
            // The hash covers layer and state name joined by a dot: state "Run" in layer "Base"
            // hashes "Base.Run".
            fullPathHash[i] = Animator.StringToHash(layer.name + "." + states[i].name);
            speedParameter[i] = owner.ParameterIndex(states[i].speedParameter);
            fromState[i] = Compile(owner, states[i].transitions, $"state '{states[i].name}'");
        }
        // This is -1 when the default state is not among the layer's states.
        defaultState = Array.IndexOf(states, layer.defaultState);
        anyState = Compile(owner, layer.anyStateTransitions, "any state");
        // Needs fromState filled, since the listing filters those arrays.
        _exitTimed = ListExitTimed(AnimatorStateTransition.edits);
    }

    // Per state, those of its transitions that wait for an exit time, as they stood at an edit count.
    sealed class ExitTimed
    {
        /// <summary>
        /// Count and lists sit in one object so that a single reference swap publishes both
        /// together.
        /// </summary>
        public int edits;
        public CompiledTransition[][] byState;
    }

    ExitTimed _exitTimed;

    /// <summary>The state's own transitions that wait for an exit time, in order (redone after any such edit).</summary>
    public CompiledTransition[] ExitTimedFrom(int state)
    {
        var e = Volatile.Read(ref _exitTimed);
        // The count is read before listing, so an edit counted meanwhile makes the next call list
        // again.
        int edits = AnimatorStateTransition.edits;
        // Listed again alike on any thread that finds the list stale: the last one written stands.
        if (e.edits != edits) Volatile.Write(ref _exitTimed, e = ListExitTimed(edits));
        return e.byState[state];
    }

    ExitTimed ListExitTimed(int edits)
    {
        var byState = new CompiledTransition[fromState.Length][];
        // FindAll keeps the order of fromState and shares its transition objects; only hasExitTime
        // is evaluated anew, not conditions or destinations.
        for (int s = 0; s < byState.Length; s++) byState[s] = Array.FindAll(fromState[s], t => t.source.hasExitTime);
        return new ExitTimed { edits = edits, byState = byState };
    }

    CompiledTransition[] Compile(CompiledController owner, IReadOnlyList<AnimatorStateTransition> list, string from)
    {
        var result = new List<CompiledTransition>(list.Count);
        foreach (var t in list)
        {
            int dest = Array.IndexOf(states, t.destinationState);
            // A dropped transition shifts later ones down: with the second of three ignored, the
            // third lands at index 1.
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
                // The condition is kept with index -1, so Holds returns false and blocks the whole
                // transition.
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
