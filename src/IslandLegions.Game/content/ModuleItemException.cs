namespace tumbark.content
{
    /// <summary>A setting of a module item that cannot be used.</summary>
    public sealed class ModuleItemException : Exception
    {
        public string field { get; }

        public ModuleItemException(string field, string message) : base(message) => this.field = field;
    }
}
