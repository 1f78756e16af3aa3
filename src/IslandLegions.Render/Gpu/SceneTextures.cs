using IslandLegions.Engine;
using Raylib_cs;

namespace IslandLegions.Render;

/// <summary>
/// The textures a <see cref="Material.texture"/> can name. "checker" is built in (white and light grey
/// squares, tinted by the material colour); other areas register their own (rendered icons, say).
/// Unknown names draw plain and are reported once.
/// </summary>
public static class SceneTextures
{
    public const string Checker = "checker";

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
        if (name == Checker)
        {
            var image = Raylib.GenImageChecked(64, 64, 8, 8, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(215, 215, 215, 255));
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            _textures[name] = (tex, true);
            return tex;
        }
        if (_warned.Add(name)) Debug.LogWarning($"no texture named '{name}'; drawing the surface untextured");
        return White;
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
