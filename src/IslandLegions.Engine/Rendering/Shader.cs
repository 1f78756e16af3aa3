using System.Collections.Concurrent;

namespace IslandLegions.Engine;

/// <summary>Shader property names as small integer ids, stable for the life of the process.</summary>
public static class Shader
{
    static readonly ConcurrentDictionary<string, int> _ids = new(StringComparer.Ordinal);
    static int _next;

    /// <summary>The same name always gives the same id; ids start at 1.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _ids.GetOrAdd(name, _ => Interlocked.Increment(ref _next));
    }
}
