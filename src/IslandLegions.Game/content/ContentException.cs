namespace tumbark.managers;

/// <summary>The content cannot be used; the game refuses to start. Carries every problem found.</summary>
public sealed class ContentException : Exception
{
    public IReadOnlyList<ContentProblem> problems { get; }

    public ContentException(IReadOnlyList<ContentProblem> problems)
        : base(Describe(problems))
    {
        this.problems = problems;
    }

    public ContentException(ContentProblem problem) : this(new[] { problem }) { }

    static string Describe(IReadOnlyList<ContentProblem> problems) =>
        problems.Count == 1
            ? "content problem: " + problems[0]
            : $"{problems.Count} content problems:\n  " + string.Join("\n  ", problems);
}
