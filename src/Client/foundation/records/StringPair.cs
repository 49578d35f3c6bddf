namespace Client.Foundation;

/// <summary>Two texts: a model name and the name its loaded object gets.</summary>
public class StringPair
{
    public string? modelName;
    public string? name;
}
