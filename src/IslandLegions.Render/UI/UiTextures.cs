/*
 * Keeps one table from name to texture, filled by Register or by TryGet on first request. Names
 * that fail to load go into a second set, so repeated lookups stay off the disk. Unload empties
 * both, and lookups can then start afresh.
 */
using IslandLegions.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace IslandLegions.Render.UI;

/// <summary>Pictures by name: icons painted at start-up, files from content/textures, and textures other code registers.</summary>
internal static class UiTextures
{
    internal readonly record struct Entry(Texture2D texture, bool flipped, bool owned, bool premultiplied = false);

    static readonly Dictionary<string, Entry> _byName = new();
    static readonly HashSet<string> _missing = new();

    public static void Register(string name, Texture2D texture, bool flipped, bool owned, bool premultiplied = false)
    {
        // Registering the same texture id again, say with other flags, must not free the texture
        // about to be stored.
        if (_byName.TryGetValue(name, out var old) && old.owned && old.texture.Id != texture.Id) UnloadTexture(old.texture);
        _byName[name] = new Entry(texture, flipped, owned, premultiplied);
        _missing.Remove(name);
    }

    /// <summary>The texture called <paramref name="name"/>, loading content/textures/NAME.png the first time.</summary>
    public static bool TryGet(string name, out Entry entry)
    {
        if (_byName.TryGetValue(name, out entry)) return true;
        if (_missing.Contains(name)) return false;
        string file = Path.Combine(Application.contentPath, "textures", name + ".png");
        if (File.Exists(file))
        {
            var tex = LoadTexture(file);
            if (tex.Id != 0)
            {
                // Trilinear filtering blends between mip levels, so they must exist first; the
                // call also updates the level count in tex.
                GenTextureMipmaps(ref tex);
                SetTextureFilter(tex, TextureFilter.Trilinear);
                entry = new Entry(tex, false, true);
                _byName[name] = entry;
                return true;
            }
        }
        // Reached when the file is absent or fails to load; a file added later is not seen until
        // Unload.
        _missing.Add(name);
        return false;
    }

    public static void Unload()
    {
        // Textures registered as not owned stay loaded, for their registrar to free.
        foreach (var e in _byName.Values) if (e.owned) UnloadTexture(e.texture);
        _byName.Clear();
        _missing.Clear();
    }
}
