namespace tumbark.managers;

/// <summary>The rows of one table file, with the line each row starts on.</summary>
public sealed class ContentTable<T>
{
    public TextAsset asset;
    public List<T> rows;
    /// <summary>1-based line of each row's opening brace.</summary>
    public List<int> lines;

    public string file => asset?.name;
    public int LineOf(int row) => row >= 0 && row < lines.Count ? lines[row] : 0;
}
