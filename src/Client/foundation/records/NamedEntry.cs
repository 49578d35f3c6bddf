namespace Client.Foundation;

/// <summary>One name of a bundle load request, copied on assignment.</summary>
public struct NamedEntry
{
    /// <summary>The name; null until set.</summary>
    public string? Name { get; set; }
}
