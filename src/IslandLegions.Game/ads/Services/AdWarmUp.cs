using System.Text.Json.Nodes;

namespace IslandLegions.Game.Ads;

/// <summary>
/// Runs, off the game thread and touching no state, the library code the ad layer's first events run for
/// the first time: the key and unit checks' patterns, merging its JSON files, reading remote values. A
/// frame-locked run waits for the ad worker each frame it has work, so that code compiling there stalls
/// the frame. Changes when code is compiled, never what it does.
/// </summary>
public static class AdWarmUp
{
    /// <summary>Runs it once; returns how many of its checks came out as a real run's would (for tests).</summary>
    public static int Run()
    {
        int ok = 0;
        if (LocalAdNetwork.IsValidSdkKey(new string('k', 86))) ok++;
        if (!LocalAdNetwork.IsValidSdkKey("short")) ok++;
        if (LocalAdNetwork.IsValidUnitId("0123456789abcdef")) ok++;

        var into = JsonNode.Parse("{\"ads\":{\"fill\":0.5},\"flag\":true}")!.AsObject();
        JsonFiles.Merge(into, JsonNode.Parse("{\"Ads\":{\"fill\":1},\"n\":2.5,\"s\":\"on\"}")!.AsObject());
        if (into["ads"]?["fill"]?.GetValue<int>() == 1) ok++;

        // Remote values are kept as copied nodes and read as flags, numbers or text.
        foreach (var (_, node) in into)
            if (node?.DeepClone() is JsonValue v && (v.TryGetValue(out bool _) || v.TryGetValue(out double _) || v.TryGetValue(out string _)))
                ok++;
        return ok;
    }
}
