using System.Numerics;
using IslandLegions.Engine;
using tumbark.managers;

namespace Vantor
{
    /// <summary>
    /// One frame of a unit in a castle or island battle, worked out before it is applied: its target, the
    /// way it is told to go, the turn that gives, and whether it swings. A big battle works these out on
    /// several threads before the frame's Updates; each unit's Update then applies its own, after checking
    /// that nothing it was read from has changed (else it works it out again, there and then).
    /// </summary>
    internal struct BattleStep
    {
        public Controller target;
        public SteeringInput steering;
        /// <summary>The last rotation given to the unit (set once, when applied), and what the unit reads meanwhile.</summary>
        public Quaternion rotation, reads;
        public bool turned, swing;
        /// <summary>An enemy's clock towards its next search.</summary>
        public float time;
        public bool ccEnabled;

        // What it was read from (and the objects it reads them from again, held so as not to look them up twice).
        Transform _unitAt, _targetTransform;
        GameObject _targetObject;
        Character _character;
        CharacterController _cc;
        bool _ready;
        int _frame, _version;
        Vector3 _targetAt;
        long _registries;
        Controller _targetBefore;
        tumbark.controller.EndgamePlatform _platform;
        float _timeBefore;
        bool _boosting, _started, _targetActive;
        Vector2 _control;

        /// <summary>Battles with fewer units than this work out each frame in the units' Updates: sharing it out costs them more than it saves.</summary>
        internal static int aheadFrom = 256;

        /// <summary>The battle is big enough, and there are threads, for its units to work out their frames ahead.</summary>
        public static bool WorthAhead()
        {
            var gm = GameplayManager.Instance;
            return gm != null && ParallelWork.threads > 1 && gm.playersList.Count + gm.enemiesList.Count >= aheadFrom;
        }

        /// <summary>A single move from the unit as it stands now, applied at once.</summary>
        public static BattleStep Start(Character c, Controller target)
        {
            var s = new BattleStep();
            s.Begin(c, target);
            return s;
        }

        void Begin(Character c, Controller target)
        {
            var cc = c.CharacterController;
            this.target = target;
            steering = c.Steering;
            reads = c.transform.rotation;
            ccEnabled = cc != null && cc.enabled;
        }

        /// <summary>
        /// A whole frame's step from the unit as it stands now, noting what it is read from; written in place
        /// into a cleared step (a unit's own field: copying a step this size costs more than working it out).
        /// </summary>
        public static void From(ref BattleStep s, Controller unit, Controller target, float time)
        {
            var c = unit.Character;
            s.Begin(c, target);
            var gm = GameplayManager.Instance;
            var castle = gm != null ? gm.castleArea : null;
            s.time = time;
            s._frame = Time.frameCount;
            s._unitAt = unit.transform;
            s._version = s._unitAt.version;
            s._character = c;
            s._cc = c.CharacterController;
            s._registries = gm != null ? gm.RegistryStamp : 0;
            s._targetBefore = target;
            s._timeBefore = time;
            s._boosting = gm != null && gm.isBoosting;
            s._started = castle != null && castle.started;
            s._platform = gm != null && gm.endgame != null ? gm.endgame.platformBattle : null;
            s._control = c.GetControlRotation();
        }

        /// <summary>The unit turns as <see cref="Character.OrientToTargetRotation"/> would, from where the step has turned it so far.</summary>
        public void Turn(Character c, Vector3 way)
        {
            if (!c.Oriented(reads, way, out var to)) return;
            rotation = to;
            turned = true;
            reads = c.transform.RotationAfterSet(to);
        }

        /// <summary>The step is complete: where its target stood is noted too (the target turns in its own Update, so only its place counts); a step that turns readies the unit's transform for it.</summary>
        public void Seal()
        {
            _ready = true;
            // The turn is applied in the unit's Update: what it does below the unit is done here, off the main thread.
            if (turned) _unitAt.PrepareChange();
            if (target != null)
            {
                _targetObject = target.gameObject;
                _targetTransform = _targetObject.transform;
                _targetActive = _targetObject.activeInHierarchy;
                _targetAt = _targetTransform.position;
            }
        }

        /// <summary>
        /// The step was applied: it holds no more. Only the flag is written, not the whole step (its lines were
        /// just read from the thread that worked it out); what it refers to is let go at the unit's next plan, or
        /// when the unit is disabled.
        /// </summary>
        public void Spend() => _ready = false;

        /// <summary>Everything the step was read from is as it was: applying it now gives what working it out now would.</summary>
        public readonly bool Holds(Controller unit, Controller target, float time)
        {
            if (!_ready || _frame != Time.frameCount || !ReferenceEquals(target, _targetBefore)
                || BitConverter.SingleToInt32Bits(time) != BitConverter.SingleToInt32Bits(_timeBefore)) return false;
            var c = _character;
            if (!ReferenceEquals(c, unit.Character) || !ReferenceEquals(_cc, c.CharacterController)) return false;
            var gm = GameplayManager.Instance;
            var castle = gm != null ? gm.castleArea : null;
            if ((gm != null ? gm.RegistryStamp : 0) != _registries || (gm != null && gm.isBoosting) != _boosting || (castle != null && castle.started) != _started) return false;
            if (!ReferenceEquals(gm != null && gm.endgame != null ? gm.endgame.platformBattle : null, _platform)) return false;
            if (_unitAt.version != _version || (_cc != null && _cc.enabled) != ccEnabled || c.GetControlRotation() != _control) return false;
            if (this.target == null) return true;
            return _targetObject.activeInHierarchy == _targetActive && Vectors.SameBits(_targetTransform.position, _targetAt);
        }

        /// <summary>The unit's steering and turn (its target, clock and swing are the kind's own to apply).</summary>
        public readonly void Apply(Controller unit)
        {
            var c = _character ?? unit.Character;
            c.Steering = steering;
            if (turned) (_unitAt ?? unit.transform).rotation = rotation;
        }
    }
}
