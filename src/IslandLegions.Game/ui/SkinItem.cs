/*
 * Shows one skin id as a hidden, owned or offered tile and handles its tap. Show binds the tile to
 * an id and screen and rebuilds its look from the save data, so one tile can be shown again for
 * another id. Taps change the save data and then ask the skin screen to redraw its tiles, because
 * a new selection alters the old tile as well as the new one.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.managers;
using tumbark.util;

namespace tumbark.ui
{
    /// <summary>
    /// One tile of the skin screen. Hidden while the skin is neither owned nor on offer; an owned skin
    /// is selected with a tap, an offered one is unlocked by a rewarded video.
    /// </summary>
    public class SkinItem : Behaviour
    {
        public Image btn;
        public GameObject unlocked;
        public GameObject unselected;
        public GameObject selected;
        public GameObject videolock;
        public Image icon;
        public Vector2 iconSize = new(180f, 180f);
        public int this_id;
        public SkinScreen skinScreen;

        // Wired here so copies made from the template are wired too.
        protected override void Awake()
        {
            var b = GetComponent<Button>();
            if (b != null) b.onClick.AddListener(OnClick_Btn);
        }

        public void Show(int id, SkinScreen screen)
        {
            skinScreen = screen;
            this_id = id;
            var data = DataManager.Instance;
            if (data == null) return;
            bool offered = data.IsCanUnlockSkinId(id);
            bool owned = data.IsUnlockedSkinId(id);
            if (!offered && !owned)
            {
                // The tile object itself stays active; its content is hidden and its image stops
                // taking taps.
                unlocked?.SetActive(false);
                if (btn != null) btn.raycastTarget = false;
                return;
            }
            unlocked?.SetActive(true);
            if (btn != null) btn.raycastTarget = true;
            // An id with no catalogue row or icon name keeps the sprite it already has.
            var rows = data.gameConfig?.mainCharacters;
            if (rows != null && id >= 0 && id < rows.Count && rows[id]?.icon != null)
                Utils.FixedScale(icon, SpriteLibrary.Get(rows[id].icon), iconSize);
            if (owned)
            {
                bool current = id == data.userData.CurrentSkinId;
                selected?.SetActive(current);
                unselected?.SetActive(!current);
                // Drawing the selected tile also spawns its character, so every redraw of that
                // tile repeats the spawn.
                if (current)
                {
                    var spawner = GameplayManager.Instance != null ? GameplayManager.Instance.characterSpawner : null;
                    spawner?.SpawnSkin(id);
                    spawner?.SpawnChacracter(id, true);
                }
                videolock?.SetActive(false);
                icon?.SetAlpha(1f);
            }
            else
            {
                unselected?.SetActive(true);
                selected?.SetActive(false);
                videolock?.SetActive(true);
                icon?.SetAlpha(0.5f);
            }
        }

        public void Refesh() => Show(this_id, skinScreen);

        public void OnClick_Btn()
        {
            var data = DataManager.Instance;
            if (data == null) return;
            // The offer is tested before ownership, so the selection below is reached just for
            // skins not on offer.
            if (data.IsCanUnlockSkinId(this_id))
            {
                // Copied because the callback runs later, when Show may have bound this tile to
                // another id.
                int id = this_id;
                var screen = skinScreen;
                AdsController.instance?.ShowReward(() =>
                {
                    DataManager.Instance?.UnlockSkinId(id, true);
                    if (screen != null) screen.Refesh();
                }, "");
                return;
            }
            if (!data.IsUnlockedSkinId(this_id)) return;
            data.userData.CurrentSkinId = this_id;
            data.SaveUserData();
            skinScreen?.Refesh();
        }
    }
}
