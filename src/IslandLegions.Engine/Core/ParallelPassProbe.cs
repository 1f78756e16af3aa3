using Stopwatch = System.Diagnostics.Stopwatch;

namespace IslandLegions.Engine;

/// <summary>
/// Times the passes of <see cref="ParallelWork"/> while it is set as <see cref="ParallelWork.probe"/>
/// (benchmarks): per body, how long a pass takes, how long the workers take to start and the caller to
/// go on, how evenly the work was shared, and how long the calling thread worked between passes.
/// </summary>
public sealed class ParallelPassProbe
{
    /// <summary>What was seen of the passes of one body.</summary>
    public sealed class Site
    {
        public string name;
        public long passes, inline, items, slices;
        /// <summary>Stopwatch ticks summed over the passes.</summary>
        public long wall, gapBefore, toFirstStart, toLastStart, lastEndToReturn, callerWait, busy, slowestBusy;
        /// <summary>Helpers woken, and of them those asleep when woken and those that came too late for any slice.</summary>
        public long helpers, asleep, idle, used;
        /// <summary>Busy ticks per thread number.</summary>
        public readonly long[] busyBy = new long[ParallelWork.MostThreads];

        internal void Clear()
        {
            passes = inline = items = slices = 0;
            wall = gapBefore = toFirstStart = toLastStart = lastEndToReturn = callerWait = busy = slowestBusy = 0;
            helpers = asleep = idle = used = 0;
            Array.Clear(busyBy);
        }
    }

    // Per thread number: first slice start, last slice end, busy ticks, slices (a cache line and more apart).
    const int Stride = 16;
    readonly long[] _slots = new long[ParallelWork.MostThreads * Stride];
    readonly Dictionary<Delegate, Site> _sites = new();
    public readonly List<Site> sites = new();
    Site _site;
    int _helpers;
    long _begin, _release, _callerDone, _lastEnd;

    /// <summary>Stopwatch ticks the calling thread spent between passes, and in them.</summary>
    public long outside, inside;

    Site SiteOf(Delegate body)
    {
        if (_sites.TryGetValue(body, out var s)) return s;
        s = new Site { name = NameOf(body) };
        _sites[body] = s;
        sites.Add(s);
        return s;
    }

    // The body's own name for itself, else the class it belongs to (lambdas) or the method's.
    static string NameOf(Delegate body)
    {
        var target = body.Target;
        if (target != null && target.GetType().GetMethod(nameof(ToString), Type.EmptyTypes)?.DeclaringType != typeof(object)) return target.ToString();
        if (target != null && !target.GetType().Name.StartsWith('<')) return target.GetType().Name;
        var type = body.Method.DeclaringType;
        while (type != null && type.Name.StartsWith('<')) type = type.DeclaringType;
        return body.Method.Name.StartsWith('<') ? type?.Name ?? "?" : $"{type?.Name}.{body.Method.Name}";
    }

    /// <summary>Clears what was seen (the bodies seen so far stay listed); the next pass's gap is counted from now.</summary>
    public void Clear()
    {
        foreach (var s in sites) s.Clear();
        outside = inside = 0;
        _lastEnd = Stopwatch.GetTimestamp();
    }

    internal void Inline(Delegate body, int count, long start)
    {
        long now = Stopwatch.GetTimestamp();
        var s = SiteOf(body);
        s.passes++;
        s.inline++;
        s.items += count;
        s.wall += now - start;
        s.busy += now - start;
        s.busyBy[0] += now - start;
        s.slowestBusy += now - start;
        s.used++;
        if (_lastEnd != 0) { s.gapBefore += start - _lastEnd; outside += start - _lastEnd; }
        inside += now - start;
        _lastEnd = now;
    }

    internal void Begin(Delegate body, int count, int helpers, int asleep)
    {
        _begin = Stopwatch.GetTimestamp();
        _site = SiteOf(body);
        _site.items += count;
        _site.helpers += helpers;
        _site.asleep += asleep;
        _helpers = helpers;
        for (int w = 0; w <= helpers; w++)
        {
            int at = w * Stride;
            _slots[at] = long.MaxValue;
            _slots[at + 1] = _slots[at + 2] = _slots[at + 3] = 0;
        }
        _release = Stopwatch.GetTimestamp();
    }

    internal void Slice(int worker, long start)
    {
        long end = Stopwatch.GetTimestamp();
        int at = worker * Stride;
        if (start < _slots[at]) _slots[at] = start;
        _slots[at + 1] = end;
        _slots[at + 2] += end - start;
        _slots[at + 3]++;
    }

    internal void CallerDone() => _callerDone = Stopwatch.GetTimestamp();

    internal void End()
    {
        long now = Stopwatch.GetTimestamp();
        var s = _site;
        s.passes++;
        s.wall += now - _begin;
        if (_lastEnd != 0) { s.gapBefore += _begin - _lastEnd; outside += _begin - _lastEnd; }
        inside += now - _begin;
        _lastEnd = now;
        s.callerWait += now - _callerDone;
        long first = long.MaxValue, last = long.MinValue, lastEnd = 0, busy = 0, slowest = 0;
        int took = 0;
        for (int w = 0; w <= _helpers; w++)
        {
            int at = w * Stride;
            if (_slots[at + 3] == 0) { if (w > 0) s.idle++; continue; }
            long b = _slots[at + 2];
            s.slices += _slots[at + 3];
            busy += b;
            took++;
            slowest = Math.Max(slowest, b);
            s.busyBy[w] += b;
            lastEnd = Math.Max(lastEnd, _slots[at + 1]);
            if (w == 0) continue;
            first = Math.Min(first, _slots[at]);
            last = Math.Max(last, _slots[at]);
        }
        if (first != long.MaxValue) { s.toFirstStart += first - _release; s.toLastStart += last - _release; }
        s.lastEndToReturn += now - lastEnd;
        s.busy += busy;
        s.slowestBusy += slowest;
        s.used += took;
        _site = null;
    }
}
