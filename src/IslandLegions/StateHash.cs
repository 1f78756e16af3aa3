/*
 * Folds the persistent scene and then the active one into a 64-bit FNV-1a hash, returned as 16 hex
 * digits. Each root is walked depth first, a parent before its children, so sibling order changes
 * the result too. Floats enter by their bits, so even 0 and -0 give different hashes.
 */
using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions;

/// <summary>A fingerprint of the loaded scenes: every object's name, active flag and local pose, in order.</summary>
public static class StateHash
{
    public static string Compute()
    {
        ulong h = 14695981039346656037UL;
        foreach (var scene in new[] { SceneManager.PersistentScene, SceneManager.activeScene })
        {
            if (scene == null) continue;
            foreach (var root in scene.GetRootGameObjects()) Visit(root.transform, ref h);
        }
        return h.ToString("x16");
    }

    static void Visit(Transform t, ref ulong h)
    {
        foreach (char c in t.gameObject.name) Mix(ref h, c);
        Mix(ref h, t.gameObject.activeSelf ? 1u : 0u);
        Mix(ref h, t.localPosition);
        var q = t.localRotation;
        Mix(ref h, new Vector3(q.X, q.Y, q.Z)); Mix(ref h, BitConverter.SingleToUInt32Bits(q.W));
        Mix(ref h, t.localScale);
        foreach (var child in t.Children()) Visit(child, ref h);
    }

    static void Mix(ref ulong h, Vector3 v)
    {
        Mix(ref h, BitConverter.SingleToUInt32Bits(v.X));
        Mix(ref h, BitConverter.SingleToUInt32Bits(v.Y));
        Mix(ref h, BitConverter.SingleToUInt32Bits(v.Z));
    }

    /// <summary>
    /// Feeds the four bytes lowest first, each xored in before the multiply; changing either order
    /// changes the hashes.
    /// </summary>
    static void Mix(ref ulong h, uint v)
    {
        for (int i = 0; i < 4; i++)
        {
            h ^= (v >> (8 * i)) & 0xFF;
            h *= 1099511628211UL;
        }
    }
}
