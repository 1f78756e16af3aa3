/*
 * Checks that anchors, pivots, offsets, scale, rotation and reparenting give rectangles worked out
 * by hand, in window pixels or canvas units. The rectangle tests build a canvas, place boxes with
 * the base class's Box helper, change them and compare through Near. Canvas rectangles count y
 * upwards from the bottom, screen rectangles downwards from the top. Expected canvas numbers
 * assume the default window, whose 1080 × 1920 canvas has its centre at (540, 960).
 */
using System.Numerics;
using IslandLegions.Engine.UI;

namespace IslandLegions.Engine.Tests.UI;

public class RectTransformTests : UiTestBase
{
    // Window sizes: the reference, half of it, a landscape window and a taller-than-reference phone.
    public static TheoryData<int, int> Windows => new() { { 1080, 1920 }, { 540, 960 }, { 1280, 720 }, { 720, 1600 } };

    /// <summary>
    /// The values come out of float scaling, so each may be off by just under 0.01; a failure
    /// prints both rectangles.
    /// </summary>
    static void Near(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < 0.01f && MathF.Abs(expected.y - actual.y) < 0.01f
            && MathF.Abs(expected.width - actual.width) < 0.01f && MathF.Abs(expected.height - actual.height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void AnchorsAndPivotsPlaceElementsOnTheWindow(int w, int h)
    {
        // Set before the canvas is created, so that it is built for this window and not for the
        // base class's.
        Screen.width = w; Screen.height = h;
        // The smaller ratio wins so that the whole reference box fits: 1280 × 720 gives min(1.185,
        // 0.375) = 0.375.
        float s = MathF.Min(w / 1080f, h / 1920f);
        var root = UiFactory.CreateCanvas("ui").transform;

        var topBar = Box(root, "top", new Vector2(0, 200));
        // The anchors span the parent's width, so a size of 0 in x means exactly that width; in y
        // they coincide, so 200 is the height itself.
        topBar.rectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1)).SetPivot(new Vector2(0.5f, 1));
        var corner = Box(root, "corner", new Vector2(300, 120), new Vector2(40, 40));
        corner.rectTransform.SetAnchor(Vector2.Zero).SetPivot(Vector2.Zero);
        var popup = Box(root, "popup", new Vector2(800, 600));
        var inset = Box(root, "inset", Vector2.Zero);
        inset.rectTransform.Stretch(left: 10, bottom: 20, right: 30, top: 40);

        Near(new Rect(0, 0, w, 200 * s), topBar.rectTransform.screenRect);
        // The top edge lies 40 + 120 = 160 units above the window's bottom; at 1280 × 720 that is
        // y = 720 - 60 = 660.
        Near(new Rect(40 * s, h - 160 * s, 300 * s, 120 * s), corner.rectTransform.screenRect);
        Near(new Rect(w / 2f - 400 * s, h / 2f - 300 * s, 800 * s, 600 * s), popup.rectTransform.screenRect);
        // The insets take 10 + 30 = 40 off the width and 20 + 40 = 60 off the height.
        Near(new Rect(10 * s, 40 * s, w - 40 * s, h - 60 * s), inset.rectTransform.screenRect);
        // The reference box always fits: the canvas is never smaller than 1080 × 1920.
        var size = root.GetComponent<Canvas>().size;
        Assert.True(size.X >= 1079.99f && size.Y >= 1919.99f, $"canvas {size}");
    }

    [Fact]
    public void ChildrenFollowTheParentsPivotScaleAndPosition()
    {
        var root = UiFactory.CreateCanvas("ui").transform;
        var panel = Box(root, "panel", new Vector2(400, 400), new Vector2(100, 0));
        panel.rectTransform.SetPivot(new Vector2(0, 0.5f)); // left edge at x = 540 + 100
        var child = Box(panel.transform, "child", new Vector2(100, 50));
        child.rectTransform.SetAnchor(new Vector2(1, 1)).SetPivot(new Vector2(1, 1)); // tucked in the top right corner

        // The panel spans x 640 to 1040 and y 760 to 1160, which puts the child's lower left
        // corner at (940, 1110).
        Near(new Rect(940, 1110, 100, 50), child.rectTransform.canvasRect);
        // Scaling the panel shrinks it and its child around the panel's pivot.
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        // The child's corner was (300, 150) from the pivot at (640, 960); half of that is (150,
        // 75).
        Near(new Rect(640 + 150, 960 + 75, 50, 25), child.rectTransform.canvasRect);
        // anchoredPosition is the transform's local position, so position tweens move UI.
        panel.transform.localPosition = new Vector3(0, 100, 0);
        Assert.Equal(new Vector2(0, 100), panel.rectTransform.anchoredPosition);
        // The new x of 0 also drops the earlier shift of 100, so the pivot is now at (540, 1060).
        Near(new Rect(540 + 150, 1060 + 75, 50, 25), child.rectTransform.canvasRect);
        // A quarter turn about the panel's pivot swings the child round with it.
        panel.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // The turn takes an offset (x, y) to (-y, x): 150 to 200 by 75 to 100 becomes -100 to -75
        // by 150 to 200, so width and height swap.
        Near(new Rect(540 - 100, 1060 + 150, 25, 50), child.rectTransform.canvasRect);
    }

    [Fact]
    public void EdgeOffsetsMoveOneEdgeAndKeepTheOthers()
    {
        // The health bar trims its fill by its right edge offset; the pivot must not matter.
        var root = UiFactory.CreateCanvas("ui").transform;
        // Centred, the frame covers x 340 to 740 and y 940 to 980.
        var frame = Box(root, "frame", new Vector2(400, 40));
        foreach (var pivot in new[] { new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(1, 0.3f) })
        {
            var fill = Box(frame.transform, "fill", Vector2.Zero);
            fill.rectTransform.Stretch().SetPivot(pivot);
            // The y value is passed back unchanged so that only the right edge moves; it must then
            // survive the left edge's change below.
            fill.rectTransform.offsetMax = new Vector2(-10, fill.rectTransform.offsetMax.Y);
            fill.rectTransform.offsetMin = new Vector2(20, fill.rectTransform.offsetMin.Y);
            Near(new Rect(340 + 20, 940, 400 - 30, 40), fill.rectTransform.canvasRect);
            Assert.Equal(new Vector2(-10, 0), fill.rectTransform.offsetMax);
            Assert.Equal(new Vector2(20, 0), fill.rectTransform.offsetMin);
        }
    }

    [Fact]
    public void ReparentingCanKeepTheOnScreenRect()
    {
        // The tutorial lifts a menu button out of its panel onto the overlay, then puts it back.
        var root = UiFactory.CreateCanvas("ui").transform;
        var panel = Box(root, "panel", new Vector2(600, 400), new Vector2(-100, -300));
        panel.transform.localScale = new Vector3(0.8f, 0.8f, 1);
        var button = Box(panel.transform, "button", new Vector2(0, 120));
        // As wide as the panel, 120 tall and 20 above its bottom edge, so the panel's size and
        // scale both shape the rectangle to be kept.
        button.rectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0)).SetPivot(new Vector2(0.5f, 0)).SetPosition(0, 20);
        var overlay = Box(root, "overlay", Vector2.Zero);
        overlay.rectTransform.Stretch();
        var before = button.rectTransform.screenRect;

        // The overlay lacks the panel's 0.8 scale, so carrying the local values over as they are
        // would change the size on screen.
        button.rectTransform.SetParentKeepingRect(overlay.transform);
        Assert.Same(overlay.transform, button.transform.parent);
        Near(before, button.rectTransform.screenRect);
        button.rectTransform.SetParentKeepingRect(panel.transform);
        Near(before, button.rectTransform.screenRect);
        // The way back must undo any scale the first move caused, or repeated lifts would make it
        // drift.
        Assert.Equal(1f, button.transform.localScale.X, 4);
    }

    [Fact]
    public void ScreenAndCanvasPointsMapBothWays()
    {
        Screen.width = 1280; Screen.height = 720; // scale 0.375, canvas 3413.3 × 1920
        var canvas = UiFactory.CreateCanvas("ui");
        // Canvas y grows upwards, so the window's top left pixel has the largest canvas y.
        Assert.Equal(new Vector2(0, 1920), canvas.ScreenToCanvas(Vector2.Zero));
        Assert.Equal(new Vector2(1280 / 0.375f, 0), canvas.ScreenToCanvas(new Vector2(1280, 720)));
        var p = new Vector2(123.5f, 456.25f);
        var back = canvas.CanvasToScreen(canvas.ScreenToCanvas(p));
        Assert.True(Vector2.Distance(p, back) < 1e-3f);
        Assert.True(Vector2.Distance(Vector2.Transform(canvas.ScreenToCanvas(p), canvas.canvasToScreenMatrix), p) < 1e-3f);
    }

    [Fact]
    public void RotatedElementsHitTestInTheirOwnFrame()
    {
        var root = UiFactory.CreateCanvas("ui").transform;
        var bar = Box(root, "bar", new Vector2(400, 40));
        bar.transform.localRotation = Rotations.Euler(0, 0, 90); // now tall and thin
        // The turned bar covers x 520 to 560 and y 760 to 1160. The second point, 180 to the
        // right, would hit only the unturned bar, which covers x 340 to 740.
        Assert.True(bar.rectTransform.ContainsScreenPoint(Px(540, 960 + 180)));
        Assert.False(bar.rectTransform.ContainsScreenPoint(Px(540 + 180, 960)));
    }
}
