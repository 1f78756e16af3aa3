using System.Diagnostics;

namespace IslandLegions;

/// <summary>Collects per-frame wall times and the managed allocations of a run of frames.</summary>
public sealed class FrameClock
{
    readonly List<double> _frameMs;
    readonly Stopwatch _wall = new();
    long _lastTicks;
    long _skippedTicks;
    long _allocStart;

    public FrameClock(int expectedFrames) => _frameMs = new List<double>(Math.Clamp(expectedFrames, 16, 1 << 20));

    public IReadOnlyList<double> frameMs => _frameMs;
    /// <summary>Wall time of the frames: what <see cref="Skip"/> left out (the report's own heap readings) is not in it.</summary>
    public double wallSeconds => (_wall.ElapsedTicks - _skippedTicks) / (double)Stopwatch.Frequency;
    public long allocatedBytes => GC.GetTotalAllocatedBytes(false) - _allocStart;

    public void Start()
    {
        _allocStart = GC.GetTotalAllocatedBytes(false);
        _wall.Restart();
        _lastTicks = 0;
        _skippedTicks = 0;
    }

    /// <summary>Marks the end of a frame; returns its milliseconds.</summary>
    public double Lap()
    {
        long now = _wall.ElapsedTicks;
        double ms = (now - _lastTicks) * 1000.0 / Stopwatch.Frequency;
        if (_frameMs.Count < _frameMs.Capacity) _frameMs.Add(ms);
        _lastTicks = now;
        return ms;
    }

    /// <summary>Leaves the time since the last lap out of the next frame and of the wall time (work done between frames).</summary>
    public void Skip()
    {
        long now = _wall.ElapsedTicks;
        _skippedTicks += now - _lastTicks;
        _lastTicks = now;
    }

    public void Stop() => _wall.Stop();
}
