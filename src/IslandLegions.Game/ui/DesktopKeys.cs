/*
 * Polls the keyboard each frame and turns Esc and Enter into calls on whichever screen is in
 * front. Both keys run down a list of tests where the first match wins, so the order of the tests
 * is the priority between screens. What is showing is read afresh from the UI manager and the
 * pause overlay; no state is kept here.
 */
using IslandLegions.Engine;
using Zarvik.UI;

namespace tumbark.ui
{
    /// <summary>
    /// Desktop keys of the level scene: Esc closes the open popup or pauses (and resumes) the game; Enter
    /// presses the main button of whatever is on top.
    /// </summary>
    public class DesktopKeys : Behaviour
    {
        public UIManager ui;
        public PauseOverlay pause;

        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Escape)) Back();
            else if (Input.GetKeyDown(KeyCode.Enter)) MainButton();
        }

        public void Back()
        {
            // Tested first, so Esc on a paused game resumes it even if a popup is also open.
            if (pause != null && pause.isPaused) { pause.Resume(); return; }
            if (Shown(ui?.internet)) { ui.internet.OnClick_Close(); return; }
            if (Shown(ui?.popupSetting)) { ui.popupSetting.Close(); return; }
            pause?.Pause();
        }

        /// <summary>What Enter does now; false when nothing on screen has a main button.</summary>
        public bool MainButton()
        {
            if (pause != null && pause.isPaused) { pause.Resume(); return true; }
            if (ui == null) return false;
            if (Shown(ui.internet)) { ui.internet.OnClick_Close(); return true; }
            if (Shown(ui.popupSetting)) { ui.popupSetting.Close(); return true; }
            // While the waiting cover is up, Enter stops here and does not reach the screens
            // tested below.
            if (ui.waitingBg != null && ui.waitingBg.activeInHierarchy) return false;
            if (Shown(ui.tutorialScreen)) { ui.tutorialScreen.OnClick(); return true; }
            if (Shown(ui.rewardScreen))
            {
                // Until this object shows, Enter does nothing and does not fall through to a later
                // screen.
                if (ui.rewardScreen.nothanks != null && ui.rewardScreen.nothanks.activeInHierarchy) { ui.rewardScreen.OnClick_Close(); return true; }
                return false;
            }
            if (Shown(ui.endGameScreen))
            {
                if (!ui.endGameScreen.ready) return false;
                ui.endGameScreen.OnClick_Continue();
                return true;
            }
            if (Shown(ui.skinScreen)) { ui.skinScreen.OnClick_Back(); return true; }
            if (ui.readyBtn != null && ui.readyBtn.activeInHierarchy) { ui.OnClick_ReadyBtn(); return true; }
            if (Shown(ui.mainMenuScreen)) { ui.OnPointerDown(); return true; }
            return false;
        }

        /// <summary>
        /// Tests the whole parent chain, so a screen under a hidden parent counts as not shown.
        /// </summary>
        static bool Shown(Component c) => c != null && c.gameObject.activeInHierarchy;
    }
}
