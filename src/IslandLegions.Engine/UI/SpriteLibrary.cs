namespace IslandLegions.Engine.UI;

/// <summary>
/// Every sprite by name. The icons drawn by code are registered from the start; the game adds
/// textures (files or run-time renders) with <see cref="RegisterTexture"/>. The renderer draws an
/// icon by its name, so the names here and the renderer's painters must agree.
/// </summary>
public static class SpriteLibrary
{
    public const string Coin = "coin";
    public const string Key = "key";
    public const string Sword = "sword";
    public const string Shield = "shield";
    public const string GoldSack = "gold_sack";
    public const string Income = "income";
    public const string Gear = "gear";
    public const string Video = "video";
    public const string Lock = "lock";
    public const string Chest = "chest";
    public const string ChestOpen = "chest_open";
    public const string Star = "star";
    public const string Check = "check";
    public const string Arrow = "arrow";
    public const string Play = "play";
    public const string Close = "close";
    public const string Heart = "heart";
    public const string SoundOn = "sound_on";
    public const string SoundOff = "sound_off";
    public const string Vibration = "vibration";
    public const string Hand = "hand";

    static readonly (string name, float aspect)[] BuiltIn =
    {
        (Coin, 1f), (Key, 1f), (Sword, 1f), (Shield, 1f), (GoldSack, 1f), (Income, 1f), (Gear, 1f),
        (Video, 1f), (Lock, 1f), (Chest, 1f), (ChestOpen, 1f), (Star, 1f), (Check, 1f), (Arrow, 1f),
        (Play, 1f), (Close, 1f), (Heart, 1f), (SoundOn, 1f), (SoundOff, 1f), (Vibration, 1f), (Hand, 1f),
    };

    /// <summary>The sprites "&lt;sprite=N&gt;" in a text refers to, by N.</summary>
    public static readonly string[] InlineSprites = { Coin, Key, Star };

    static readonly Dictionary<string, Sprite> _sprites = new();
    static readonly HashSet<string> _warned = new();

    static SpriteLibrary() => Reset();

    public static IEnumerable<string> iconNames
    {
        get { foreach (var (n, _) in BuiltIn) yield return n; }
    }

    /// <summary>The sprite called <paramref name="name"/>; null (with one warning per name) when unknown.</summary>
    public static Sprite Get(string name)
    {
        if (name != null && _sprites.TryGetValue(name, out var s)) return s;
        if (_warned.Add(name ?? "")) Debug.LogWarning($"UI: no sprite named '{name}'.");
        return null;
    }

    public static bool TryGet(string name, out Sprite sprite) => _sprites.TryGetValue(name ?? "", out sprite);

    /// <summary>Registers (or replaces) a texture sprite of the given pixel size.</summary>
    public static Sprite RegisterTexture(string name, int width, int height)
    {
        var s = new Sprite(name, SpriteKind.Texture, new System.Numerics.Vector2(width, height));
        _sprites[name] = s;
        return s;
    }

    /// <summary>The sprite of "&lt;sprite=index&gt;", or null when out of range.</summary>
    public static Sprite Inline(int index) =>
        index >= 0 && index < InlineSprites.Length ? Get(InlineSprites[index]) : null;

    internal static void Reset()
    {
        _sprites.Clear();
        _warned.Clear();
        foreach (var (n, a) in BuiltIn) _sprites[n] = new Sprite(n, SpriteKind.Icon, a);
    }
}
