namespace IslandLegions.Engine;

/// <summary>
/// The running side of one animator: per layer the current state and, during a cross-fade, the next
/// one, each with its normalised time; bound clips; pose buffers. Built when the animator first runs
/// and rebuilt by Rebind or a controller change.
/// </summary>
internal sealed class AnimatorPlayback
{
    internal struct Layer
    {
        public int state;
        public float time, previous;
        public bool fresh;
        public int next;
        public float nextTime, nextPrevious;
        public bool nextFresh;
        public float fadeElapsed, fadeDuration;
        public float weight;
        // Event windows of this step, fired once the pose is applied.
        public int eventState, eventNext;
        public float evFrom, evTo, evNextFrom, evNextTo;
        public bool evInclusive, evNextInclusive;
        // The state and cross-fade last tested with values of stamp checkedStamp: no transition held
        // but those with an exit time might later; -1 when not tested.
        public int checkedState, checkedNext, checkedStamp;
    }

    public readonly CompiledController controller;
    public readonly PoseBinding binding;
    public readonly ClipBinding[][] clips;
    public readonly Layer[] layers;
    readonly PoseBuffer _out, _a, _b;
    public readonly AnimationEventReceivers receivers;
    // The parameter values the layers were last tested with (their bits), numbered by _stamp.
    int[] _tested = Array.Empty<int>();
    int _stamp, _testedEdits;
    // Whether the values may have been written since they were last compared with those tested.
    bool _written = true;

    /// <summary>The animator wrote its parameter values (the next transition test compares them again).</summary>
    public void ValuesWritten() => _written = true;

    public AnimatorPlayback(Animator owner, CompiledController controller)
    {
        this.controller = controller;
        binding = new PoseBinding(owner.transform);
        clips = new ClipBinding[controller.layers.Length][];
        layers = new Layer[controller.layers.Length];
        for (int l = 0; l < clips.Length; l++)
        {
            var states = controller.layers[l].states;
            clips[l] = new ClipBinding[states.Length];
            for (int s = 0; s < states.Length; s++) clips[l][s] = binding.Bind(states[s].clip);
            layers[l] = new Layer { state = -1, next = -1, eventState = -1, eventNext = -1, checkedState = -1, weight = controller.layers[l].source.defaultWeight };
            Enter(ref layers[l], controller.layers[l].defaultState, 0f);
        }
        binding.Finish();
        _out = new PoseBuffer(binding.count);
        _a = new PoseBuffer(binding.count);
        _b = new PoseBuffer(binding.count);
        receivers = new AnimationEventReceivers(owner.gameObject);
        foreach (var cl in controller.layers)
            foreach (var st in cl.states) receivers.Bind(st.clip);
    }

    /// <summary>Every layer back to its default state at time 0 and its default weight (the bindings stay).</summary>
    public void Restart()
    {
        for (int l = 0; l < layers.Length; l++)
        {
            layers[l].weight = controller.layers[l].source.defaultWeight;
            Enter(ref layers[l], controller.layers[l].defaultState, 0f);
        }
    }

    public static void Enter(ref Layer l, int state, float normalizedTime)
    {
        l.state = state;
        l.time = l.previous = normalizedTime;
        l.fresh = true;
        l.next = -1;
        l.fadeElapsed = l.fadeDuration = 0f;
    }

    public float StateSpeed(int layer, int state, float[] values)
    {
        var cl = controller.layers[layer];
        float s = cl.states[state].speed;
        int p = cl.speedParameter[state];
        return p >= 0 ? s * values[p] : s;
    }

    float Advance(int layer, int state, float dt, float[] values)
    {
        var clip = controller.layers[layer].states[state].clip;
        float length = clip == null ? 1f : clip.length;
        return dt * StateSpeed(layer, state, values) / length;
    }

    /// <summary>One step: advance times, finish or start cross-fades, pose the transforms (unless <paramref name="pose"/> is off), then fire events.</summary>
    public void Step(float dt, float[] values, bool fireEvents, bool pose)
    {
        AdvanceLayers(dt, values);
        Conclude(fireEvents, pose);
    }

    /// <summary>The first half of a step: times, cross-fades and transitions. It touches this playback and <paramref name="values"/> only.</summary>
    public void AdvanceLayers(float dt, float[] values)
    {
        var cls = controller.layers;
        for (int li = 0; li < layers.Length; li++)
        {
            ref var l = ref layers[li];
            l.eventState = l.eventNext = -1;
            if (l.state < 0) continue;

            l.previous = l.time;
            l.time += Advance(li, l.state, dt, values);
            l.eventState = l.state; l.evFrom = l.previous; l.evTo = l.time; l.evInclusive = l.fresh;
            l.fresh = false;
            if (l.next >= 0)
            {
                l.nextPrevious = l.nextTime;
                l.nextTime += Advance(li, l.next, dt, values);
                l.eventNext = l.next; l.evNextFrom = l.nextPrevious; l.evNextTo = l.nextTime; l.evNextInclusive = l.nextFresh;
                l.nextFresh = false;
                l.fadeElapsed += dt;
                if (l.fadeElapsed >= l.fadeDuration) FinishFade(ref l);
            }
            TryTransitions(li, ref l, cls[li], values);
        }
    }

    /// <summary>The second half: the pose, the clips' float curves, then the events of the windows the advance passed.</summary>
    public void Conclude(bool fireEvents, bool pose)
    {
        var cls = controller.layers;
        if (pose) PoseLayers();
        for (int li = 0; li < layers.Length; li++)
        {
            ref var l = ref layers[li];
            if (l.state < 0) continue;
            bool nextLeads = l.next >= 0 && l.fadeElapsed * 2f >= l.fadeDuration;
            int s = nextLeads ? l.next : l.state;
            if (clips[li][s] is not { } clip || clip.clip.floatCurveList.Count == 0) continue;
            float phase = PoseBuffer.Phase(nextLeads ? l.nextTime : l.time, cls[li].states[s].loop);
            AnimatorSystem.ApplyPoses();
            clip.ApplyFloats(phase);
        }

        if (!fireEvents) return;
        for (int li = 0; li < layers.Length; li++)
        {
            ref var l = ref layers[li];
            int state = l.eventState, next = l.eventNext;
            if (state < 0 && next < 0) continue;
            // Copies: a receiver may Play, Rebind or disable the animator.
            float nextFrom = l.evNextFrom, nextTo = l.evNextTo;
            bool nextInclusive = l.evNextInclusive;
            if (state >= 0) FireEvents(li, state, l.evFrom, l.evTo, l.evInclusive);
            if (next >= 0) FireEvents(li, next, nextFrom, nextTo, nextInclusive);
        }
    }

    /// <summary>Whether the pose of this playback's turn still waits to be worked out and written to the bones (see <see cref="AnimatorSystem"/>).</summary>
    public bool posePending { get; private set; }

    /// <summary>Poses the bones as the turn left the layers, if that pose waits; nothing when none waits.</summary>
    public void ApplyPose()
    {
        if (!posePending) return;
        posePending = false;
        Pose();
    }

    /// <summary>Whether <see cref="Conclude"/> without posing would do anything after this advance: curves to apply or events in the windows passed.</summary>
    public bool ConcludeHasWork(bool fireEvents)
    {
        var cls = controller.layers;
        for (int li = 0; li < layers.Length; li++)
        {
            ref var l = ref layers[li];
            if (l.state < 0) continue;
            int s = l.next >= 0 && l.fadeElapsed * 2f >= l.fadeDuration ? l.next : l.state;
            // The shared state's clip answers as well as this figure's binding of it, one trip to memory fewer.
            if (cls[li].states[s].clip is { } clip && clip.floatCurveList.Count > 0) return true;
        }
        if (!fireEvents) return false;
        for (int li = 0; li < layers.Length; li++)
        {
            ref var l = ref layers[li];
            if (l.eventState >= 0 && EventsIn(li, l.eventState, l.evFrom, l.evTo, l.evInclusive)) return true;
            if (l.eventNext >= 0 && EventsIn(li, l.eventNext, l.evNextFrom, l.evNextTo, l.evNextInclusive)) return true;
        }
        return false;
    }

    bool EventsIn(int layer, int state, float from, float to, bool inclusive)
    {
        var st = controller.layers[layer].states[state];
        return st.clip != null && AnimationEventReceivers.AnyInWindow(st.clip, from, to, st.loop, inclusive);
    }

    void PoseLayers()
    {
        ApplyPose();
        if (AnimatorSystem.DeferPose(this)) posePending = true;
        else Pose();
    }

    void Pose()
    {
        for (int li = 0; li < layers.Length; li++)
        {
            ref var l = ref layers[li];
            if (l.state < 0) continue;
            if (li == 0) { Pose(li, ref l, _out); continue; }
            if (l.weight <= 0f) continue;
            Pose(li, ref l, _a);
            _out.Override(_a, clips[li][l.state]?.mask, l.next >= 0 ? clips[li][l.next]?.mask : null, Mathf.Clamp01(l.weight));
        }
        _out.Apply(binding);
    }

    // A receiver sees every figure posed as far as the pass has come (its own foot's place, say).
    void FireEvents(int layer, int state, float from, float to, bool inclusive)
    {
        var st = controller.layers[layer].states[state];
        if (st.clip == null) return;
        receivers.FireWindow(st.clip, from, to, st.loop, inclusive, posesFirst: true);
    }

    void Pose(int li, ref Layer l, PoseBuffer into)
    {
        var states = controller.layers[li].states;
        var cur = clips[li][l.state];
        if (l.next < 0)
        {
            into.Sample(binding, cur, PoseBuffer.Phase(l.time, states[l.state].loop));
            return;
        }
        _a.Sample(binding, cur, PoseBuffer.Phase(l.time, states[l.state].loop));
        _b.Sample(binding, clips[li][l.next], PoseBuffer.Phase(l.nextTime, states[l.next].loop));
        into.Blend(_a, _b, l.fadeDuration <= 0f ? 1f : Mathf.Clamp01(l.fadeElapsed / l.fadeDuration));
    }

    static void FinishFade(ref Layer l)
    {
        l.state = l.next;
        l.time = l.nextTime;
        l.previous = l.nextPrevious;
        l.fresh = l.nextFresh;
        l.next = -1;
        l.fadeElapsed = l.fadeDuration = 0f;
    }

    // A new stamp whenever the values differ from those last tested.
    int Stamp(float[] values)
    {
        int edits = AnimatorStateTransition.edits;
        if (edits == _testedEdits && !_written) return _stamp;
        _written = false;
        var bits = System.Runtime.InteropServices.MemoryMarshal.Cast<float, int>(values.AsSpan());
        if (edits == _testedEdits && bits.SequenceEqual(_tested)) return _stamp;
        if (_tested.Length != bits.Length) _tested = new int[bits.Length];
        bits.CopyTo(_tested);
        _testedEdits = edits;
        return ++_stamp;
    }

    // Tests the layer's transitions in order and takes the first that holds. Those tested before on the
    // same state and cross-fade with the same values cannot hold now, except the ones waiting for an exit time.
    void TryTransitions(int li, ref Layer l, CompiledLayer cl, float[] values)
    {
        int stamp = Stamp(values);
        if (l.checkedState == l.state && l.checkedNext == l.next && l.checkedStamp == stamp)
        {
            if (l.next < 0) TryExitTimed(li, ref l, cl, values);
            return;
        }
        if (TryAll(li, ref l, cl, values)) l.checkedState = -1;
        else (l.checkedState, l.checkedNext, l.checkedStamp) = (l.state, l.next, stamp);
    }

    void TryExitTimed(int li, ref Layer l, CompiledLayer cl, float[] values)
    {
        var own = cl.ExitTimedFrom(l.state);
        if (own.Length == 0) return;
        bool loop = cl.states[l.state].loop;
        for (int i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (!ExitTimeReached(t.source.exitTime, l.previous, l.time, loop)) continue;
            if (!t.ConditionsHold(values)) continue;
            Start(li, ref l, t, values);
            l.checkedState = -1;
            return;
        }
    }

    bool TryAll(int li, ref Layer l, CompiledLayer cl, float[] values)
    {
        var any = cl.anyState;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.destination == l.next) continue;
            if (t.destination == l.state && l.next < 0 && !t.source.canTransitionToSelf) continue;
            if (!t.ConditionsHold(values)) continue;
            Start(li, ref l, t, values);
            return true;
        }
        if (l.next >= 0) return false;
        var own = cl.fromState[l.state];
        bool loop = cl.states[l.state].loop;
        for (int i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (t.source.hasExitTime && !ExitTimeReached(t.source.exitTime, l.previous, l.time, loop)) continue;
            if (!t.ConditionsHold(values)) continue;
            Start(li, ref l, t, values);
            return true;
        }
        return false;
    }

    /// <summary>Past the exit time; for a looping state with an exit time inside one pass, in the tail of any pass.</summary>
    internal static bool ExitTimeReached(float exitTime, float previous, float time, bool loop)
    {
        if (time < exitTime) return false;
        if (!loop || exitTime >= 1f) return true;
        return time - MathF.Floor(time) >= exitTime || MathF.Floor(time - exitTime) > MathF.Floor(previous - exitTime);
    }

    void Start(int li, ref Layer l, CompiledTransition t, float[] values)
    {
        t.ConsumeTriggers(values);
        _written = true;
        var src = t.source;
        float duration = src.duration;
        if (!src.hasFixedDuration)
        {
            var clip = controller.layers[li].states[l.state].clip;
            duration *= clip == null ? 0f : clip.length;
        }
        if (duration <= 0f)
        {
            Enter(ref l, t.destination, src.offset);
            return;
        }
        if (l.next >= 0) FinishFade(ref l); // interrupted: the state being faded to becomes the source
        l.next = t.destination;
        l.nextTime = l.nextPrevious = src.offset;
        l.nextFresh = true;
        l.fadeElapsed = 0f;
        l.fadeDuration = duration;
    }

    /// <summary>Starts a cross-fade (or a jump when <paramref name="seconds"/> is 0) to a state chosen by code.</summary>
    public void CrossFade(int li, int state, float seconds, float offset)
    {
        ref var l = ref layers[li];
        if (seconds <= 0f || l.state < 0) { Enter(ref l, state, offset); return; }
        if (l.next >= 0) FinishFade(ref l);
        l.next = state;
        l.nextTime = l.nextPrevious = offset;
        l.nextFresh = true;
        l.fadeElapsed = 0f;
        l.fadeDuration = seconds;
    }

    public AnimatorStateInfo Info(int li, int state, float time, float[] values)
    {
        if (state < 0) return default;
        var cl = controller.layers[li];
        var st = cl.states[state];
        float mult = cl.speedParameter[state] >= 0 ? values[cl.speedParameter[state]] : 1f;
        float sp = MathF.Abs(st.speed);
        return new AnimatorStateInfo(st.nameHash, cl.fullPathHash[state], st.tagHash, time,
            sp > 0f ? st.length / sp : st.length, st.speed, mult, st.loop);
    }
}
