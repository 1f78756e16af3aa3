using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.managers;

namespace tumbark.ui
{
    /// <summary>
    /// The desktop pause (Esc): the game's clock stops under a dimmed panel with resume, the sound switch
    /// and quit. Popups and buttons keep working, as their tweens run on unscaled time.
    /// </summary>
    public class PauseOverlay : Behaviour
    {
        public GameObject panel;
        public GameObject soundOn;
        public GameObject soundOff;

        float _timeScale = 1f;

        public bool isPaused => panel != null && panel.activeSelf;

        public void Pause()
        {
            if (isPaused || panel == null) return;
            _timeScale = Time.timeScale > 0f ? Time.timeScale : 1f;
            Time.timeScale = 0f;
            panel.SetActive(true);
            ShowSound();
        }

        public void Resume()
        {
            if (!isPaused) return;
            panel.SetActive(false);
            Time.timeScale = _timeScale;
        }

        public void TurnSound()
        {
            DataManager.Instance?.TurnSound();
            ShowSound();
        }

        public void Quit() => Application.Quit();

        void ShowSound()
        {
            bool on = DataManager.Instance == null || DataManager.Instance.IsOnSound();
            soundOn?.SetActive(on);
            soundOff?.SetActive(!on);
        }

        // Leaving the window in the middle of a run pauses it, so the player comes back to the overlay.
        protected override void OnApplicationPause(bool paused)
        {
            if (paused && GameplayManager.Run && !GameplayManager.EndGame) Pause();
        }

        // A scene left while paused must not leave the next one frozen.
        protected override void OnDestroy()
        {
            if (isPaused) Time.timeScale = _timeScale;
        }
    }
}
