using IslandLegions.Engine;
using tumbark.util;

namespace tumbark.ui
{
    /// <summary>
    /// The skin selection grid, one tile per skin id. Tiles are taken from the keyed pool when the screen
    /// opens and filed back when it closes, so only the first visit of a scene builds them.
    /// </summary>
    public class SkinScreen : Behaviour
    {
        public int minItems = 16;
        public Transform content;
        public SkinItem skinItemTemplate;
        public Queue<SkinItem> skinItems = new();

        protected override void OnEnable() => SpawnSkinItems();

        protected override void OnDisable()
        {
            while (skinItems.Count > 0)
            {
                var tile = skinItems.Dequeue();
                if (tile == null) continue;
                ObjectPool.Set(typeof(SkinItem), tile);
                tile.gameObject.SetActive(false);
            }
        }

        public void SpawnSkinItems()
        {
            skinItems.Clear();
            for (int id = 0; id < minItems; id++)
            {
                var tile = ObjectPool.Get<SkinItem>(typeof(SkinItem));
                if (tile == null)
                {
                    if (skinItemTemplate == null) return;
                    tile = Instantiate(skinItemTemplate.gameObject, content, false).GetComponent<SkinItem>();
                }
                tile.transform.SetAsLastSibling();
                tile.gameObject.SetActive(true);
                tile.Show(id, this);
                skinItems.Enqueue(tile);
            }
        }

        public void Refesh()
        {
            foreach (var tile in skinItems.ToArray())
                if (tile != null) tile.Show(tile.this_id, tile.skinScreen);
        }

        public void OnClick_Back() => UIManager.Instance?.OnStartGame();
    }
}
