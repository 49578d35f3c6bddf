namespace OrvJson;

/// <summary>The kind texts of <see cref="JsonData"/> nodes.</summary>
public static class DataType
{
    /// <summary>A number.</summary>
    public const string NUMBER = "number";

    /// <summary>A text.</summary>
    public const string STRING = "string";

    /// <summary>A bool.</summary>
    public const string BOOL = "bool";

    /// <summary>An array.</summary>
    public const string ARRAY = "array";

    /// <summary>An object.</summary>
    public const string OBJECT = "object";

    /// <summary>Any other value.</summary>
    public const string OTHER = "other";
}
