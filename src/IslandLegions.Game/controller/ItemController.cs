/*
 * Keeps a model's hand weapons in step with the saved upgrade indices. While enabled it listens
 * for stat changes, and each one compares the saved sword and shield index with the one shown. On
 * a difference the old weapon goes to the keyed pool and the new one is taken from there, or
 * instantiated from the config's templates on first use.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.managers;
using Vantor;

namespace tumbark.controller
{
    /// <summary>
    /// Shows the bought sword in the model's right hand and the shield in its left, following the upgrade
    /// state. Each model keeps its own spare weapons in the keyed pool.
    /// </summary>
    public class ItemController : Behaviour
    {
        public Transform leftHand;
        public Transform rightHand;
        public CharacterAnimator characterAnimator;
        /// <summary>
        /// Index last applied, with -1 for none yet; it also names the pool key under which the
        /// shown weapon is put away.
        /// </summary>
        public int swordCurrentIndex = -1;
        public int shieldCurrentIndex = -1;
        public GameObject currentSword;
        public GameObject currentShield;

        Action _refresh;

        protected override void Awake()
        {
            characterAnimator = GetComponent<CharacterAnimator>();
            // Held in a field so that adding and removing the listener pass the same delegate.
            _refresh = UpdateState;
        }

        protected override void OnEnable()
        {
            var data = DataManager.Instance;
            if (data == null) return;
            data.AddStatListener(_refresh);
            // Catches up on upgrades made while the model was disabled and not listening.
            UpdateState();
        }

        protected override void OnDisable()
        {
            var data = DataManager.Instance;
            if (data != null) data.RemoveStatListener(_refresh);
        }

        public void UpdateState()
        {
            UpdateSword();
            UpdateShield();
        }

        public void UpdateSword()
        {
            var data = DataManager.Instance;
            if (data?.userData == null) return;
            int s = data.userData.SwordIndex;
            if (s >= 0 && s != swordCurrentIndex)
            {
                currentSword = Swap("Sword", currentSword, swordCurrentIndex, s, rightHand, data.gameConfig.swordTemplates);
                swordCurrentIndex = s;
            }
            // Sent on every refresh, even when the sword is unchanged; a negative index means no
            // sword.
            characterAnimator?.SetWeapon(s >= 0);
        }

        public void UpdateShield()
        {
            var data = DataManager.Instance;
            if (data?.userData == null) return;
            int s = data.userData.ShieldIndex;
            if (s >= 0 && s != shieldCurrentIndex)
            {
                currentShield = Swap("Shield", currentShield, shieldCurrentIndex, s, leftHand, data.gameConfig.shieldTemplates);
                shieldCurrentIndex = s;
            }
        }

        /// <summary>The pool key of one of this model's weapons.</summary>
        public string Key(string kind, int index) => $"{kind}_{gameObject.GetInstanceID()}_{index}";

        /// <summary>
        /// Going from sword 0 to 2 pools the old one under index 0 and looks up index 2; going back
        /// to 0 finds the first again. Callers pass an index that differs from the shown one, so
        /// the weapon just put away is not fetched straight back.
        /// </summary>
        GameObject Swap(string kind, GameObject shown, int shownIndex, int index, Transform hand, List<GameObject> templates)
        {
            if (shown != null)
            {
                ObjectPool.Set(Key(kind, shownIndex), shown);
                shown.SetActive(false);
            }
            var item = ObjectPool.Get<GameObject>(Key(kind, index));
            if (item == null)
            {
                // With no template for the index the result is null and the hand stays empty.
                if (index >= templates.Count || templates[index] == null) return null;
                item = Instantiate(templates[index], hand);
            }
            // No reparenting is needed: the key holds this model's instance id, so a pooled weapon
            // was created under this same hand.
            item.transform.localPosition = Vector3.Zero;
            item.SetActive(true);
            return item;
        }
    }
}
