namespace tumbark.util
{
    /// <summary>One thing the autoplay bot knows how to do (a screen, the track, the island, the cannon).</summary>
    public interface IBotSkill
    {
        /// <summary>Looks at the game and, if this skill applies now, queues gestures; true when it acted.</summary>
        bool Act(AutoPlayer bot);
    }
}
