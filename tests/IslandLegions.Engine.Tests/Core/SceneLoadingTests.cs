/*
 * Checks when SceneManager swaps the active scene and what outlives the swap. The constructor
 * registers three scene builders, and each test starts from a scene loaded at once with
 * LoadSceneNow. It then queues a load and calls the inherited Frames to let the change take place.
 * Assertions made before and after that call show that a queued load leaves the old scene active
 * until a frame runs.
 */
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.Core;

public class SceneLoadingTests : EngineTestBase
{
    sealed class Tag : Behaviour { public string label; }

    public SceneLoadingTests()
    {
        // Order matters: the tests load index 0 as boot and 1 as loader, and expect gameplay at 2.
        SceneManager.AddToBuild("boot", _ => new GameObject("boot-object").AddComponent<Tag>().label = "boot");
        SceneManager.AddToBuild("loader", _ => new GameObject("loader-object"));
        SceneManager.AddToBuild("gameplay", _ => new GameObject("level-object"));
    }

    [Fact]
    public void LoadByNameOrIndexReplacesTheSceneAtTheNextFrame()
    {
        SceneManager.LoadSceneNow(0);
        Assert.Equal("boot", SceneManager.activeScene.name);
        var bootObject = SceneManager.activeScene.Find("boot-object");

        SceneManager.LoadScene("gameplay");
        Assert.Equal("boot", SceneManager.activeScene.name);
        Frames(1);
        Assert.Equal("gameplay", SceneManager.activeScene.name);
        Assert.Equal(2, SceneManager.activeScene.buildIndex);
        // The local still holds its reference, so Assert.Null would not do; this needs the
        // engine's own == on a destroyed object.
        Assert.True(bootObject == null);

        SceneManager.LoadScene(1);
        Frames(1);
        Assert.Equal("loader", SceneManager.activeScene.name);
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(7));
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("nowhere"));
    }

    [Fact]
    public void AsyncLoadHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        SceneManager.LoadSceneNow("loader");
        var op = SceneManager.LoadSceneAsync("gameplay");
        op.allowSceneActivation = false;
        Frames(120);
        // Still exactly 0.9 after 120 frames, so waiting alone never activates the scene.
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal("loader", SceneManager.activeScene.name);

        bool completed = false;
        op.completed += _ => completed = true;
        op.allowSceneActivation = true;
        Frames(1);
        Assert.True(op.isDone);
        Assert.True(completed);
        Assert.Equal(1f, op.progress);
        Assert.Equal("gameplay", SceneManager.activeScene.name);
    }

    [Fact]
    public void PersistentObjectsSurviveLoads()
    {
        SceneManager.LoadSceneNow("boot");
        var keeper = new GameObject("keeper");
        keeper.AddComponent<Tag>();
        EngineObject.DontDestroyOnLoad(keeper);
        SceneManager.LoadScene("gameplay");
        Frames(2);
        Assert.False(keeper == null);
        Assert.True(keeper.activeInHierarchy);
        // Gameplay's builder adds no Tag and the boot object went with its scene, leaving the
        // keeper's to be found.
        Assert.NotNull(EngineObject.FindObjectOfType<Tag>());
        Assert.Same(SceneManager.PersistentScene, keeper.scene);
    }
}
