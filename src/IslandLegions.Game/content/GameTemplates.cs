namespace tumbark.content
{
    /// <summary>
    /// Registers the builders that fill the catalogue's templates (unit looks, track modules, islands,
    /// castles…). Runs once at start-up, before the content is loaded.
    /// </summary>
    public static class GameTemplates
    {
        static bool _registered;

        public static void Register()
        {
            if (_registered) return;
            _registered = true;
            UnitTemplates.Register();
            TrackModules.Register();
            CastleTemplates.Register();
            IslandTemplates.Register();
        }
    }
}
