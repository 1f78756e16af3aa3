namespace tumbark.managers
{
    public partial class GameplayManager
    {
        /// <summary>The cannon scene's enemy waves.</summary>
        public void UpdateCanonMode() { }
    }
}
