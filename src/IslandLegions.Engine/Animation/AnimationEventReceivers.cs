using System.Reflection;

namespace IslandLegions.Engine;

/// <summary>
/// Delivers animation events to the behaviours of one object: for each event name, the behaviours with
/// an instance method of that name (public or not, declared anywhere up their class chain) taking no
/// argument or one string, int or float. Methods are looked up once per class and bound once per
/// object; the binding is redone when the object's components change.
/// </summary>
internal sealed class AnimationEventReceivers
{
    enum Kind : byte { None, Plain, Text, Whole, Real, Event }

    struct Receiver
    {
        public Behaviour target;
        public Delegate call;
        public Kind kind;
    }

    static readonly Dictionary<(Type, string), (MethodInfo method, Kind kind)> _methods = new();
    static readonly Receiver[] None = Array.Empty<Receiver>();

    readonly GameObject _owner;
    readonly Dictionary<string, Receiver[]> _byName = new();
    HashSet<string> _warned;
    int _componentCount = -1;

    public AnimationEventReceivers(GameObject owner) { _owner = owner; }

    /// <summary>Binds the receivers of every event of <paramref name="clip"/> now, so the first blow of a fight allocates nothing.</summary>
    public void Bind(AnimationClip clip)
    {
        if (clip == null) return;
        var events = clip.events;
        for (int i = 0; i < events.Count; i++) Receivers(events[i].functionName);
    }

    Receiver[] Receivers(string name)
    {
        if (_owner.components.Count != _componentCount)
        {
            _byName.Clear();
            _componentCount = _owner.components.Count;
        }
        if (!_byName.TryGetValue(name, out var receivers))
        {
            receivers = Resolve(name);
            _byName[name] = receivers;
        }
        return receivers;
    }

    public void Fire(AnimationEvent e)
    {
        var receivers = Receivers(e.functionName);
        if (receivers.Length == 0)
        {
            _warned ??= new HashSet<string>();
            if (_warned.Add(e.functionName)) Debug.LogWarning($"Animation event '{e.functionName}' on '{_owner.name}' has no receiver.");
            return;
        }
        for (int i = 0; i < receivers.Length; i++)
        {
            ref var r = ref receivers[i];
            if (r.target.destroyed) continue;
            try
            {
                switch (r.kind)
                {
                    case Kind.Plain: ((Action)r.call)(); break;
                    case Kind.Text: ((Action<string>)r.call)(e.stringParameter); break;
                    case Kind.Whole: ((Action<int>)r.call)(e.intParameter); break;
                    case Kind.Real: ((Action<float>)r.call)(e.floatParameter); break;
                    case Kind.Event: ((Action<AnimationEvent>)r.call)(e); break;
                }
            }
            catch (Exception ex)
            {
                Debug.LogError($"Animation event '{e.functionName}' on '{_owner.name}': {ex}");
            }
        }
    }

    Receiver[] Resolve(string name)
    {
        List<Receiver> list = null;
        foreach (var c in _owner.components)
        {
            if (c is not Behaviour b || b.destroyed) continue;
            var (method, kind) = Lookup(b.GetType(), name);
            if (method == null) continue;
            Type delegateType = kind switch
            {
                Kind.Plain => typeof(Action),
                Kind.Text => typeof(Action<string>),
                Kind.Whole => typeof(Action<int>),
                Kind.Real => typeof(Action<float>),
                _ => typeof(Action<AnimationEvent>),
            };
            (list ??= new List<Receiver>()).Add(new Receiver { target = b, call = method.CreateDelegate(delegateType, b), kind = kind });
        }
        return list?.ToArray() ?? None;
    }

    static (MethodInfo, Kind) Lookup(Type type, string name)
    {
        lock (_methods)
        {
            if (_methods.TryGetValue((type, name), out var found)) return found;
            (MethodInfo, Kind) best = (null, Kind.None);
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            for (var t = type; t != null && t != typeof(Behaviour) && best.Item1 == null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(flags))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void)) continue;
                    var ps = m.GetParameters();
                    Kind k = ps.Length == 0 ? Kind.Plain
                        : ps.Length > 1 ? Kind.None
                        : ps[0].ParameterType == typeof(string) ? Kind.Text
                        : ps[0].ParameterType == typeof(int) ? Kind.Whole
                        : ps[0].ParameterType == typeof(float) ? Kind.Real
                        : ps[0].ParameterType == typeof(AnimationEvent) ? Kind.Event
                        : Kind.None;
                    // A method with an argument wins over a plain overload of the same name.
                    if (k != Kind.None && (best.Item1 == null || best.Item2 == Kind.Plain)) best = (m, k);
                }
            }
            _methods[(type, name)] = best;
            return best;
        }
    }

    /// <summary>Calls the events of <paramref name="clip"/> whose times fall in the normalised window
    /// (<paramref name="from"/>, <paramref name="to"/>] — from inclusive on the first step of a state —
    /// once per pass for looping clips, at most <see cref="MaxPassesPerStep"/> passes per step. With
    /// <paramref name="posesFirst"/>, the poses the animation pass left waiting are written before the first call.</summary>
    public void FireWindow(AnimationClip clip, float from, float to, bool loop, bool inclusive, bool posesFirst = false) =>
        Window(clip, from, to, loop, inclusive, this, posesFirst);

    /// <summary>Whether <see cref="FireWindow"/> would call any event for that window (a pure read).</summary>
    public static bool AnyInWindow(AnimationClip clip, float from, float to, bool loop, bool inclusive) => Window(clip, from, to, loop, inclusive, null, false);

    // Fires the window's events on fire, or without fire stops at the first one: true when there is one.
    static bool Window(AnimationClip clip, float from, float to, bool loop, bool inclusive, AnimationEventReceivers fire, bool posesFirst)
    {
        var events = clip.eventList;
        if (events.Count == 0 || to < from || (to == from && !inclusive)) return false;
        float length = clip.length;
        bool any = false;
        long first = 0, last = 0;
        if (loop)
        {
            first = (long)MathF.Floor(from);
            last = (long)MathF.Floor(to);
            if (last - first > MaxPassesPerStep) first = last - MaxPassesPerStep;
        }
        for (long k = first; k <= last; k++)
            for (int i = 0; i < events.Count; i++)
            {
                float at = k + events[i].time / length;
                if (!((at > from || (inclusive && at >= from)) && at <= to)) continue;
                if (fire == null) return true;
                if (!any && posesFirst) AnimatorSystem.ApplyPoses();
                any = true;
                fire.Fire(events[i]);
            }
        return any;
    }

    public const int MaxPassesPerStep = 8;
}
