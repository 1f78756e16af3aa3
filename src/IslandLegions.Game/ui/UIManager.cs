using IslandLegions.Engine;
using tumbark.managers;

namespace tumbark.ui
{
    /// <summary>The screen flow of a level scene.</summary>
    public class UIManager : Behaviour
    {
        public static UIManager Instance;
        public GameObject nextLevel;
        public TopbarIngame topbarIngame;
        public FixedTouchField fixedTouchField;
        public IslandLegions.Engine.UI.FloatingJoystick floatingJoystick;

        FixedTouchField _listening;

        protected override void Awake() => Instance = this;

        protected override void OnDestroy()
        {
            if (Instance == this) Instance = null;
        }

        protected override void OnEnable()
        {
            _listening = fixedTouchField;
            if (_listening != null) _listening.pointerDown += OnPointerDown;
        }

        protected override void OnDisable()
        {
            if (_listening != null) _listening.pointerDown -= OnPointerDown;
            _listening = null;
        }

        /// <summary>A press on the touch field starts the run when the device reports a connection.</summary>
        public void OnPointerDown()
        {
            if (Network.reachability != NetworkReachability.NotReachable) startgame();
        }

        void startgame()
        {
            OnPlayGame();
            if (GameplayManager.MainMenu) GameplayManager.Instance?._playerCamera?.CameraOnFollow();
            GameplayManager.MainMenu = false;
        }

        public void OnPlayGame()
        {
            GameplayManager.Run = true;
            if (topbarIngame != null) topbarIngame.gameObject.SetActive(true);
        }

        public void OnEndgame(bool isWin, int reward) { }
    }
}
