/*
 * Checks that fade, fill and alpha tweens advance with the frames and stop once their element is
 * switched off.
 */
using IslandLegions.Engine.UI;

namespace IslandLegions.Engine.Tests.UI;

public class UiTweensTests : UiTestBase
{
    [Fact]
    public void UiTweensDriveTheirValueAndDieWithTheElement()
    {
        var root = UiFactory.CreateCanvas("ui").transform;
        var group = root.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var bar = Box(root, "bar", new System.Numerics.Vector2(100, 10));
        bar.type = ImageType.Filled;
        bar.fillAmount = 0f;
        bar.color = Color.Hex("#3DDC67");

        group.TweenFade(1f, 1f).SetEase(Ease.Linear);
        bar.TweenFill(1f, 1f).SetEase(Ease.Linear);
        bar.TweenAlpha(0.5f, 1f).SetEase(Ease.Linear);
        // About halfway through the one-second tweens: group alpha and fill near 0.5, the bar's
        // alpha, going from 1 to 0.5, near 0.75.
        Frames(30);
        Assert.InRange(group.alpha, 0.45f, 0.55f);
        Assert.InRange(bar.fillAmount, 0.45f, 0.55f);
        Assert.InRange(bar.color.a, 0.7f, 0.8f);
        Assert.Equal(Color.Hex("#3DDC67").g, bar.color.g); // the colour stays, only alpha moves

        bar.gameObject.SetActive(false); // the bar's tweens stop; the group's go on
        // With 70 frames run in all, the group's tween has ended exactly on its target.
        Frames(40);
        Assert.InRange(bar.fillAmount, 0.45f, 0.55f);
        Assert.Equal(1f, group.alpha);
    }
}
