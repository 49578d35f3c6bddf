namespace Client.App;

/// <summary>A second argument packet of the same shape as <see cref="ArgPack"/>.</summary>
public class ArgPackAlt
{
    private readonly object?[]? items;

    public ArgPackAlt(object?[]? items) => this.items = items;

    public static ArgPackAlt Create(object?[]? items) => new(items);

    /// <summary>The item at the index, or null without an array or past its end.</summary>
    public object? Get(int index) => items != null && index >= 0 && index < items.Length ? items[index] : null;

    public int Count => items?.Length ?? 0;
}
