using Client.Foundation;

namespace OrvJson;

/// <summary>Kind texts of host types.</summary>
public static class JsonTools
{
    /// <summary>The kind text ("number", "string", "bool", "array", "object" or "other") of a host type.</summary>
    public static string GetDataType(Type type) => JsonKinds.Of(type);
}
