/*
 * Checks with short real sleeps that FrameClock.Skip takes the time since the last lap out of both
 * the next frame and the wall total.
 */
namespace IslandLegions.Tests;

public class FrameClockTests
{
    [Fact]
    public void Time_skipped_between_frames_is_in_neither_the_next_frame_nor_the_wall_time()
    {
        var clock = new FrameClock(16);
        clock.Start();
        clock.Lap();
        Thread.Sleep(60);
        clock.Skip();
        double frame = clock.Lap();
        clock.Stop();
        Assert.True(frame < 50, $"next frame {frame} ms");
        Assert.True(clock.wallSeconds < 0.05, $"wall {clock.wallSeconds} s");
        // Only the two laps are recorded; the skip adds no frame.
        Assert.Equal(2, clock.frameMs.Count);

        // Without the skip the pause counts.
        clock.Start();
        Thread.Sleep(60);
        clock.Lap();
        Assert.True(clock.wallSeconds >= 0.055, $"wall {clock.wallSeconds} s");
    }
}
