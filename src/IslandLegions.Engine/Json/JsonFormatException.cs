namespace IslandLegions.Engine;

/// <summary>
/// Text that is not JSON, or a value that does not fit the field it is read into.
/// <see cref="Line"/> and <see cref="Position"/> are 1-based and point at the offending token.
/// </summary>
public sealed class JsonFormatException : Exception
{
    public int Line { get; }
    public int Position { get; }
    /// <summary>The message without the place, for callers that print the place their own way.</summary>
    public string Reason { get; }

    public JsonFormatException(string reason, int line, int position, Exception inner = null)
        : base($"{reason} (line {line}, position {position})", inner)
    {
        Reason = reason;
        Line = line;
        Position = position;
    }
}
