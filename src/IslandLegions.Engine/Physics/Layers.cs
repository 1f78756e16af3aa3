namespace IslandLegions.Engine;

/// <summary>
/// The names of the 32 object layers. The engine names a few; the game names its own with
/// <see cref="Define"/> at start-up (a reset keeps only the engine's names).
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    /// <summary>A layer the game moves objects to when they should pass through others (the matrix says which).</summary>
    public const int IgnoreCollision = 8;

    static readonly string[] _names = new string[Count];

    static Layers() => Reset();

    /// <summary>Names a layer. A name may stand for one layer only; naming a layer again renames it.</summary>
    public static void Define(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A layer needs a name.", nameof(name));
        int existing = IndexOf(name);
        if (existing >= 0 && existing != layer)
            throw new InvalidOperationException($"Layer name '{name}' is already layer {existing}.");
        _names[layer] = name;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>The layer's name, or "" for an unnamed or out-of-range layer.</summary>
    public static string NameOf(int layer) => (uint)layer < Count ? _names[layer] ?? "" : "";

    internal static void Reset()
    {
        Array.Clear(_names);
        _names[Default] = "Default";
        _names[TransparentFX] = "TransparentFX";
        _names[IgnoreRaycast] = "Ignore Raycast";
        _names[Water] = "Water";
        _names[UI] = "UI";
        _names[IgnoreCollision] = "IgnoreCollision";
    }
}
