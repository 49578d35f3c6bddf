namespace Client.Foundation;

/// <summary>
/// The launcher's JSON reader and writer, the twin of <c>OrvJson.Json</c> with the same grammar and output. A failed
/// parse gives null and writes the failure to the engine's error log.
/// </summary>
public static class LauncherJson
{
    /// <summary>The reader; one instance per parse.</summary>
    public sealed class Parser : JsonTextParser<LauncherJsonNode>
    {
        private Parser(string jsonString) : base(jsonString)
        {
        }
    }

    /// <summary>The writer; one instance per serialisation.</summary>
    public sealed class Serializer : JsonTextWriter<LauncherJsonNode>
    {
        private Serializer()
        {
        }
    }

    /// <summary>The kind text of a host type.</summary>
    public static string JsonKindOf(Type type) => JsonKinds.Of(type);

    /// <summary>The JSON text of a plain value, list, dictionary or record.</summary>
    public static string Serialize(object? obj, bool isUnicode = false) => Serializer.Serialize(obj, isUnicode);

    /// <summary>The JSON text of a node tree.</summary>
    public static string ToJson(LauncherJsonNode obj, bool isUnicode = false) => Serializer.SerializeJd(obj, isUnicode);

    /// <summary>The plain value tree of the text, or null (and an error-log line) when it does not parse.</summary>
    public static object? Deserialize(string str)
    {
        try
        {
            return Parser.Parse(str);
        }
        catch (Exception e)
        {
            FoundationLog.Error(e.ToString());
            return null;
        }
    }

    /// <summary>The node tree of the text, or null (and an error-log line) when it does not parse.</summary>
    public static LauncherJsonNode? ToObject(string str)
    {
        try
        {
            return Parser.ParseJd(str);
        }
        catch (Exception e)
        {
            FoundationLog.Error(e.ToString());
            return null;
        }
    }

    /// <summary>A new T filled from the text; null when the text does not parse or maps onto nothing.</summary>
    public static T? ToObject<T>(string str)
    {
        var root = ToObject(str);
        // A value type the mapping cannot fill (a short, an empty structure) gives its default, not a failed unboxing.
        return root != null && JsonMapper<LauncherJsonNode>.GetT(typeof(T), root) is T value ? value : default;
    }

    /// <summary>The node mapped onto a value of the type, or null.</summary>
    public static object? GetT(Type type, LauncherJsonNode jd) => JsonMapper<LauncherJsonNode>.GetT(type, jd);

    /// <summary>A record filled from the node, or null.</summary>
    public static object? GetObjT(Type type, LauncherJsonNode jd) => JsonMapper<LauncherJsonNode>.GetObjT(type, jd);
}
