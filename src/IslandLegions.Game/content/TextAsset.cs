namespace tumbark.managers;

/// <summary>A text file of the content, with the name it is reported under (its path inside content/).</summary>
public sealed class TextAsset
{
    public string name;
    public string text;

    public TextAsset(string name, string text)
    {
        this.name = name;
        this.text = text;
    }

    public override string ToString() => name;
}
