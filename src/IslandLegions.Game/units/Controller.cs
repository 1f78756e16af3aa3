using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;

namespace Vantor
{
    /// <summary>
    /// The behaviour of one unit kind (player unit, enemy, boss, king). <see cref="Character"/> drives it:
    /// <see cref="Init"/> on the first frame, <see cref="OnCharacterUpdate"/> every frame and
    /// <see cref="OnCharacterFixedUpdate"/> every physics step.
    /// </summary>
    public abstract class Controller : Behaviour
    {
        public State state;
        public long damage = 1;
        public long armor = 200;
        public CharacterProcessBar characterProcessBar;
        public int id = -1;
        public Vector3 freeTarget;
        public bool Jump;
        public bool death;
        public Character Character;

        /// <summary>Fills damage, hit points, the health bar and kind-specific start values.</summary>
        public virtual void Init() { }

        public virtual void OnCharacterUpdate() { }

        public virtual void OnCharacterFixedUpdate() { }

        // Per kind: whether it overrides OnCharacterFixedUpdate (looked up once per kind, on the main thread).
        static readonly Dictionary<Type, bool> _fillsFixed = new();

        internal bool FillsFixedUpdate()
        {
            var kind = GetType();
            if (!_fillsFixed.TryGetValue(kind, out bool fills))
            {
                var m = kind.GetMethod(nameof(OnCharacterFixedUpdate), Type.EmptyTypes);
                _fillsFixed[kind] = fills = m != null && m.DeclaringType != typeof(Controller);
            }
            return fills;
        }

        /// <summary>Dies once: effects, unregister, deactivate, set <see cref="death"/>.</summary>
        public virtual void Death() { }

        /// <summary>Loses <paramref name="damage"/> hit points and dies at 0 or below.</summary>
        public virtual void ReceiveDamage(long damage) { }

        public virtual void Attack() { }

        /// <summary>Deals this unit's damage to its current target (the hit frame of an attack clip).</summary>
        public virtual void TakeDamage() { }

        public virtual void Win() { }

        /// <summary>Puts the model matching <see cref="id"/> under the unit and returns its driver.</summary>
        public virtual CharacterAnimator LoadCharacter() => null;
    }
}
