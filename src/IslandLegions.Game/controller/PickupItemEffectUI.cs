using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;

namespace tumbark.controller
{
    /// <summary>A floating "+gold" label: pops in, rises, then returns to the pool under <see cref="poolName"/>.</summary>
    public class PickupItemEffectUI : Behaviour
    {
        public const string CoinTag = "<sprite=0>";

        public string poolName = "pickup_label";
        public TextMesh3D amountText;
        /// <summary>The label as written, with the coin tag; the world text shows it without the tag beside a coin.</summary>
        public string text;

        public void Show(Vector3 startPos, string amount)
        {
            transform.position = startPos;
            text = CoinTag + amount;
            if (amountText != null) amountText.text = RichText.Strip(text);
            var rise = transform.childCount > 0 ? transform.GetChild(0) : transform;
            rise.localPosition = Vector3.Zero;
            transform.localScale = new Vector3(0.013f);
            transform.TweenKill();
            rise.TweenKill();
            transform.TweenScale(0.01f, 0.2f).OnComplete(() =>
                rise.TweenLocalMoveY(300f, 0.5f).SetEase(Ease.OutQuad).OnComplete(() =>
                {
                    if (this == null) return;
                    ObjectPool.Set(poolName, this);
                    gameObject.SetActive(false);
                }));
        }
    }
}
