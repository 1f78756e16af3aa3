using System.Text.Json;
using System.Text.Json.Nodes;
using IslandLegions.Engine;

namespace IslandLegions.Game.Ads;

/// <summary>Reading the ad layer's small JSON files: a missing file is normal, a broken one is reported.</summary>
internal static class JsonFiles
{
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static JsonObject ReadObject(string path, string what)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: Options);
            if (node is JsonObject obj)
            {
                ReadAll(obj); // a repeated key or undecodable text shows only once the members are read
                return obj;
            }
            Debug.LogError($"Zarvik: {what} file '{path}' is not a JSON object; it is ignored.");
        }
        catch (JsonException e)
        {
            Debug.LogError($"Zarvik: {what} file '{path}' is not valid JSON ({e.Message}); it is ignored.");
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A repeated key, or text that cannot become a string (an escaped half of a surrogate pair).
            Debug.LogError($"Zarvik: {what} file '{path}' cannot be used ({e.Message}); it is ignored.");
        }
        catch (IOException e)
        {
            Debug.LogError($"Zarvik: {what} file '{path}' cannot be read ({e.Message}); it is ignored.");
        }
        return null;
    }

    static void ReadAll(JsonNode node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, v) in o) ReadAll(v);
                break;
            case JsonArray a:
                foreach (var v in a) ReadAll(v);
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                _ = v.GetValue<string>();
                break;
        }
    }

    /// <summary>Lays <paramref name="over"/> onto <paramref name="into"/>: objects merge key by key, other values replace.</summary>
    public static void Merge(JsonObject into, JsonObject over)
    {
        foreach (var (key, value) in over.ToList())
        {
            string existing = into.Select(p => p.Key).FirstOrDefault(k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase));
            if (value is JsonObject o && existing != null && into[existing] is JsonObject target)
            {
                Merge(target, o);
                continue;
            }
            if (existing != null) into.Remove(existing);
            into[key] = value?.DeepClone();
        }
    }
}
