namespace Client.Resources;

/// <summary>One file in a pack: its relative name and the range of its scrambled bytes.</summary>
public sealed class PackEntry
{
    public string Name { get; set; } = "";

    public long Offset { get; set; }

    public long Length { get; set; }
}
