namespace Skeleton;

/// <summary>A named event an animation can key, with the values it carries unless a key gives its own.</summary>
public sealed class EventData
{
    internal EventData(string name) => Name = name;

    public string Name { get; }

    public int Int { get; internal set; }

    public float Float { get; internal set; }

    public string String { get; internal set; } = "";
}
