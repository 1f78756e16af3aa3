/*
 * Runs a table of UI changes and checks that the pointer's target is found afresh though the
 * pointer stays put. Each named case holds an optional setup, the change and the expected object's
 * name. The theory builds a new scene, applies the setup, lets frames pass with the pointer at the
 * centre, then makes the change and presses at the same spot. Hover must match the expected name,
 * and that object's Recorder must have logged the press. A separate test checks that a grid puts a
 * displaced cell back.
 */
using System.Numerics;
using IslandLegions.Engine.UI;

namespace IslandLegions.Engine.Tests.UI;

/// <summary>
/// The pointer rests at the window's centre while the UI under it changes between two frames: the very
/// next frame hovers, and a press on it lands on, what lies there now.
/// </summary>
public class StillPointerTests : UiTestBase
{
    /// <summary>
    /// In window pixels; with the base class's 540 × 960 window this is canvas point (540, 960).
    /// </summary>
    static readonly Vector2 Centre = new(270, 480);

    // A 400 × 400 panel "under" at the centre and a 200 × 200 "cover" off to one side, on one canvas.
    sealed class Scene
    {
        /// <summary>
        /// top stays null unless Second runs, and fresh until the "created" change makes it.
        /// </summary>
        public Canvas canvas, top;
        public Image under, cover, fresh;
        public Transform root => canvas.transform;

        /// <summary>
        /// Turns a case's expected name into its image, so that the test can read the Recorder on
        /// it.
        /// </summary>
        public Image Named(string name) => name switch { "under" => under, "cover" => cover, "fresh" => fresh, _ => null };
    }

    static void CoverAtCentre(Scene s) => s.cover.rectTransform.SetPosition(0, 0);

    /// <summary>
    /// Gives the cover a canvas of its own, so that sort order and the canvas's enabled flag decide
    /// whether it or the panel is hit.
    /// </summary>
    static Canvas Second(Scene s, int sortOrder)
    {
        s.top = UiFactory.CreateCanvas("top", sortOrder);
        s.cover.transform.SetParent(s.top.transform, false);
        // The cover kept its local offset of (400, 600) through the move, so it still has to be
        // centred.
        CoverAtCentre(s);
        return s.top;
    }

    static GameObject Grid(Scene s)
    {
        // One 100 × 100 cell at the top of a centred 400 × 400 grid, until padding pushes it down.
        var grid = UiFactory.Create(s.root, "grid");
        grid.GetComponent<RectTransform>().SetSize(400, 400);
        var g = grid.AddComponent<LayoutGrid>();
        g.cellSize = new Vector2(100, 100);
        g.spacing = Vector2.Zero;
        // The cover becomes the cell. It spans 100 to 200 above the grid's middle, so the pointer
        // misses it; a top padding of 150 brings it to -50 to 50.
        s.cover.transform.SetParent(grid.transform, false);
        return grid;
    }

    // What changes, how it is set up beforehand, and what the pointer finds the frame after (null: nothing).
    static readonly Dictionary<string, (Action<Scene> before, Action<Scene> change, string hit)> Cases = new()
    {
        ["moved"] = (null, CoverAtCentre, "cover"),
        ["resized"] = (null, s => s.cover.rectTransform.SetSize(1400, 1400), "cover"),
        ["anchored"] = (null, s => s.cover.rectTransform.SetAnchor(new Vector2(0.5f - 400f / 1080f, 0.5f - 600f / 1920f)), "cover"),
        ["pivoted"] = (null, s => s.cover.rectTransform.SetPivot(new Vector2(2.5f, 3.5f)), "cover"),
        ["scaled"] = (null, s => s.cover.transform.localScale = new Vector3(7, 7, 1), "cover"),
        ["catches rays"] = (s => { CoverAtCentre(s); s.cover.raycastTarget = false; }, s => s.cover.raycastTarget = true, "cover"),
        ["graphic enabled"] = (s => { CoverAtCentre(s); s.cover.enabled = false; }, s => s.cover.enabled = true, "cover"),
        ["activated"] = (s => { CoverAtCentre(s); s.cover.gameObject.SetActive(false); }, s => s.cover.gameObject.SetActive(true), "cover"),
        ["parent activated"] = (s =>
        {
            var holder = UiFactory.Create(s.root, "holder");
            s.cover.transform.SetParent(holder.transform, false);
            CoverAtCentre(s);
            // Only the holder is switched off; the cover's own flag stays on, so the change has to
            // reach it through its parent.
            holder.SetActive(false);
        }, s => s.root.Find("holder").gameObject.SetActive(true), "cover"),
        ["holder moved"] = (s =>
        {
            var holder = UiFactory.Create(s.root, "holder");
            // The cover stays (400, 600) from the holder, so moving the holder to (-400, -600)
            // lands it on the centre.
            s.cover.transform.SetParent(holder.transform, false);
        }, s => s.root.Find("holder").GetComponent<RectTransform>().SetPosition(-400, -600), "cover"),
        ["created"] = (null, s =>
        {
            // Added after the panel at the same centre, so it lies in front.
            s.fresh = Box(s.root, "fresh", new Vector2(200, 200));
            s.fresh.gameObject.AddComponent<Recorder>();
        }, "fresh"),
        ["moved in"] = (s =>
        {
            // This parent is under no canvas, so the cover can't be hit until it returns to the
            // root.
            s.cover.transform.SetParent(new GameObject("elsewhere").transform, false);
            CoverAtCentre(s);
        }, s => s.cover.transform.SetParent(s.root, false), "cover"),
        ["brought forward"] = (s => { CoverAtCentre(s); s.under.transform.SetAsLastSibling(); }, s => s.cover.transform.SetAsLastSibling(), "cover"),
        ["sort order raised"] = (s => Second(s, -1), s => s.top.sortOrder = 1, "cover"),
        ["canvas enabled"] = (s => Second(s, 1).enabled = false, s => s.top.enabled = true, "cover"),
        ["group lets rays through"] = (s => { CoverAtCentre(s); s.cover.gameObject.AddComponent<CanvasGroup>(); },
            s => s.cover.GetComponent<CanvasGroup>().blocksRaycasts = false, "under"),
        ["corner rounded"] = (s => s.cover.rectTransform.SetPosition(95, 95), s => s.cover.cornerRadius = 100, "under"),
        ["grid padded"] = (s => Grid(s), s => s.root.Find("grid").GetComponent<LayoutGrid>().paddingTop = 150, "cover"),
        ["input blocked"] = (null, _ => Input.blocked = true, null),
        ["window resized"] = (s => s.cover.rectTransform.SetPosition(-270, 480), _ => { Screen.width = 1080; Screen.height = 1920; }, "cover"),
        ["destroyed"] = (CoverAtCentre, s => EngineObject.DestroyImmediate(s.cover.gameObject), "under"),
    };

    /// <summary>
    /// Only the name goes to the test, which looks up the delegates itself; a new entry in Cases
    /// becomes a test without further wiring.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void AChangeUnderAStillPointerIsFoundTheNextFrame(string name)
    {
        var (before, change, hit) = Cases[name];
        var canvas = UiFactory.CreateCanvas("ui");
        var s = new Scene { canvas = canvas, under = Box(canvas.transform, "under", new Vector2(400, 400)) };
        // Spans 300 to 500 right of the centre and 500 to 700 above it, clear of the pointer.
        // Cases rely on these numbers: a pivot of (2.5, 3.5) moves its lower left corner to (400 -
        // 500, 600 - 700) = (-100, -100), which puts it over the centre.
        s.cover = Box(canvas.transform, "cover", new Vector2(200, 200), new Vector2(400, 600));
        // The recorders come first: adding one is a change of its own.
        s.under.gameObject.AddComponent<Recorder>();
        s.cover.gameObject.AddComponent<Recorder>();
        before?.Invoke(s);
        Move(Centre);
        Frames(3);
        // The name is read now because the change may destroy the object.
        string was = EventSystem.hoveredObject?.name;
        // A setup that already gave the expected target would make the case prove nothing.
        Assert.NotEqual(hit, was);

        change(s);
        // Same point as before, so only the change can alter the target.
        Down(Centre);
        Assert.Equal(hit, EventSystem.hoveredObject?.name);
        if (hit != null) Assert.Contains("down", s.Named(hit).GetComponent<Recorder>().log);
    }

    [Fact]
    public void AGridPutsBackACellMovedUnderAStillPointer()
    {
        // The cell catches no rays: only the grid's layout in the pointer's walk puts it back.
        var canvas = UiFactory.CreateCanvas("ui");
        var s = new Scene { canvas = canvas, under = Box(canvas.transform, "under", new Vector2(400, 400)) };
        s.cover = Box(canvas.transform, "cover", new Vector2(200, 200));
        s.cover.raycastTarget = false;
        Grid(s);
        Move(Centre);
        Frames(3);
        var cell = s.cover.rectTransform;
        // Read after the grid has had frames to lay out, so this is the spot it chose.
        var placed = cell.anchoredPosition;

        cell.SetPosition(400, 600);
        Frames();
        Assert.Equal(placed, cell.anchoredPosition);
    }
}
