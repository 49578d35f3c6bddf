using Client.Foundation;

namespace OrvJson;

/// <summary>
/// The game's JSON reader and writer: JSON text to and from plain values, <see cref="JsonData"/> trees and typed
/// records. A failed parse gives null and logs nothing; an error while mapping a parsed tree onto a record reaches
/// the caller.
/// </summary>
public static class Json
{
    /// <summary>The reader; one instance per parse.</summary>
    public sealed class Parser : JsonTextParser<JsonData>
    {
        private Parser(string jsonString) : base(jsonString)
        {
        }
    }

    /// <summary>The writer; one instance per serialisation.</summary>
    public sealed class Serializer : JsonTextWriter<JsonData>
    {
        private Serializer()
        {
        }
    }

    /// <summary>The JSON text of a plain value, list, dictionary or record.</summary>
    public static string Serialize(object? obj, bool isUnicode = false) => Serializer.Serialize(obj, isUnicode);

    /// <summary>The JSON text of a data tree.</summary>
    public static string ToJson(JsonData obj, bool isUnicode = false) => Serializer.SerializeJd(obj, isUnicode);

    /// <summary>The plain value tree of the text, or null when it does not parse.</summary>
    public static object? Deserialize(string str)
    {
        try
        {
            return Parser.Parse(str);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>The data tree of the text, or null when it does not parse.</summary>
    public static JsonData? ToObject(string str)
    {
        try
        {
            return Parser.ParseJd(str);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>A new T filled from the text; null when the text does not parse or maps onto nothing.</summary>
    public static T? ToObject<T>(string str)
    {
        var root = ToObject(str);
        // A value type the mapping cannot fill (a short, an empty structure) gives its default, not a failed unboxing.
        return root != null && JsonMapper<JsonData>.GetT(typeof(T), root) is T value ? value : default;
    }

    /// <summary>The node mapped onto a value of the type, or null.</summary>
    public static object? GetT(Type type, JsonData jd) => JsonMapper<JsonData>.GetT(type, jd);

    /// <summary>A record filled from the node, or null.</summary>
    public static object? GetObjT(Type type, JsonData jd) => JsonMapper<JsonData>.GetObjT(type, jd);
}
