namespace Client.Foundation;

/// <summary>A node of either JSON component's tree, whatever its node class: what scalar content may never be.</summary>
internal interface IJsonNode
{
    /// <summary>The node's scalar content.</summary>
    object? Content { get; }
}
