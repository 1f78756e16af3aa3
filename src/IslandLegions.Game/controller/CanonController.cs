using System.Numerics;
using IslandLegions.Engine;
using tumbark.managers;
using tumbark.ui;

namespace tumbark.controller
{
    /// <summary>
    /// The cannon of the cannon scene. While the level runs it fires a ball every <see cref="_timeFire"/>
    /// seconds whether or not the player touches the screen; a sideways drag on the touch field turns it.
    /// The camera eases to its play position while the level runs and back when it does not.
    /// </summary>
    public class CanonController : Behaviour
    {
        /// <summary>Name of the barrel's recoil clip, played at <see cref="RecoilSpeed"/>.</summary>
        public const string RecoilClip = "Take 001";
        public const float RecoilSpeed = 2f;
        /// <summary>Turning range of the cannon's local Y angle, in degrees.</summary>
        public const float MinAimY = 120f, MaxAimY = 180f;

        public LegacyAnimation _animation;
        public Animator character;
        public CanonBoom _boomTemplate;
        public Transform _firePoint;
        public Transform _endPoint;
        public Transform _effectPoint;
        public Transform _camera;
        public Vector3 _originCameraPosition = new(0f, 17.74f, 73.27f);
        public Vector3 _cameraPosition = new(0f, 23.1f, 75.9f);
        public float _timeFire = 1f;
        public float _time;

        /// <summary>Balls fired this scene (for the bot, tests and the run report).</summary>
        public int shots;

        Action _pointerDown, _pointerUp;
        FixedTouchField _field;

        /// <summary>Enemies whose z reaches this transform's z die there.</summary>
        public Transform endPoint { get => _endPoint; set => _endPoint = value; }

        protected override void Awake()
        {
            _pointerDown = OnPointerDown;
            _pointerUp = OnPointerUp;
        }

        protected override void Start()
        {
            if (GameplayManager.Instance != null) GameplayManager.Instance.canonController = this;
            var recoil = _animation != null ? _animation[RecoilClip] : null;
            if (recoil != null) recoil.speed = RecoilSpeed;
            _time = _timeFire;
            Subscribe();
        }

        protected override void OnEnable() => Subscribe();

        protected override void OnDisable()
        {
            if (_field == null) return;
            _field.pointerDown -= _pointerDown;
            _field.pointerUp -= _pointerUp;
            _field = null;
        }

        /// <summary>Joins the touch field's press and release; the screens may come up after this object, so it is tried again on the first frame.</summary>
        void Subscribe()
        {
            var field = UIManager.Instance != null ? UIManager.Instance.fixedTouchField : null;
            if (field == null || field == _field || _pointerDown == null) return;
            OnDisable();
            _field = field;
            _field.pointerDown += _pointerDown;
            _field.pointerUp += _pointerUp;
        }

        // Aiming reads the field's drag each frame and firing needs no tap: press and release do nothing.
        void OnPointerDown() { }
        void OnPointerUp() { }

        protected override void Update()
        {
            float dt = Time.deltaTime;
            if (GameplayManager.EndGame || GameplayManager.MainMenu)
            {
                MoveCamera(_originCameraPosition, 5f * dt);
                return;
            }
            MoveCamera(_cameraPosition, 10f * dt);
            UpdateRotate();
            UpdateFire();
        }

        void MoveCamera(Vector3 to, float t)
        {
            if (_camera == null) return;
            _camera.position = Vector3.Lerp(_camera.position, to, Mathf.Clamp01(t));
        }

        /// <summary>Turns the cannon towards where this frame's drag asks, smoothly.</summary>
        public void UpdateRotate()
        {
            var field = UIManager.Instance != null ? UIManager.Instance.fixedTouchField : null;
            Vector2 d = field != null ? field.TouchDist : Vector2.Zero;
            var target = AimTarget(transform.localRotation, d);
            transform.localRotation = Quaternion.Slerp(transform.localRotation, target, Mathf.Clamp01(10f * Time.deltaTime));
        }

        /// <summary>
        /// Change of the local Z angle a drag of <paramref name="d"/> asks for, in degrees: 3 × |d|² × the
        /// sign-carrying share of x, so a drag to the right turns it down and fast drags turn much faster.
        /// </summary>
        public static float ZAngleChange(Vector2 d)
        {
            float len = d.Length();
            float nx = len > 0.00001f ? d.X / len : 0f;
            return -3f * d.LengthSquared() * nx;
        }

        /// <summary>The rotation the cannon turns towards: the drag applied to the Z angle, the Y angle kept within [120°, 180°].</summary>
        public static Quaternion AimTarget(Quaternion local, Vector2 d)
        {
            Vector3 e = Rotations.ToEuler(local);
            var r = Rotations.Euler(e.X, e.Y, e.Z + ZAngleChange(d));
            Vector3 e2 = Rotations.ToEuler(r);
            float y = e2.Y < MinAimY ? MinAimY : MathF.Min(e2.Y, MaxAimY);
            return Rotations.Euler(e2.X, y, e2.Z);
        }

        public void UpdateFire()
        {
            _time -= Time.deltaTime;
            if (_time > 0f) return;
            _time = _timeFire;
            if (_animation != null) _animation.Play();
            Fire();
        }

        /// <summary>Muzzle flash and sound, then a ball from the pool (or a new copy) out of the muzzle.</summary>
        public void Fire()
        {
            var fx = EffectManager.Instance;
            if (_effectPoint != null) fx?.SpawnFireEffect(_effectPoint.position, _effectPoint.rotation);
            fx?.SpawnFireSound(transform.position);

            var ball = ObjectPool.Get<CanonBoom>(typeof(CanonBoom));
            if (ball == null)
            {
                if (_boomTemplate == null) return;
                ball = Instantiate(_boomTemplate);
            }
            var muzzle = _firePoint != null ? _firePoint : transform;
            ball.transform.position = muzzle.position;
            if (ball.rig != null) ball.rig.velocity = Vector3.Zero;
            ball.gameObject.SetActive(true);
            ball.Fire(muzzle.forward);
            shots++;
        }

        /// <summary>The operator celebrates the won level: the spawner's current figure jumps.</summary>
        public void EndGame()
        {
            if (character == null)
            {
                var figure = GameplayManager.Instance?.characterSpawner?.currentCharacter;
                if (figure != null) character = figure.GetComponentInChildren<Animator>(true);
            }
            character?.SetTrigger("jump");
        }
    }
}
