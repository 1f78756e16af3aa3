using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.Core;

/// <summary>Every engine test starts from a clean engine and a fresh empty scene.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected EngineTestBase()
    {
        Debug.WriteToConsole = false;
        EngineRuntime.Reset();
        SceneManager.CreateEmptyScene("test");
    }

    public virtual void Dispose() => EngineRuntime.Reset();

    protected static void Frames(int n = 1, float dt = 1f / 60f) => GameLoop.Run(n, dt);
}
