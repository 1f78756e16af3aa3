using IslandLegions.Engine;
using IslandLegions.Engine.UI;

namespace IslandLegions.Game.Tests.Track;

/// <summary>The level's touch field as the screens build it (full screen, under every screen) with the screen flow listening.</summary>
static class TouchFieldFixture
{
    public static FixedTouchField Build()
    {
        UiFactory.EnsureEventSystem();
        var canvas = UiFactory.CreateCanvas("TouchCanvas", -10);
        var go = UiFactory.Create(canvas.transform, "FixedTouchField");
        RectTransform.Of(go.transform).Stretch();
        var field = go.AddComponent<FixedTouchField>();
        // The screen flow hears the field's first press and starts the run.
        var ui = new GameObject("UIManager").AddComponent<tumbark.ui.UIManager>();
        ui.fixedTouchField = field;
        return field;
    }
}
