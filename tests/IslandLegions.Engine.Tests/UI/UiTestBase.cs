/*
 * Lets UI tests act as a user. The constructor routes input to a scripted pointer and adds an
 * event system, once the base class's constructor has run. The pointer helpers change the script
 * and then run frames, so a step has been played out when they return. A Recorder added to a box
 * keeps the events it receives, in order.
 */
using System.Numerics;
using IslandLegions.Engine.Tests.Core;
using IslandLegions.Engine.UI;

namespace IslandLegions.Engine.Tests.UI;

/// <summary>A clean engine with a scripted pointer, an event system and a 540 × 960 window (canvas scale 0.5).</summary>
public abstract class UiTestBase : EngineTestBase
{
    protected readonly ScriptedInput input = new();

    protected UiTestBase()
    {
        Input.source = input;
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>
    /// Size and position are in canvas units; without a position the box sits at zero offset from
    /// its anchor.
    /// </summary>
    protected static Image Box(Transform parent, string name, Vector2 size, Vector2 pos = default)
    {
        var img = UiFactory.Create(parent, name).AddComponent<Image>();
        img.rectTransform.SetSize(size.X, size.Y).SetPosition(pos.X, pos.Y);
        return img;
    }

    /// <summary>Window pixel of a canvas point at the default window (scale 0.5, canvas 1080 × 1920).</summary>
    protected static Vector2 Px(float canvasX, float canvasY) => new(canvasX * 0.5f, (1920f - canvasY) * 0.5f);

    /// <summary>
    /// Press and release each run their own frames, so they arrive as separate steps.
    /// </summary>
    protected void Tap(Vector2 at) { Down(at); Up(); }
    protected void Down(Vector2 at) { input.Press(at); Frames(); }
    protected void Move(Vector2 to) { input.MoveTo(to); Frames(); }
    protected void Up() { input.Release(); Frames(); }
}

/// <summary>Records what a handler was told.</summary>
public sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IDragHandler
{
    public readonly List<string> log = new();
    /// <summary>
    /// Overwritten on each drag event, so it holds the latest step, not the total.
    /// </summary>
    public Vector2 lastDelta;
    public void OnPointerDown(PointerEventData e) => log.Add("down");
    public void OnPointerUp(PointerEventData e) => log.Add("up");
    public void OnPointerClick(PointerEventData e) => log.Add("click");
    public void OnPointerEnter(PointerEventData e) => log.Add("enter");
    public void OnPointerExit(PointerEventData e) => log.Add("exit");
    public void OnDrag(PointerEventData e) { log.Add("drag"); lastDelta = e.delta; }
}
