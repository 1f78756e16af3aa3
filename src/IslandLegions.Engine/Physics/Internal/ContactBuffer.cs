/*
 * Collects touches through Add, read back from items up to count; Clear empties the array for
 * reuse.
 */
using System.Numerics;

namespace IslandLegions.Engine.Internal;

/// <summary>The solids one move touched, each once, in the order first touched.</summary>
internal sealed class ContactBuffer
{
    public struct Contact
    {
        public Collider collider;
        public Vector3 point, normal;
    }

    public Contact[] items = new Contact[16];
    public int count;

    public void Add(Collider c, Vector3 point, Vector3 normal)
    {
        // A repeat touch is dropped, so the first point and normal stay.
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(items[i].collider, c)) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = new Contact { collider = c, point = point, normal = normal };
    }

    public void Clear()
    {
        // Needs the old count; references left behind would keep colliders alive.
        Array.Clear(items, 0, count);
        count = 0;
    }
}
