using IslandLegions.Engine;
using Vantor;

namespace tumbark.controller
{
    /// <summary>
    /// The small health bar above a unit: a world-space <see cref="WorldBar"/> that shows for 2 seconds
    /// after each hit. Fractions are computed in floating point; a full value of 0 or less shows empty.
    /// </summary>
    public class CharacterProcessBar : Behaviour
    {
        public const float ShowSeconds = 2f;
        /// <summary>Fraction per second an animated change moves.</summary>
        public const float FillSpeed = 1.5f;

        public WorldBar progressBar;
        public Color playerColor = Color.Hex("#3DDC67");
        public Color enemyColor = Color.Hex("#F0524A");
        public long mHealth;
        public Camera mCamera;
        public float timeShow = ShowSeconds;
        float _target = 1f;
        Vantor.Character _unit;

        public bool isShown => progressBar != null && (progressBar.gameObject == gameObject ? progressBar.enabled : progressBar.gameObject.activeSelf);
        /// <summary>The fraction the bar moves to.</summary>
        public float targetFraction => _target;
        public float fraction => progressBar != null ? progressBar.fraction : _target;

        protected override void Awake()
        {
            mCamera = Camera.main;
            if (progressBar == null) progressBar = GetComponentInChildren<WorldBar>(true);
        }

        /// <summary>A full bar of <paramref name="mH"/> hit points in the side's colour, hidden.</summary>
        public void Init(long mH, bool isPlayer)
        {
            mHealth = mH;
            SetColor(isPlayer);
            SetValue(mH);
            SetVisible(false);
        }

        public void SetColor(bool isPlayer)
        {
            if (progressBar != null) progressBar.fillColor = isPlayer ? playerColor : enemyColor;
        }

        /// <summary>Shows the bar at <paramref name="cH"/> at once, for 2 more seconds.</summary>
        public void Show(long cH)
        {
            _target = Fraction(cH);
            if (progressBar != null) progressBar.fraction = _target;
            FitHeight();
            SetVisible(true);
            timeShow = ShowSeconds;
        }

        /// <summary>Moves the bar to <paramref name="cH"/> with its animation.</summary>
        public void SetValue(long cH) => _target = Fraction(cH);

        public void Hide() => SetVisible(false);

        public float Fraction(long cH) => mHealth <= 0 ? 0f : Mathf.Clamp01((float)((double)cH / mHealth));

        // Higher levels are taller: the bar floats above the model's head.
        void FitHeight()
        {
            if (progressBar == null) return;
            _unit ??= GetComponentInParent<Vantor.Character>();
            var model = _unit != null ? _unit.CharacterAnim : null;
            if (model != null) progressBar.offset = new System.Numerics.Vector3(0f, 0.4f + 1.15f * model.transform.lossyScale.Y, 0f);
        }

        void SetVisible(bool on)
        {
            if (progressBar == null) return;
            if (progressBar.gameObject == gameObject) progressBar.enabled = on;
            else progressBar.gameObject.SetActive(on);
        }

        // Filling, facing and the timer read the scene and write this bar alone: they run on several threads
        // after every LateUpdate. Hiding when the time is up follows on the main thread.
        protected override bool ParallelLateUpdate()
        {
            float dt = Time.deltaTime;
            if (progressBar != null) progressBar.fraction = Mathf.MoveTowards(progressBar.fraction, _target, FillSpeed * dt);
            if (mCamera == null) mCamera = Camera.main;
            FacingCamera.Face(transform, mCamera, ref _faced);
            bool shown = isShown;
            timeShow = MathF.Max(0f, timeShow - dt);
            return timeShow <= 0f && shown;
        }

        protected override void AfterParallelLateUpdate() => SetVisible(false);

        // A bar that faces the camera already stays so while neither the camera nor its unit turns.
        SettledTurn _faced;
    }
}
