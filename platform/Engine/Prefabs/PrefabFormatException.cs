namespace Engine;

/// <summary>Prefab data that cannot be read: malformed JSON, an unknown component type or a value of the wrong kind.</summary>
public sealed class PrefabFormatException : FormatException
{
    /// <summary>Creates the exception with a message that names the place in the data.</summary>
    public PrefabFormatException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
