namespace Client.Foundation;

/// <summary>The failure that abandons a whole JSON parse; the JSON components turn it into a null result.</summary>
public sealed class JsonParseException : Exception
{
    /// <summary>Creates the failure with its reason.</summary>
    public JsonParseException(string message) : base(message)
    {
    }
}
