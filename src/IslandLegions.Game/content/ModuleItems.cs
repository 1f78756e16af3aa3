namespace tumbark.content
{
    /// <summary>Fills a module template with one item (a gate pair, a squad, a trap…).</summary>
    public delegate void ModuleItemBuilder(ModuleItem item, ModuleContext module);

    /// <summary>
    /// The item kinds that track module files may use. Each area registers the kinds it knows how to
    /// build (<c>ModuleItems.Register("squad", …)</c>) before the content is loaded; a module file that
    /// names an unknown kind is reported as a content problem.
    /// </summary>
    public static class ModuleItems
    {
        static readonly Dictionary<string, ModuleItemBuilder> _kinds = new(StringComparer.OrdinalIgnoreCase);

        /// <summary>Adds a kind; registering the same kind again replaces its builder.</summary>
        public static void Register(string kind, ModuleItemBuilder builder)
        {
            if (string.IsNullOrWhiteSpace(kind)) throw new ArgumentException("an item kind needs a name", nameof(kind));
            ArgumentNullException.ThrowIfNull(builder);
            _kinds[kind] = builder;
        }

        public static bool Unregister(string kind) => kind != null && _kinds.Remove(kind);

        public static bool IsRegistered(string kind) => kind != null && _kinds.ContainsKey(kind);

        public static IReadOnlyCollection<string> kinds => _kinds.Keys.ToList();

        public static bool TryGet(string kind, out ModuleItemBuilder builder)
        {
            builder = null;
            return kind != null && _kinds.TryGetValue(kind, out builder);
        }
    }
}
