namespace Client.App;

/// <summary>An argument packet over an array of values of any type.</summary>
public class ArgPack
{
    private readonly object?[]? items;

    public ArgPack(object?[]? items) => this.items = items;

    public static ArgPack Create(object?[]? items) => new(items);

    /// <summary>The item at the index, or null without an array or past its end.</summary>
    public object? Get(int index) => items != null && index >= 0 && index < items.Length ? items[index] : null;

    public int Count => items?.Length ?? 0;
}
