using System.Text;

namespace tumbark.managers;

/// <summary>One fault in the content: the file, and as much of the place as is known.</summary>
public sealed class ContentProblem
{
    /// <summary>Path inside content/, e.g. "tables/levels.json".</summary>
    public string file;
    /// <summary>1-based line, or 0 when unknown.</summary>
    public int line;
    /// <summary>1-based character position in the line, or 0.</summary>
    public int position;
    /// <summary>0-based row of a table, or -1.</summary>
    public int row = -1;
    /// <summary>The key concerned, or null.</summary>
    public string field;
    public string message;

    public ContentProblem(string file, string message, int line = 0, int row = -1, string field = null, int position = 0)
    {
        this.file = file;
        this.message = message;
        this.line = line;
        this.row = row;
        this.field = field;
        this.position = position;
    }

    /// <summary>"tables/levels.json:14:3: row 2, Module_4: …"</summary>
    public override string ToString()
    {
        var sb = new StringBuilder(file ?? "content");
        if (line > 0) sb.Append(':').Append(line);
        if (line > 0 && position > 0) sb.Append(':').Append(position);
        sb.Append(": ");
        if (row >= 0) sb.Append("row ").Append(row);
        if (field != null) sb.Append(row >= 0 ? ", " : "").Append(field);
        if (row >= 0 || field != null) sb.Append(": ");
        sb.Append(message);
        return sb.ToString();
    }
}
