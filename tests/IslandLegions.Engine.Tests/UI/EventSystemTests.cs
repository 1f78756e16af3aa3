/*
 * Checks which object receives a pointer event and when a press goes to the world instead. Tests
 * build small canvases, press at window positions and read the event names noted by Recorder
 * components, or click counters and WorldPointer. The place where a press begins decides its owner
 * until release: UI presses stay with the UI and world presses with the world. The centre of the
 * window is (270, 480) and one window pixel covers two canvas units, which all hit positions below
 * rely on.
 */
using System.Numerics;
using IslandLegions.Engine.UI;

namespace IslandLegions.Engine.Tests.UI;

public class EventSystemTests : UiTestBase
{
    // Two overlapping 400 × 400 panels on one canvas: "back" at the centre, "front" 200 to the right.
    (Image back, Image front, Recorder backLog, Recorder frontLog) Overlap(Transform root)
    {
        var back = Box(root, "back", new Vector2(400, 400));
        var front = Box(root, "front", new Vector2(400, 400), new Vector2(200, 0));
        return (back, front, back.gameObject.AddComponent<Recorder>(), front.gameObject.AddComponent<Recorder>());
    }

    /// <summary>
    /// In window pixels the back panel spans x 170 to 370 and the front one 270 to 470. So x = 320
    /// lies in both, and x = 190 only in the back one.
    /// </summary>
    static readonly Vector2 Shared = new(270 + 50, 480);     // inside both panels
    static readonly Vector2 BackOnly = new(270 - 80, 480);
    static readonly Vector2 Nowhere = new(20, 20);

    [Fact]
    public void TheTopmostHitWinsAcrossSiblingsCanvasesAndGroups()
    {
        var low = UiFactory.CreateCanvas("low", sortOrder: 0).transform;
        var (back, front, backLog, frontLog) = Overlap(low);

        Tap(Shared);
        // The full order of one tap. The back panel lies under the same point and must not get the
        // press.
        Assert.Equal(new[] { "enter", "down", "up", "click" }, frontLog.log);
        Assert.DoesNotContain("down", backLog.log);

        // A group that lets rays through hands the press to what lies below it.
        var group = front.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        Tap(Shared);
        Assert.Contains("click", backLog.log);

        // A later sibling is drawn on top; moving the back panel last puts it in front.
        group.blocksRaycasts = true;
        // Logs keep growing over the test, so they are emptied before a step that checks for the
        // absence of an event.
        backLog.log.Clear(); frontLog.log.Clear();
        back.transform.SetAsLastSibling();
        Tap(Shared);
        Assert.Contains("click", backLog.log);
        Assert.DoesNotContain("down", frontLog.log);

        // A higher sort order beats sibling order, even when created earlier... or later.
        var high = UiFactory.CreateCanvas("high", sortOrder: 5).transform;
        var cover = Box(high, "cover", new Vector2(200, 200)).gameObject.AddComponent<Recorder>();
        backLog.log.Clear();
        // The cover is 100 pixels wide around the centre, and the back panel lies below this point
        // too. Only the sort order of the canvases settles who gets the tap.
        Tap(new Vector2(270, 480));
        Assert.Contains("click", cover.log);
        Assert.DoesNotContain("down", backLog.log);

        // Graphics that are not raycast targets, and inactive objects, are passed over.
        cover.GetComponent<Image>().raycastTarget = false;
        Tap(new Vector2(270, 480));
        Assert.Contains("click", backLog.log);
        backLog.log.Clear();
        back.gameObject.SetActive(false);
        // Nothing but the inactive panel lies at this point, and its log was just cleared, so a
        // single entry would mean that it was still hit.
        Tap(BackOnly);
        Assert.Empty(backLog.log);
    }

    [Fact]
    public void AClickNeedsDownAndUpOnTheSameHandler()
    {
        var root = UiFactory.CreateCanvas("ui").transform;
        var (_, _, backLog, frontLog) = Overlap(root);

        Down(BackOnly);
        Move(Shared);            // slides onto the front panel
        Up();
        // The pressed object keeps the press: it gets the drag and the up although the pointer has
        // left it. The click is missing because the release happened over another object.
        Assert.Equal(new[] { "enter", "down", "exit", "drag", "up" }, backLog.log);
        Assert.Equal(new[] { "enter" }, frontLog.log); // entered, but got neither down, up nor click

        // A label over a button does not steal the click: events bubble to the nearest handler.
        var button = UiFactory.Button(root, "btn", "PLAY", UiColors.Primary, new Vector2(400, 160));
        button.rectTransform.SetPosition(0, -600);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var label = button.GetComponentInChildren<Text>();
        // Makes the label the topmost hit. It has no click handler, so the event has to climb to
        // the button above it in the tree.
        label.raycastTarget = true;
        // Px takes canvas units from the lower left corner. The button sits 600 below the centre
        // (540, 960), hence 960 - 600.
        Tap(Px(540, 960 - 600));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void RoundCornersDoNotCatchPresses()
    {
        var root = UiFactory.CreateCanvas("ui").transform;
        var round = Box(root, "round", new Vector2(200, 200)); // 100 × 100 window pixels at the centre
        // A radius of half the side turns the square into a circle, 50 window pixels in radius.
        round.cornerRadius = 100;
        var log = round.gameObject.AddComponent<Recorder>();
        // 45 pixels off on both axes is about 63.6 from the centre, outside the radius of 50. The
        // later tap at 30 and 30 is about 42.4 away and hits.
        Tap(new Vector2(270 - 45, 480 - 45)); // inside the square, outside the circle
        Assert.Empty(log.log);
        // A press that misses the round shape is not lost: it goes on to the world.
        Assert.True(WorldPointer.wasReleasedThisFrame);
        Tap(new Vector2(270 - 30, 480 - 30));
        Assert.Contains("click", log.log);
    }

    [Fact]
    public void PressesOnUiNeverReachTheWorld()
    {
        var root = UiFactory.CreateCanvas("ui").transform;
        Overlap(root);
        int worldPresses = 0;
        WorldPointer.pressed += _ => worldPresses++;

        Down(Shared);
        Assert.True(EventSystem.IsPointerOverUI());
        Assert.False(WorldPointer.isPressed);
        Move(Nowhere); // dragging off the UI keeps the press the UI's
        Assert.True(EventSystem.pointerOverUI);
        Up();
        Assert.Equal(0, worldPresses);

        Down(Nowhere);
        Assert.False(EventSystem.pointerOverUI);
        Assert.True(WorldPointer.isPressed);
        Assert.True(WorldPointer.wasPressedThisFrame);
        Move(Nowhere + new Vector2(30, 0));
        // The delta is the movement of this one step in window pixels, not the distance from the
        // origin.
        Assert.Equal(new Vector2(30, 0), WorldPointer.delta);
        Move(Shared); // a world drag over the UI stays in the world
        Assert.True(WorldPointer.isPressed);
        Up();
        Assert.True(WorldPointer.wasReleasedThisFrame);
        // Only the press that began off the UI is counted, although the UI press was dragged over
        // open space and the world press over the panels.
        Assert.Equal(1, worldPresses);
    }

    [Fact]
    public void WhileInputIsBlockedOnlyOverlayCanvasesGetThePointer()
    {
        var root = UiFactory.CreateCanvas("ui").transform;
        var (_, _, backLog, _) = Overlap(root);
        var overlay = UiFactory.CreateCanvas("ad", sortOrder: 100);
        // Lets this canvas receive the pointer while input is blocked; the plain one next to it
        // must stay silent.
        overlay.receivesInputWhenBlocked = true;
        var close = Box(overlay.transform, "close", new Vector2(100, 100), new Vector2(-400, 800)).gameObject.AddComponent<Recorder>();
        Input.blocked = true;

        Tap(BackOnly);
        Assert.DoesNotContain("down", backLog.log);
        // Blocking also holds back the world, so a tap refused by the UI must not turn into a
        // world press.
        Assert.False(WorldPointer.wasReleasedThisFrame);
        Down(Nowhere);
        Assert.False(WorldPointer.isPressed);
        Up();
        // The close box is offset by (-400, 800) from the centre (540, 960), which gives (140,
        // 1760) in canvas units.
        Tap(Px(140, 1760));
        Assert.Contains("click", close.log);
    }

    [Fact]
    public void ButtonsClickOnlyWhileInteractableAndGiveFeedback()
    {
        var root = UiFactory.CreateCanvas("ui").transform;
        var button = UiFactory.Button(root, "btn", "GO", UiColors.Primary, new Vector2(400, 200));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var at = new Vector2(270, 480);

        Down(at);
        // The press feedback is animated, so the scale is read after ten frames, when it has
        // reached 0.92.
        Frames(10);
        Assert.Equal(0.92f, button.transform.localScale.X, 3);
        Up();
        Frames(10);
        Assert.Equal(1f, button.transform.localScale.X, 3);
        Assert.Equal(1, clicks);

        // Three attempts follow that must not count: a tap on a disabled button, a tap under a
        // disabled group, and Click called from code under that group. The counter therefore stays
        // at 1.
        button.interactable = false;
        Tap(at);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        button.interactable = true;
        group.interactable = false;
        Tap(at);
        button.Click();
        Assert.Equal(1, clicks);
        Assert.Equal(1f, button.transform.localScale.X, 3);
        var nodes = new List<UiNode>();
        UiTree.Collect(root.GetComponent<Canvas>(), nodes);
        // The group sits on the canvas, so its disabled state must reach the button and its label
        // and mark their nodes as greyed.
        Assert.All(nodes.Where(n => n.gameObject.transform.IsChildOf(button.transform)), n => Assert.True(n.greyed));

        group.interactable = true;
        Down(at);
        button.gameObject.SetActive(false); // hidden mid-press: springs back at once, no click later
        Up();
        // No frames are run to play the release animation, so the scale must have been put back
        // directly on hiding.
        Assert.Equal(1f, button.transform.localScale.X, 3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ACopiedButtonStartsWithoutTheTemplatesListeners()
    {
        var root = UiFactory.CreateCanvas("ui").transform;
        var original = UiFactory.Button(root, "btn", "A", UiColors.Primary, new Vector2(300, 150));
        int originalClicks = 0, copyClicks = 0;
        original.onClick.AddListener(() => originalClicks++);
        var copy = EngineObject.Instantiate(original, root);
        // The copy would otherwise cover the original. 400 units down is far more than the height
        // of 150, so each can be tapped alone.
        copy.rectTransform.SetPosition(0, -400);
        copy.onClick.AddListener(() => copyClicks++);

        Tap(Px(540, 960 - 400));
        // The copy's tap must not reach the original's listener. The second tap then shows that
        // the original kept its own.
        Assert.Equal((0, 1), (originalClicks, copyClicks));
        Tap(new Vector2(270, 480));
        Assert.Equal((1, 1), (originalClicks, copyClicks));
    }

    [Fact]
    public void AFaultyHandlerIsLoggedAndTheFrameGoesOn()
    {
        var root = UiFactory.CreateCanvas("ui").transform;
        var button = UiFactory.Button(root, "btn", "A", UiColors.Primary, new Vector2(300, 150));
        int later = 0;
        // Added before the counting listener, so the counter can reach 1 only if the exception is
        // caught per listener and the rest still run.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => later++);
        var errors = new List<string>();
        Debug.Logged += (type, message) => { if (type == Debug.Level.Error) errors.Add(message); };
        Tap(new Vector2(270, 480));
        Assert.Equal(1, later);
        Assert.Single(errors);
    }
}
