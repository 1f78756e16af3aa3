using IslandLegions.Engine;
using IslandLegions.SaveCrashProbe;

namespace IslandLegions.Engine.Tests.Release;

/// <summary>
/// A child process saves in a loop and is killed with SIGKILL at random moments; after every kill the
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
        if (OperatingSystem.IsWindows()) return; // the kill must be SIGKILL
        var report = CrashDriver.Run(new CrashOptions { kills = 40, seed = 20261223 });

        Assert.True(report.ok, report.ToString());
        Assert.Equal(40, report.kills);
        // The kills must land inside writes, or the run proves nothing.
        Assert.True(report.versionsSaved > 10, report.ToString());
        Assert.True(report.tempTorn + report.tempWhole + report.backupTempLeft > 0, report.ToString());
    }
}
