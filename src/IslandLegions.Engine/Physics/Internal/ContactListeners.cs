using System.Reflection;
using System.Runtime.CompilerServices;

namespace IslandLegions.Engine.Internal;

/// <summary>
/// Which components of a collider's object handle each kind of contact: the behaviours whose type overrides
/// its message, by their place in the object's component list (up to eight a kind, a byte each; more, and
/// every component is asked). Found again once that list changed; whether a behaviour runs is asked at each
/// delivery. Kept in the collider itself, so a battle's first contacts allocate nothing.
/// </summary>
internal struct ContactListeners
{
    public const int ControllerHit = 0, TriggerEnter = 1, TriggerExit = 2, Collision = 3;
    /// <summary>What <see cref="Of"/> gives when every component must be asked.</summary>
    public const ulong Everyone = ulong.MaxValue;
    const int Kinds = 4, MostPlace = 254;
    static readonly string[] Messages =
    {
        nameof(Behaviour.OnControllerColliderHit), nameof(Behaviour.OnTriggerEnter),
        nameof(Behaviour.OnTriggerExit), nameof(Behaviour.OnCollisionEnter),
    };
    // Per behaviour type, a bit per kind of contact it handles (deliveries run on the main thread only).
    static readonly Dictionary<Type, int> _handled = new();

    [InlineArray(Kinds)]
    struct Places { ulong _first; }

    Places _places;
    int _version;
    bool _found;

    public static string Message(int kind) => Messages[kind];

    /// <summary>
    /// The places in <paramref name="go"/>'s component list of the handlers of <paramref name="kind"/>, in list
    /// order, packed lowest byte first, each one more than the place (0 ends the list); or <see cref="Everyone"/>.
    /// </summary>
    public ulong Of(GameObject go, int kind)
    {
        if (!_found || _version != go.componentsVersion) Find(go);
        return _places[kind];
    }

    /// <summary>As <see cref="Of"/>, reading only (any thread): false when the places must be found again first.</summary>
    public readonly bool Peek(GameObject go, int kind, out ulong places)
    {
        places = _found && _version == go.componentsVersion ? _places[kind] : Everyone;
        return places != Everyone;
    }

    void Find(GameObject go)
    {
        var comps = go.components;
        for (int kind = 0; kind < Kinds; kind++)
        {
            ulong places = 0;
            int shift = 0;
            for (int i = 0; i < comps.Count && places != Everyone; i++)
            {
                if (comps[i] is not Behaviour b || (Handled(b.GetType()) & (1 << kind)) == 0) continue;
                if (shift == 64 || i > MostPlace) places = Everyone;
                else { places |= (ulong)(i + 1) << shift; shift += 8; }
            }
            _places[kind] = places;
        }
        _version = go.componentsVersion;
        _found = true;
    }

    static int Handled(Type type)
    {
        if (_handled.TryGetValue(type, out int bits)) return bits;
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in type.GetMethods(Flags))
        {
            int kind = Array.IndexOf(Messages, m.Name);
            if (kind >= 0 && m.DeclaringType != typeof(Behaviour) && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) bits |= 1 << kind;
        }
        _handled[type] = bits;
        return bits;
    }
}
