using IslandLegions.Engine;
using IslandLegions.Engine.UI;

namespace IslandLegions.Game.Tests.Track;

/// <summary>The level's touch field as the screens build it: full screen, under every screen, hearing unclaimed presses.</summary>
static class TouchFieldFixture
{
    public static FixedTouchField Build()
    {
        UiFactory.EnsureEventSystem();
        var canvas = UiFactory.CreateCanvas("TouchCanvas", -10);
        var go = UiFactory.Create(canvas.transform, "FixedTouchField");
        RectTransform.Of(go.transform).Stretch();
        return go.AddComponent<FixedTouchField>();
    }
}
