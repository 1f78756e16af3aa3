using IslandLegions.Engine;
using IslandLegions.SaveCrashProbe;

namespace IslandLegions.Engine.Tests.Release;

/// <summary>
/// A child process saves in a loop and is killed at random moments (SIGKILL; TerminateProcess on Windows); after every kill the
/// store must read back whole, as the last saved version or the one being written, backup included.
/// The full thousand kills run in bench/crash-saves.sh.
/// </summary>
public sealed class SaveCrashTests
{
    public SaveCrashTests()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
    }

    [Fact]
    public void Killed_saves_always_read_back_as_a_whole_recent_version()
    {
        // The kills must land inside writes, or the run proves nothing. A loaded machine saves less
        // between kills, so another batch runs until they have (every batch must read back whole).
        long versionsSaved = 0;
        int leftBehind = 0, batches = 0;
        while (batches < 4 && (versionsSaved <= 10 || leftBehind == 0))
        {
            var report = CrashDriver.Run(new CrashOptions { kills = 40, seed = 20261223 + batches });
            batches++;
            Assert.True(report.ok, report.ToString());
            Assert.Equal(40, report.kills);
            versionsSaved += report.versionsSaved;
            leftBehind += report.tempTorn + report.tempWhole + report.backupTempLeft;
        }
        Assert.True(versionsSaved > 10, $"{versionsSaved} versions saved in {batches} batches of kills");
        Assert.True(leftBehind > 0, $"no kill cut a write short in {batches} batches");
    }
}
