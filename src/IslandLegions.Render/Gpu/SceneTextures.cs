using IslandLegions.Engine;
using Raylib_cs;

namespace IslandLegions.Render;

/// <summary>
/// The textures a <see cref="Material.texture"/> can name. "checker" (white and light grey squares) and
/// "enemy_body" (a fine cloth weave) are built in, tinted by the material colour; a PNG of the same name in
/// content/textures/ takes their place or adds a new one; other areas register their own (rendered icons,
/// say). Unknown names draw plain and are reported once.
/// </summary>
public static class SceneTextures
{
    public const string Checker = "checker";
    public const string EnemyBody = "enemy_body";

    static readonly Dictionary<string, (Texture2D texture, bool owned)> _textures = new(StringComparer.Ordinal);
    static readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>Makes <paramref name="texture"/> available under <paramref name="name"/>; the caller keeps it.</summary>
    public static void Register(string name, Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_textures.TryGetValue(name, out var old) && old.owned) Raylib.UnloadTexture(old.texture);
        _textures[name] = (texture, false);
    }

    /// <summary>The texture for <paramref name="name"/>; the white default for null or unknown names.</summary>
    public static Texture2D Get(string name)
    {
        if (name == null) return White;
        if (_textures.TryGetValue(name, out var t)) return t.texture;
        var image = LoadFile(name) ?? BuiltIn(name);
        if (image is Image loaded)
        {
            var tex = Raylib.LoadTextureFromImage(loaded);
            Raylib.UnloadImage(loaded);
            _textures[name] = (tex, true);
            return tex;
        }
        if (_warned.Add(name)) Debug.LogWarning($"no texture named '{name}'; drawing the surface untextured");
        return White;
    }

    static Image? BuiltIn(string name) => name switch
    {
        Checker => Raylib.GenImageChecked(64, 64, 8, 8, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(215, 215, 215, 255)),
        EnemyBody => Raylib.GenImageChecked(64, 64, 2, 2, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(228, 228, 228, 255)),
        _ => null,
    };

    /// <summary>content/textures/NAME.png; names are plain words, never paths.</summary>
    static Image? LoadFile(string name)
    {
        if (!IsPlainName(name)) return null;
        string path = FilePath(name);
        if (!File.Exists(path)) return null;
        var image = Raylib.LoadImage(path);
        if (Raylib.IsImageValid(image)) return image;
        Debug.LogWarning($"{path}: not a readable PNG; using the built-in texture if there is one");
        return null;
    }

    /// <summary>Whether <paramref name="name"/> draws as a texture: registered, built in, or a PNG in content/textures/.</summary>
    public static bool Knows(string name) =>
        name != null && (_textures.ContainsKey(name) || name is Checker or EnemyBody
            || IsPlainName(name) && File.Exists(FilePath(name)));

    static string FilePath(string name) => Path.Combine(Application.contentPath, "textures", name + ".png");

    internal static bool IsPlainName(string name)
    {
        if (name.Length == 0 || name.Length > 64) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-')) return false;
        return true;
    }

    static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>Frees the built-in textures (before the window closes) and forgets every name.</summary>
    public static void Unload()
    {
        foreach (var (tex, owned) in _textures.Values) if (owned) Raylib.UnloadTexture(tex);
        _textures.Clear();
        _warned.Clear();
    }
}
