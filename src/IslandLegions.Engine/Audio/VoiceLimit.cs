namespace IslandLegions.Engine;

/// <summary>
/// Which voice gives way when every voice is busy: the least important playing voice (largest
/// priority number; the newest of equals) if it is less important than the new sound; otherwise the
/// new sound is refused. Older sounds thus win among equals.
/// </summary>
public static class VoiceLimit
{
    /// <summary>Index in <paramref name="priorities"/> (oldest first) of the voice to stop, or −1 to refuse the new one.</summary>
    public static int Victim(ReadOnlySpan<int> priorities, int newPriority)
    {
        int worst = -1;
        for (int i = 0; i < priorities.Length; i++)
            if (worst < 0 || priorities[i] >= priorities[worst]) worst = i;
        return worst >= 0 && priorities[worst] > newPriority ? worst : -1;
    }
}
