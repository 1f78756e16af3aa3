namespace IslandLegions.Tests;

public class JitWarmupTests
{
    [Fact]
    public void Every_assembly_of_the_game_compiles_ahead_without_a_fault()
    {
        // The app's own assembly reaches the window library; the game's has generic, abstract and iterator types.
        foreach (var a in new[] { typeof(Program).Assembly, typeof(tumbark.managers.GameplayManager).Assembly, typeof(IslandLegions.Engine.GameLoop).Assembly })
        {
            int prepared = JitWarmup.Prepare(a);
            Assert.True(prepared > 50, $"{a.GetName().Name}: {prepared} methods");
        }
    }
}
