/*
 * Exercises single UI controls through simulated input: the floating joystick, the input field,
 * group alpha and the grid layout. UiTestBase supplies the pointer calls, the input source and the
 * Box helper. Pointer positions are window pixels with y growing downwards, while sizes are canvas
 * units, two to a pixel, so (270, 480) is the centre of the canvas. Pointer and key tests act
 * first and then read the control's state; the alpha and grid tests collect nodes or apply the
 * layout directly.
 */
using System.Numerics;
using IslandLegions.Engine.UI;

namespace IslandLegions.Engine.Tests.UI;

public class ControlTests : UiTestBase
{
    // A joystick over the whole canvas with a 300-unit base: radius 150 canvas units = 75 window pixels.
    FloatingJoystick Stick()
    {
        var root = UiFactory.CreateCanvas("ui").transform;
        var j = UiFactory.Joystick(root, "stick", 300f);
        Frames();
        return j;
    }

    /// <summary>
    /// Drag offsets are window pixels and are divided by the 75-pixel radius: 37.5 / 75 = 0.5. The
    /// last row lies past the rim on both axes and is cut to length 1, so each part is 1 / √2.
    /// </summary>
    [Theory]
    [InlineData(75f, 0f, 1f, 0f)]        // to the rim, right
    [InlineData(0f, -37.5f, 0f, 0.5f)]   // half way up (window Y grows downwards)
    [InlineData(-300f, 0f, -1f, 0f)]     // far past the rim: clamped
    [InlineData(300f, -300f, 0.7071f, 0.7071f)]
    public void TheKnobFollowsTheDragUpToTheRim(float dx, float dy, float ex, float ey)
    {
        var j = Stick();
        var start = new Vector2(200, 700);
        Down(start);
        Move(start + new Vector2(dx, dy));
        Assert.Equal(ex, j.Direction.X, 3);
        Assert.Equal(ey, j.Direction.Y, 3);
        Assert.True(j.Direction.Length() <= 1.0001f);
        // The knob is placed in canvas units, so its limit is half of the 300-unit base. The small
        // margins here and above allow for float rounding.
        Assert.True(j.handle.anchoredPosition.Length() <= 150.01f);
    }

    [Fact]
    public void TheStickAppearsWhereThePressLandsAndHidesOnRelease()
    {
        var j = Stick();
        int presses = 0;
        j.SetPressCallback(() => presses++);
        Assert.False(j.background.gameObject.activeSelf);

        Down(new Vector2(100, 800));
        Assert.True(j.background.gameObject.activeSelf);
        var bg = j.background.screenRect;
        Assert.Equal(100f, bg.center.X, 2);
        Assert.Equal(800f, bg.center.Y, 2);
        // 60 of 75 pixels gives a direction that is not zero, so the zero after release is a real
        // change.
        Move(new Vector2(160, 800));
        Up();
        Assert.False(j.background.gameObject.activeSelf);
        Assert.Equal(Vector2.Zero, j.Direction);
        Assert.Equal(1, presses);
        // The joystick took the press, so the world pointer must not report one.
        Assert.False(WorldPointer.isPressed);
    }

    [Fact]
    public void KeysAndTheStickSteerWhenNoFingerIsDown()
    {
        var j = Stick();
        input.SetKey(KeyCode.D, true);
        input.SetKey(KeyCode.W, true);
        Frames();
        Assert.Equal(0.7071f, j.Direction.X, 3); // diagonal keys keep length 1
        Assert.Equal(0.7071f, j.Vertical, 3);
        input.SetKey(KeyCode.D, false);
        input.SetKey(KeyCode.W, false);
        input.GamepadStick = new Vector2(-0.5f, 0f);
        Frames();
        Assert.Equal(-0.5f, j.Horizontal, 3);
        // A touch takes over from the stick.
        Down(new Vector2(200, 700));
        // The gamepad stick is still held at -0.5. A press without any drag reads as zero, which
        // shows that the touch replaces the stick and is not added to it.
        Assert.Equal(Vector2.Zero, j.Direction);
    }

    [Fact]
    public void AnInputFieldTakesFilteredTypingWhileFocused()
    {
        var root = UiFactory.CreateCanvas("ui").transform;
        var field = UiFactory.InputField(root, "level", "level", new Vector2(400, 100));
        field.contentType = InputContentType.IntegerNumber;
        field.characterLimit = 3;
        string ended = null;
        field.onEndEdit.AddListener(s => ended = s);

        // Typed before the field has focus. These characters are dropped and not kept for later,
        // as the text below starts with 4.
        input.Type("12");
        Frames();
        Assert.Equal("", field.text); // not focused yet

        Tap(new Vector2(270, 480));
        Assert.True(field.isFocused);
        Assert.Same(field, EventSystem.selected);
        // Traced by character: 4 stays, a goes, a minus is refused after the first digit, 5 stays,
        // the next minus goes, 6 fills the limit of three and 7 is cut off.
        input.Type("4a-5-67");
        Frames();
        Assert.Equal("456", field.text); // letters and a late minus dropped, cut at three
        Assert.Equal("456", field.textComponent.text);
        Assert.False(field.placeholder.gameObject.activeSelf);

        // The key is down for one call of Frames and then let go, which removes a single
        // character.
        input.SetKey(KeyCode.Backspace, true);
        Frames();
        input.SetKey(KeyCode.Backspace, false);
        Assert.Equal("45", field.text);

        Tap(new Vector2(20, 20)); // a press elsewhere ends the edit
        Assert.False(field.isFocused);
        Assert.Equal("45", ended);
        input.Type("9");
        Frames();
        Assert.Equal("45", field.text);
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesDownTheTree()
    {
        var canvas = UiFactory.CreateCanvas("ui");
        var outer = Box(canvas.transform, "outer", new Vector2(500, 500));
        var inner = Box(outer.transform, "inner", new Vector2(300, 300));
        var leaf = Box(inner.transform, "leaf", new Vector2(100, 100));
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var innerGroup = inner.gameObject.AddComponent<CanvasGroup>();
        innerGroup.alpha = 0.4f;
        // Collects the tree anew on every call so that changes to a group are seen. Single also
        // fails the test if the object is missing or listed twice.
        float Alpha(Image i) { var nodes = new List<UiNode>(); UiTree.Collect(canvas, nodes); return nodes.Single(n => n.gameObject == i.gameObject).groupAlpha; }

        Assert.Equal(0.5f, Alpha(outer), 4);
        // The leaf has no group of its own and gets the product of those above it: 0.5 × 0.4 =
        // 0.2.
        Assert.Equal(0.2f, Alpha(leaf), 4);
        innerGroup.enabled = false; // a disabled group counts for nothing
        Assert.Equal(0.5f, Alpha(leaf), 4);
        // The leaf itself stays switched on; its inactive parent is enough to drop it from the
        // collected nodes.
        inner.gameObject.SetActive(false);
        var visible = new List<UiNode>();
        UiTree.Collect(canvas, visible);
        Assert.DoesNotContain(visible, n => n.gameObject == leaf.gameObject);
    }

    [Fact]
    public void AGridPlacesActiveChildrenInRows()
    {
        var root = UiFactory.CreateCanvas("ui").transform;
        var panel = Box(root, "chest", new Vector2(800, 800));
        var grid = panel.gameObject.AddComponent<LayoutGrid>();
        grid.cellSize = new Vector2(200, 200);
        grid.spacing = new Vector2(50, 50);
        grid.columns = 3;
        grid.paddingTop = 25;
        // The boxes start at 1 × 1, so the 200 × 200 checked below must come from the grid.
        var boxes = Enumerable.Range(0, 9).Select(i => Box(panel.transform, "box" + i, Vector2.One)).ToArray();
        grid.Apply();

        // 3 × 200 + 2 × 50 = 700 wide, centred in 800: columns start at x 50, 300, 550 of the panel.
        var panelRect = panel.rectTransform.canvasRect;
        // Gives a box's place relative to the panel's top left corner with y downwards. Canvas y
        // grows upwards, so the distance from the top is the difference of the two yMax values.
        Rect Local(Image b) { var r = b.rectTransform.canvasRect; return new Rect(r.x - panelRect.x, panelRect.yMax - r.yMax, r.width, r.height); }
        Assert.Equal(new Rect(50, 25, 200, 200), Local(boxes[0]));
        Assert.Equal(new Rect(550, 25, 200, 200), Local(boxes[2]));
        // Box 4 is in the second row and column: x = 50 + 200 + 50 = 300 and y = 25 + 200 + 50 =
        // 275.
        Assert.Equal(new Rect(300, 275, 200, 200), Local(boxes[4]));
        Assert.Equal(new Rect(550, 525, 200, 200), Local(boxes[8]));

        // A hidden child leaves no hole; with 0 columns the width decides (here 3 again).
        boxes[0].gameObject.SetActive(false);
        // Four columns would need 4 × 200 + 3 × 50 = 950 units, more than the panel's 800, so
        // three fit.
        grid.columns = 0;
        grid.Apply();
        Assert.Equal(new Rect(50, 25, 200, 200), Local(boxes[1]));
        // With box 0 hidden, box 4 is the fourth active child and opens the second row.
        Assert.Equal(new Rect(50, 275, 200, 200), Local(boxes[4]));
    }
}
