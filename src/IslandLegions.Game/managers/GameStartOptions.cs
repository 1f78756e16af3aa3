namespace tumbark.managers
{
    /// <summary>What the command line asks of the game itself.</summary>
    public sealed class GameStartOptions
    {
        public int seed = 1;
        /// <summary>Show tester tools (the main menu's test panel).</summary>
        public bool dev;
        /// <summary>Null leaves the saved bonus-level field alone; otherwise it is set to this value at start-up.</summary>
        public int? bonusLevel;
        /// <summary>The content folder; null finds the one beside the program or in the repository.</summary>
        public string contentPath;
    }
}
