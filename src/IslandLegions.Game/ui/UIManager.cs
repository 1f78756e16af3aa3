/*
 * Switches a level scene between its screens by turning objects on and off, with one method per
 * phase. Start opens the main menu; a press on the touch field goes through OnPointerDown, a
 * connection check if the network looks unreachable, and startgame, which enters the run. The
 * result, key chest and skin methods then swap the screens. The merge phase works apart from
 * these: ShowReadyBtn and UdpateBtn draw its buttons from the level, gold and army size, and the
 * click methods act on them. Coroutines and ad callbacks finish later, so they read the game state
 * again.
 */
using System.Collections;
using System.Globalization;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.managers;
using tumbark.util;
using Zarvik.UI;

namespace tumbark.ui
{
    /// <summary>
    /// The screen flow of a level scene: which screens show in each phase (main menu, run, result, key
    /// chest, skins), the tap that starts the run after a connection check, the first-levels tutorial,
    /// and the ready and buy buttons of the island's merge phase. One per scene load.
    /// </summary>
    public class UIManager : Behaviour
    {
        public static UIManager Instance;

        public FloatingJoystick floatingJoystick;
        public FixedTouchField fixedTouchField;
        public TopbarIngame topbarIngame;
        public GameObject tut;
        public GameObject tutAttack;
        public GameObject btns;
        public GameObject nextLevel;
        public GameObject readyBtn;
        public GameObject tutReady;
        public GameObject tutAddCharacter;
        public UIButton buyBtn;
        public Text buyCostText;
        public GameObject mainCamera;
        public GameObject skinCamera;
        public MainMenuScreen mainMenuScreen;
        public EndGameScreen endGameScreen;
        public RewardScreen rewardScreen;
        public TutorialScreen tutorialScreen;
        public SkinScreen skinScreen;
        public SkinRewardScreen skinRewardScreen;
        public PopupSetting popupSetting;
        public BasePopup internet;
        public GameObject waitingBg;

        /// <summary>Army size at which the buy button stops selling units.</summary>
        public const int ArmyLimit = 25;

        /// <summary>
        /// Checks still waiting for an answer. Each is added before its wait and removed after it,
        /// so OnDisable finds just the abandoned ones.
        /// </summary>
        readonly List<ConnectionCheck> _checks = new();
        Action _pointerDown;

        static UIManager() => EngineRuntime.Resetting += () => Instance = null;

        /// <summary>Gold price of the next unit from the buy button; kept in the settings store.</summary>
        public static int Cost
        {
            get => Settings.GetInt(SettingKeys.COST, SettingKeys.CostDefault);
            set => Settings.SetInt(SettingKeys.COST, value);
        }

        static DataManager Data => DataManager.Instance;

        protected override void Awake()
        {
            Instance = this;
            _pointerDown = OnPointerDown;
        }

        protected override void OnDestroy()
        {
            // Leaves the reference alone when the manager of a newer scene has already taken it.
            if (Instance == this) Instance = null;
        }

        protected override void OnEnable()
        {
            if (fixedTouchField != null) fixedTouchField.pointerDown += _pointerDown;
        }

        protected override void OnDisable()
        {
            if (fixedTouchField != null) fixedTouchField.pointerDown -= _pointerDown;
            // A check abandoned with the scene cancels its request.
            foreach (var c in _checks) c.Dispose();
            _checks.Clear();
        }

        protected override void Start()
        {
            AdsController.instance?.RequestBanner();
            OnStartGame();
        }

        // ---- screen states ----

        public void OnStartGame()
        {
            Set(true, mainCamera, tut, Go(mainMenuScreen));
            Set(false, nextLevel, Go(floatingJoystick), skinCamera, Go(topbarIngame), Go(endGameScreen), Go(rewardScreen), Go(skinScreen), readyBtn, tutAttack);
            // Runs after the menu is set up, since it may hide btns or lay the tutorial over the
            // menu.
            CheckTut();
        }

        public void OnPlayGame()
        {
            GameplayManager.Run = true;
            // Has to come before the progress bar is activated below, because enabling the top bar
            // runs its OnEnable, which hides that bar again.
            Set(true, Go(topbarIngame));
            Set(false, tut, Go(mainMenuScreen), Go(endGameScreen), Go(rewardScreen), Go(skinScreen));
            // The track's progress bar is shown for the run; the top bar itself only ever hides it.
            if (topbarIngame != null && topbarIngame.processObj != null && !GameplayManager.EndGame) topbarIngame.processObj.SetActive(true);
        }

        public void OnEndgame(bool isWin, int reward)
        {
            Set(true, Go(topbarIngame), Go(endGameScreen));
            Set(false, tut, Go(mainMenuScreen), Go(rewardScreen), Go(skinScreen));
            topbarIngame?.TurnOffProcess();
            endGameScreen?.Show(isWin, reward);
            // Uses the stored level, which counts from zero: a win at CurrentLevel 4, labelled 5
            // in the top bar, is logged as win_level_4.
            Analytics.LogEvent((isWin ? "win_level_" : "lose_level_") + Level());
        }

        public void OnRewardEndgame()
        {
            Set(true, Go(topbarIngame), Go(rewardScreen));
            Set(false, tut, Go(mainMenuScreen), Go(endGameScreen), Go(skinScreen));
            topbarIngame?.TurnOffProcess();
        }

        public void OnSkinScreen()
        {
            // Swaps the main camera for the skin camera. OnStartGame, called by the skin screen's
            // back button, swaps them back.
            Set(true, skinCamera, Go(skinScreen));
            Set(false, mainCamera, Go(topbarIngame), tut, Go(mainMenuScreen), Go(endGameScreen), Go(rewardScreen));
        }

        public void OnSkinRewardScreen()
        {
            Set(true, Go(skinRewardScreen));
            Set(false, Go(topbarIngame), tut, Go(endGameScreen), Go(rewardScreen));
        }

        public void OpenSetting() => Set(true, Go(popupSetting));

        public void ShowEndgameJoystick()
        {
            // Hands input from the touch field to the joystick. With the field inactive its
            // presses no longer reach OnPointerDown, and a joystick press hides the attack hint.
            Set(true, Go(floatingJoystick));
            Set(false, Go(fixedTouchField));
            floatingJoystick?.SetPressCallback(OnJoystickPoinDown);
        }

        public void OnJoystickPoinDown() => tutAttack?.SetActive(false);

        public void ShowNextLevel(bool show) => nextLevel?.SetActive(show);

        /// <summary>Ends the level as won (a scene control).</summary>
        public void ShowWinEndgame() => GameplayManager.Instance?.Endgame();

        // ---- tutorial ----

        public void CheckTut()
        {
            var data = Data;
            if (data == null) return;
            var u = data.userData;
            // The tutorial follows the stored level: at 0 btns stays hidden, at 1 the overlay
            // shows while tut is set, and from 2 on a tut flag still set is cleared and saved.
            btns?.SetActive(u.CurrentLevel != 0);
            if (u.CurrentLevel == 1 && u.tut) Go(tutorialScreen)?.SetActive(true);
            if (u.CurrentLevel >= 2 && u.tut)
            {
                u.tut = false;
                data.SaveUserData();
            }
        }

        public void OffTut()
        {
            // The lifted button is returned first; left under the overlay, it would disappear with
            // it.
            tutorialScreen?.Refesh();
            Go(tutorialScreen)?.SetActive(false);
            var data = Data;
            if (data == null) return;
            data.userData.tut = false;
            data.SaveUserData();
        }

        // ---- tap to start ----

        public void OnPointerDown()
        {
            // Once the level has ended a press must not bring the run back over the result.
            if (GameplayManager.EndGame) return;
            // Covers the screen while the connection is decided; both paths below take it away
            // again.
            waitingBg?.SetActive(true);
            if (Network.reachability != NetworkReachability.NotReachable)
            {
                waitingBg?.SetActive(false);
                startgame();
                return;
            }
            // The level can end while the check is waiting, so EndGame is tested again in the
            // callback; otherwise startgame would hide the result screen.
            StartCoroutine(checkInternetConnection(connected =>
            {
                waitingBg?.SetActive(false);
                if (!connected) Go(internet)?.SetActive(true);
                else if (!GameplayManager.EndGame) startgame();
            }));
        }

        IEnumerator checkInternetConnection(Action<bool> action)
        {
            var check = new ConnectionCheck(LinkSettings.current.connectionCheckUrl);
            _checks.Add(check);
            yield return check;
            // The answer is read before Dispose, and the check leaves the list so that OnDisable
            // does not dispose it again.
            bool connected = check.connected;
            check.Dispose();
            _checks.Remove(check);
            action(connected);
        }

        void startgame()
        {
            OnPlayGame();
            // Later presses repeat OnPlayGame, but the start event and the camera change belong to
            // the press that leaves the main menu. The flag is cleared last because this test
            // needs its old value.
            if (GameplayManager.MainMenu)
            {
                Analytics.LogEvent("start_level_" + Level());
                GameplayManager.Instance?._playerCamera?.CameraOnFollow();
            }
            GameplayManager.MainMenu = false;
        }

        // ---- merge phase: ready and buy ----

        public void ShowReadyBtn(bool v)
        {
            var u = Data?.userData;
            if (u == null) return;
            readyBtn?.SetActive(v);
            // These two follow the level, not v: level 0 gets the ready hint, later levels the buy
            // button.
            Go(buyBtn)?.SetActive(u.CurrentLevel > 0);
            tutReady?.SetActive(u.CurrentLevel == 0);
            if (v) UdpateBtn();
            if (buyBtn != null && buyBtn.gameObject.activeSelf)
            {
                // The buying hint is for level 1 alone, and only when the gold covers the price.
                tutAddCharacter?.SetActive(false);
                if (u.CurrentLevel == 1 && u.Gold >= Cost) tutAddCharacter?.SetActive(true);
            }
        }

        public void UdpateBtn()
        {
            if (buyBtn == null) return;
            var gm = GameplayManager.Instance;
            // At 25 units the button is greyed and its faces keep their last state.
            if (gm != null && gm.playersList.Count >= ArmyLimit)
            {
                buyBtn.OnSetButtonColor(false);
                return;
            }
            buyBtn.OnSetButtonColor(true);
            var u = Data?.userData;
            if (u == null) return;
            // Gold equal to the price is enough: at a price of 100, 100 gold shows the gold face
            // and 99 the video face. OnClick_BuyBtn reads the face to choose how the unit is paid
            // for.
            bool gold = u.Gold >= Cost;
            GoldFace?.SetActive(gold);
            VideoFace?.SetActive(!gold);
            if (gold && buyCostText != null) buyCostText.text = Cost.ToString(CultureInfo.InvariantCulture) + "<sprite=0>";
        }

        /// <summary>
        /// Found by position: the button's first child is the gold face and its second the video
        /// face, so their order in the scene matters.
        /// </summary>
        GameObject GoldFace => buyBtn != null && buyBtn.transform.childCount > 0 ? buyBtn.transform.GetChild(0).gameObject : null;
        GameObject VideoFace => buyBtn != null && buyBtn.transform.childCount > 1 ? buyBtn.transform.GetChild(1).gameObject : null;

        public void OnClick_ReadyBtn()
        {
            tutReady?.SetActive(false);
            // Runs as the ad's callback, or directly when there is no ads controller, and looks up
            // the endgame at that moment.
            void Formation()
            {
                var endgame = GameplayManager.Instance != null ? GameplayManager.Instance.endgame : null;
                endgame?.SetFormation();
                tutAttack?.SetActive(true);
            }
            var ads = AdsController.instance;
            if (ads != null) ads.ShowInter(Formation, "");
            else Formation();
        }

        public void OnClick_BuyBtn()
        {
            var board = GameplayManager.Instance != null && GameplayManager.Instance.endgame != null
                ? GameplayManager.Instance.endgame.mergeController : null;
            // The visible face decides the kind of purchase, so the player gets what the button
            // showed; the gold itself is checked again before it is taken.
            if (GoldFace != null && GoldFace.activeSelf)
            {
                // Gold is taken only for a unit the board has room for.
                if (board == null || !board.HasFreeCell()) return;
                // Read once so that the charge and the next price start from the same number: at
                // 100, 100 gold is taken and 100 plus CostStep is stored.
                int price = Cost;
                if (Data == null || Data.userData.Gold < price) return;
                Data.AddGold(-price);
                Cost = price + SettingKeys.CostStep;
                board.SpawnCharacters(1);
                // Gold, price and army have all changed by now, and the redraw reads all three.
                UdpateBtn();
                tutAddCharacter?.SetActive(false);
                return;
            }
            Analytics.LogEvent("rw_buy_letter");
            // The video route gives three units, takes no gold and leaves the price as it was.
            AdsController.instance?.ShowReward(() =>
            {
                UdpateBtn();
                board?.SpawnCharacters(3);
            }, "");
        }

        // ---- helpers ----

        static string Level() => (Data?.userData.CurrentLevel ?? 0).ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// Turns a missing component into a null object, which Set skips, so a scene may leave
        /// screens unassigned.
        /// </summary>
        static GameObject Go(Component c) => c != null ? c.gameObject : null;

        static void Set(bool active, params GameObject[] objects)
        {
            foreach (var o in objects) if (o != null) o.SetActive(active);
        }
    }
}
