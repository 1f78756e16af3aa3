using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.managers;
using tumbark.util;

namespace tumbark.ui
{
    /// <summary>
    /// The bot's way through the screens of a level scene, by tapping what a person would tap: it closes
    /// popups, buys an upgrade now and then, starts the run, leaves the result screen (sometimes through
    /// the video), opens the key chest's boxes and leaves it. The island's merge phase is the island skill's.
    /// </summary>
    public sealed class ScreenBot : IBotSkill
    {
        /// <summary>Chance of taking a video where one is offered (multiplier, more keys).</summary>
        public float videoChance = 0.35f;
        /// <summary>Chance of buying an affordable upgrade on a visit of the main menu.</summary>
        public float upgradeChance = 0.6f;

        UIManager _scene;
        int _upgrades;
        bool _declinedKeys;
        int _tutorialTaps;

        public bool Act(AutoPlayer bot)
        {
            var ui = UIManager.Instance;
            if (ui == null || Input.blocked) return false;
            if (!ReferenceEquals(ui, _scene))
            {
                _scene = ui;
                _upgrades = 0;
                _declinedKeys = false;
                _tutorialTaps = 0;
            }
            var keys = ui.GetComponent<DesktopKeys>();
            if (keys != null && keys.pause != null && keys.pause.isPaused) return Tap(bot, Find(keys.pause.panel, "Resume"));
            if (Shown(ui.internet) && !ui.internet.isClosing) return Tap(bot, Find(ui.internet.gameObject, "Ok"));
            if (Shown(ui.popupSetting)) return Tap(bot, Find(ui.popupSetting.gameObject, "Close"));
            if (Shown(ui.waitingBg)) return false;
            if (Shown(ui.tutorialScreen))
            {
                // The lifted attack card first; should no upgrade come of it, the dimmer ends the tutorial.
                if (_tutorialTaps++ == 0) return Tap(bot, ui.mainMenuScreen.atkUpgrade.btn);
                return Tap(bot, Find(ui.tutorialScreen.gameObject, "Dimmer"), corner: true);
            }
            if (Shown(ui.rewardScreen)) return KeyChest(bot, ui.rewardScreen);
            if (Shown(ui.endGameScreen)) return Result(bot, ui.endGameScreen);
            if (Shown(ui.skinScreen)) return Tap(bot, Find(ui.skinScreen.gameObject, "Back"));
            // The merge phase (merging, buying a unit, ready) is the island skill's.
            if (Shown(ui.readyBtn)) return false;
            if (Shown(ui.mainMenuScreen) && GameplayManager.MainMenu) return MainMenu(bot, ui);
            return false;
        }

        bool MainMenu(AutoPlayer bot, UIManager ui)
        {
            var menu = ui.mainMenuScreen;
            // Still fading in: the menu is claimed, so no other skill starts the run before the upgrades.
            if (menu.canvasGroup != null && menu.canvasGroup.alpha < 0.6f) return true;
            if (_upgrades < 2)
            {
                _upgrades++;
                foreach (var item in new[] { menu.atkUpgrade, menu.defendUpgrade, menu.goldUpgrade })
                {
                    if (item.goldUpgrade != null && item.goldUpgrade.activeSelf && bot.NextFloat() < upgradeChance)
                        return Tap(bot, item.btn);
                    // Gold too short: the card offers the upgrade for a video, and a player often takes it.
                    if (item.videoUpgrade != null && item.videoUpgrade.activeSelf && bot.NextFloat() < videoChance)
                        return Tap(bot, item.btn);
                }
            }
            // On the track the run is started by the track skill, which keeps the finger down.
            if (GameplayManager.Instance != null && GameplayManager.Instance.mode == Mode.Run) return false;
            var canvas = menu.GetComponentInParent<Canvas>();
            // An open spot between the level label and the upgrade cards.
            Vector2 spot = canvas != null ? canvas.CanvasToScreen(new Vector2(canvas.size.X * 0.5f, canvas.size.Y * 0.55f)) : new Vector2(Screen.width * 0.5f, Screen.height * 0.45f);
            bot.Tap(spot);
            return true;
        }

        bool Result(AutoPlayer bot, EndGameScreen screen)
        {
            if (!screen.ready || screen.canvasGroup != null && screen.canvasGroup.alpha < 0.9f) return false;
            bool video = bot.NextFloat() < videoChance;
            return Tap(bot, Find(screen.gameObject, video ? "VideoButton" : "ContinueButton"));
        }

        bool KeyChest(AutoPlayer bot, RewardScreen chest)
        {
            if (chest.CanOpen())
                foreach (var box in chest.items)
                    if (box != null && !box.Opened && box.gameObject.activeInHierarchy) return Tap(bot, box);
            if (chest.btns != null && Shown(chest.btns) && !_declinedKeys && !chest.IsCleanAllBoxs())
            {
                if (bot.NextFloat() < videoChance) return Tap(bot, chest.btns);
                _declinedKeys = true;
            }
            if (Shown(chest.nothanks)) return Tap(bot, chest.nothanks.transform);
            return false;
        }

        static Transform Find(GameObject root, string name) => root != null ? root.transform.FindDeep(name) : null;

        static bool Shown(Component c) => c != null && c.gameObject.activeInHierarchy;
        static bool Shown(GameObject g) => g != null && g.activeInHierarchy;

        static bool Tap(AutoPlayer bot, Component target, bool corner = false) => bot.TapElement(target, corner);
    }
}
