using System.Numerics;
using IslandLegions.Engine.UI;

namespace IslandLegions.Engine.Tests.UI;

public class UiTreeRaycastTests : UiTestBase
{
    // Nested, overlapping, turned and scaled elements, a group that lets rays through (with a child that
    // would otherwise win) and a grid whose cells only land where they are drawn once it has been applied.
    static Canvas Fixture()
    {
        var canvas = UiFactory.CreateCanvas("ui");
        var root = canvas.transform;
        var back = Box(root, "back", new Vector2(700, 700));
        Box(back.transform, "inner", new Vector2(300, 300), new Vector2(-150, 150));
        var turned = Box(root, "turned", new Vector2(400, 120), new Vector2(100, -100));
        turned.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 5);
        turned.transform.localScale = new Vector3(1.5f, 0.75f, 1f);
        var ghost = Box(root, "ghost", new Vector2(500, 500), new Vector2(150, 150));
        ghost.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Box(ghost.transform, "ghostChild", new Vector2(200, 200));
        var gridBox = Box(root, "grid", new Vector2(600, 400), new Vector2(0, -600));
        var grid = gridBox.gameObject.AddComponent<LayoutGrid>();
        grid.cellSize = new Vector2(150, 150);
        for (int i = 0; i < 5; i++) Box(gridBox.transform, "cell" + i, new Vector2(10, 10));
        var passive = Box(root, "passive", new Vector2(200, 200), new Vector2(-300, -300));
        passive.raycastTarget = false;
        return canvas;
    }

    [Fact]
    public void TheWalkFindsWhatTheCollectedListFinds()
    {
        var canvas = Fixture();
        var nodes = new List<UiNode>();
        int hits = 0;
        var seen = new HashSet<string>();
        for (float x = -540; x <= 540; x += 30)
            for (float y = -960; y <= 960; y += 30)
            {
                var p = new Vector2(x, y) + new Vector2(540, 960);
                // The walk comes first: the cells it hits are those of the grid it has just applied.
                var walked = UiTree.Raycast(canvas, p);
                UiTree.Collect(canvas, nodes);
                var listed = UiTree.Raycast(nodes, p);
                Assert.Same(listed, walked);
                if (walked != null) { hits++; seen.Add(walked.gameObject.name); }
            }
        Assert.True(hits > 0);
        Assert.Superset(new HashSet<string> { "back", "inner", "turned", "grid", "cell0", "cell4" }, seen);
        Assert.DoesNotContain("ghost", seen);
        Assert.DoesNotContain("ghostChild", seen);
        Assert.DoesNotContain("passive", seen);
    }
}
