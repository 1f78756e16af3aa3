/*
 * Runs a gift box from its appearance to its return to the pool. Enabling it starts a coroutine
 * that waits out the entrance, turns on the collider and countdown bar, and hides the box if no
 * tap came in time. A tap found by the per-frame raycast leads through the free count or a
 * rewarded video to the opening coroutine, which pays gold, sends units and closes the box. Both
 * endings meet in the hiding step, which shrinks the box and pools it. The closed and clicked
 * flags keep the overlapping coroutines and callbacks from acting twice.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.managers;
using tumbark.ui;

namespace tumbark.controller
{
    /// <summary>
    /// A gift box beside a freshly raised flag. Tapped within its 10 s countdown it opens, pays gold and
    /// sends three units to the army. The first two boxes a player ever opens are free; later ones need
    /// a rewarded video.
    /// </summary>
    public class GiftBoxController : Behaviour
    {
        public const float AppearSeconds = 1.26f;
        public const float OfferSeconds = 10f;
        public const int FreeBoxes = 2;
        public const int Reinforcements = 3;

        public Animator animator;
        public Collider col;
        public LayerMask layers;
        public ParticleEmitter coinFx;
        public ParticleEmitter clickFx;
        public GameObject canvas;
        public WorldBar fillbar;
        public TextMesh3D coinText;
        public GameObject videoAds;
        public Camera cam;
        /// <summary>
        /// Set once the box is on its way out; a late video reward or a second close request checks
        /// it and does nothing.
        /// </summary>
        public bool closed;
        /// <summary>
        /// Set by any answer to the offer, so the timeout in ie_enable leaves hiding to the opening
        /// path.
        /// </summary>
        public bool clicked;

        /// <summary>How many gift boxes were opened free of charge, ever.</summary>
        public static int FreeReward
        {
            get => Settings.GetInt(SettingKeys.FreeReward, SettingKeys.FreeRewardDefault);
            set => Settings.SetInt(SettingKeys.FreeReward, value);
        }

        /// <summary>The last coin text as written (number and coin tag).</summary>
        public string coinLabel;

        /// <summary>
        /// Kept so that hiding, or a new offer on a reused box, can stop the running bar.
        /// </summary>
        Tween _countdown;

        static readonly List<GiftBoxController> _enabled = new();

        /// <summary>The boxes enabled right now, in no particular order.</summary>
        public static IReadOnlyList<GiftBoxController> enabledBoxes => _enabled;

        /// <summary>
        /// The list is static and outlives a scene, so an engine reset has to empty it.
        /// </summary>
        static GiftBoxController() => EngineRuntime.Resetting += _enabled.Clear;

        protected override void Awake() => cam = Camera.main;

        protected override void OnEnable()
        {
            _enabled.Add(this);
            StartCoroutine(ie_enable());
        }

        protected override void OnDisable() => _enabled.Remove(this);

        /// <summary>
        /// Restores what an earlier use left behind, since pooled boxes come back with zero scale,
        /// a disabled collider and closed set.
        /// </summary>
        IEnumerator ie_enable()
        {
            // The video badge shows from a count of 2, the same point at which OnCallback stops
            // opening for free: 0 and 1 are free, 2 is not.
            videoAds?.SetActive(FreeReward > 1);
            CoinLabelRoot?.SetActive(false);
            canvas?.SetActive(false);
            closed = false;
            clicked = false;
            transform.localScale = Vector3.One;
            if (col != null) col.enabled = false;
            yield return new WaitForSeconds(AppearSeconds);
            if (col != null) col.enabled = true;
            canvas?.SetActive(true);
            if (fillbar != null)
            {
                fillbar.fraction = 1f;
                _countdown?.Kill();
                var bar = fillbar;
                // Linear easing keeps the bar in step with the wait below: after 5 of the 10
                // seconds it stands at one half.
                _countdown = Tweens.Value(1f, 0f, OfferSeconds, v => { if (bar != null) bar.fraction = v; }).SetEase(Ease.Linear).SetTarget(bar);
            }
            yield return new WaitForSeconds(OfferSeconds);
            if (!clicked) Hide();
        }

        GameObject CoinLabelRoot => coinText != null && coinText.transform.parent != null && coinText.transform.parent.parent != null
            ? coinText.transform.parent.parent.gameObject : null;

        protected override void Update()
        {
            // The raw pointer: during the battle the joystick's area covers the screen and takes every press.
            if (col == null || !col.enabled || !Input.pointerDown) return;
            if (cam == null) cam = Camera.main;
            if (cam == null) return;
            // Only the nearest hit within 100 units on the chosen layers counts, so another
            // collider in front of the box blocks the tap.
            if (Physics.Raycast(cam.ScreenPointToRay(Input.pointerPosition), out var hit, 100f, layers) && hit.collider == col)
                OnCallback(true);
        }

        /// <summary>
        /// With claim false the box hides without paying.
        /// </summary>
        public void OnCallback(bool claim)
        {
            clicked = true;
            if (FreeReward < FreeBoxes)
            {
                Accept(claim);
                FreeReward = FreeReward + 1;
                return;
            }
            var ads = AdsController.instance;
            // The reward may arrive much later, so it checks that the box still exists and has not
            // closed meanwhile.
            if (ads != null) ads.ShowReward(() => { if (this != null && !closed) Accept(claim); }, "");
            else Debug.LogWarning("Gift box: no ad controller, so the box cannot be opened by a video.");
            Analytics.LogEvent("RW_GiftBox");
        }

        void Accept(bool claim)
        {
            canvas?.SetActive(false);
            clickFx?.Play();
            if (claim) StartCoroutine(ie_open());
            else Hide();
        }

        /// <summary>
        /// Opens directly, without consulting the free count or a video.
        /// </summary>
        public void Open() => StartCoroutine(ie_open());

        IEnumerator ie_open()
        {
            var fx = EffectManager.Instance;
            var main = Camera.main;
            fx?.SpawnOpenBoxSound(main != null ? main.transform.position : transform.position);
            // Taps end here, before the first wait, so the opening cannot be started again by a
            // press.
            if (col != null) col.enabled = false;
            TriggerAnimator("Open");
            yield return new WaitForSeconds(1f);
            int price = UIManager.Cost;
            // The bounds use integer division: a cost of 100 gives 33 and 50.
            int gold = Rand.Range(price / 3, price / 2);
            DataManager.Instance.AddGold(gold);
            ShowCoinText(gold);
            var island = GameplayManager.Instance != null ? GameplayManager.Instance.endgame : null;
            // The island runs this coroutine, so the spawning does not hang on a box that is about
            // to be deactivated.
            if (island != null) island.StartCoroutine(island.ie_SpawnCharacters(transform.position, Reinforcements));
            coinFx?.Play();
            // Matches the 1.5 second rise of the coin text, which ends before the box closes.
            yield return new WaitForSeconds(1.5f);
            Close();
        }

        void TriggerAnimator(string trigger)
        {
            if (animator == null) return;
            animator.SetTrigger(trigger);
        }

        public void ShowCoinText(int coin)
        {
            var main = Camera.main;
            EffectManager.Instance?.SpawnCoinSound(main != null ? main.transform.position : transform.position);
            coinLabel = coin.ToString(CultureInfo.InvariantCulture) + PickupItemEffectUI.CoinTag;
            if (coinText == null) return;
            coinText.text = "+" + RichText.Strip(coinLabel);
            var root = CoinLabelRoot;
            root?.SetActive(true);
            // The text's parent moves while its grandparent is switched on and off; an earlier
            // rise is killed first so two tweens never drive the same transform.
            var rise = coinText.transform.parent;
            rise.localPosition = Vector3.Zero;
            rise.TweenKill();
            rise.TweenLocalMoveY(150f, 1.5f).SetEase(Ease.OutQuad).OnComplete(() => root?.SetActive(false));
        }

        public void Close()
        {
            if (closed) return;
            StartCoroutine(ie_close());
        }

        IEnumerator ie_close()
        {
            closed = true;
            if (col != null) col.enabled = false;
            TriggerAnimator("Close");
            yield return new WaitForSeconds(1f);
            Hide();
        }

        public void Hide()
        {
            closed = true;
            if (col != null) col.enabled = false;
            _countdown?.Kill();
            transform.TweenKill();
            // Pooling waits for the 0.3 second shrink, and deactivation then takes the box out of
            // enabledBoxes through OnDisable.
            transform.TweenScale(Vector3.Zero, 0.3f).OnComplete(() =>
            {
                if (this == null) return;
                ObjectPool.Set(typeof(GiftBoxController), this);
                gameObject.SetActive(false);
            });
        }
    }
}
