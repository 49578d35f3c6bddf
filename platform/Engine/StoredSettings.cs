using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Small values (whole numbers, decimals, texts) kept by key across runs in a file of the persistent data folder.
/// </summary>
/// <remarks>
/// <para>Values live in memory; the file "StoredSettings.json" in <see cref="Application.persistentDataPath"/> is
/// read on first use and written by <see cref="Save"/> (and when the application quits). Every member is
/// thread-safe.</para>
/// <para>The file is UTF-8 JSON, culture-invariant, keys in ordinal order:
/// <c>{"format":1,"values":[{"key":"volume","type":"float","value":0.5}, ...]}</c> where "type" is "int", "float" or
/// "string". Floats are JSON numbers, or the strings "NaN", "Infinity" and "-Infinity".</para>
/// <para>A save writes "StoredSettings.json.tmp" and renames it over the file, so a torn write leaves the previous
/// file whole; a stale temporary file is never read. A file that cannot be parsed is renamed with the suffix
/// ".corrupt" (plus a number when taken), logged, and the settings start empty. A file that cannot be read or set
/// aside is never overwritten during that run.</para>
/// </remarks>
public static class StoredSettings
{
    /// <summary>Name of the settings file in the persistent data folder.</summary>
    public const string FileName = "StoredSettings.json";

    const int FormatVersion = 1;

    static readonly object s_gate = new();
    static readonly Dictionary<string, Entry> s_values = new(StringComparer.Ordinal);
    static bool s_loaded;
    static bool s_dirty;
    static bool s_fileUnusable;
    static string? s_filePath;

    enum Kind { Int, Float, String }

    readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    /// <summary>The whole number stored under the key, or the default when the key holds none.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (s_gate)
            return Find(key) is { Kind: Kind.Int } entry ? entry.Int : defaultValue;
    }

    /// <summary>The decimal number stored under the key, or the default when the key holds none.</summary>
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (s_gate)
            return Find(key) is { Kind: Kind.Float } entry ? entry.Float : defaultValue;
    }

    /// <summary>The text stored under the key, or the default when the key holds none.</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        lock (s_gate)
            return Find(key) is { Kind: Kind.String } entry ? entry.Text! : defaultValue;
    }

    /// <summary>Stores a whole number under the key, replacing any value of any type.</summary>
    public static void SetInt(string key, int value) => Store(key, new Entry(Kind.Int, value, 0f, null));

    /// <summary>Stores a decimal number under the key, replacing any value of any type.</summary>
    public static void SetFloat(string key, float value) => Store(key, new Entry(Kind.Float, 0, value, null));

    /// <summary>Stores a text under the key (null is stored as the empty text), replacing any value of any type.</summary>
    public static void SetString(string key, string? value) => Store(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    /// <summary>True when a value of any type is stored under the key.</summary>
    public static bool HasKey(string key)
    {
        lock (s_gate)
            return Find(key) != null;
    }

    /// <summary>Removes the key and its value.</summary>
    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_gate)
        {
            EnsureLoaded();
            if (s_values.Remove(key))
                s_dirty = true;
        }
    }

    /// <summary>Removes every key and value.</summary>
    public static void DeleteAll()
    {
        lock (s_gate)
        {
            EnsureLoaded();
            if (s_values.Count > 0)
                s_dirty = true;
            s_values.Clear();
        }
    }

    /// <summary>
    /// Writes the values to the file when they changed since the last load or save. A failure is logged and the
    /// values stay in memory, to be written by the next save.
    /// </summary>
    public static void Save()
    {
        lock (s_gate)
        {
            if (!s_loaded || !s_dirty)
                return;
            var path = s_filePath!;
            if (s_fileUnusable)
            {
                EngineLog.LogError($"Stored settings not saved: \"{path}\" could not be read or set aside and is kept");
                return;
            }

            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                AtomicFile.WriteAllBytes(path, Serialize(), path + ".tmp");
                s_dirty = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                EngineLog.LogError($"Stored settings could not be saved to \"{path}\": {ex.Message}");
            }
        }
    }

    /// <summary>Drops the values in memory and forgets the file, so the next use reads it again.</summary>
    internal static void ResetForTests()
    {
        lock (s_gate)
        {
            s_values.Clear();
            s_loaded = false;
            s_dirty = false;
            s_fileUnusable = false;
            s_filePath = null;
        }
    }

    static Entry? Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return s_values.TryGetValue(key, out var entry) ? entry : null;
    }

    static void Store(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_gate)
        {
            EnsureLoaded();
            s_values[key] = entry;
            s_dirty = true;
        }
    }

    static void EnsureLoaded()
    {
        if (s_loaded)
            return;
        s_loaded = true;
        s_filePath = Path.Combine(Application.persistentDataPath, FileName);
        Load(s_filePath);
    }

    static void Load(string path)
    {
        byte[] data;
        try
        {
            if (!File.Exists(path))
                return;
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            s_fileUnusable = true;
            EngineLog.LogError($"Stored settings could not be read from \"{path}\": {ex.Message}");
            return;
        }

        try
        {
            foreach (var (key, entry) in Parse(data))
                s_values[key] = entry;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException
                                       or KeyNotFoundException or ArgumentException)
        {
            s_values.Clear();
            SetAside(path, ex.Message);
        }
    }

    static void SetAside(string path, string reason)
    {
        var aside = path + ".corrupt";
        for (var n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + ".corrupt" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            EngineLog.LogError($"Stored settings file \"{path}\" could not be parsed ({reason}); set aside as \"{aside}\"");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            s_fileUnusable = true;
            EngineLog.LogError(
                $"Stored settings file \"{path}\" could not be parsed ({reason}) nor set aside ({ex.Message}); it is kept");
        }
    }

    static List<(string Key, Entry Entry)> Parse(byte[] data)
    {
        using var document = JsonDocument.Parse(data);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("the top level is not an object");
        if (!root.TryGetProperty("format", out var format) || format.GetInt32() != FormatVersion)
            throw new FormatException("unknown format");
        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Array)
            throw new FormatException("no list of values");

        var result = new List<(string, Entry)>();
        foreach (var item in values.EnumerateArray())
        {
            var key = item.GetProperty("key").GetString() ?? throw new FormatException("a key is null");
            var value = item.GetProperty("value");
            var entry = item.GetProperty("type").GetString() switch
            {
                "int" => new Entry(Kind.Int, value.GetInt32(), 0f, null),
                "float" => new Entry(Kind.Float, 0, ReadFloat(value), null),
                "string" => new Entry(Kind.String, 0, 0f,
                    value.GetString() ?? throw new FormatException("a text value is null")),
                var other => throw new FormatException($"unknown value type \"{other}\""),
            };
            result.Add((key, entry));
        }
        return result;
    }

    static float ReadFloat(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Number)
            return value.GetSingle();
        return value.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => throw new FormatException("a float value is not a number"),
        };
    }

    static byte[] Serialize()
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", FormatVersion);
            writer.WriteStartArray("values");
            foreach (var key in s_values.Keys.Order(StringComparer.Ordinal))
            {
                var entry = s_values[key];
                writer.WriteStartObject();
                writer.WriteString("key", key);
                switch (entry.Kind)
                {
                    case Kind.Int:
                        writer.WriteString("type", "int");
                        writer.WriteNumber("value", entry.Int);
                        break;
                    case Kind.Float:
                        writer.WriteString("type", "float");
                        if (float.IsFinite(entry.Float))
                            writer.WriteNumber("value", entry.Float);
                        else
                            writer.WriteString("value", float.IsNaN(entry.Float) ? "NaN"
                                : entry.Float > 0 ? "Infinity" : "-Infinity");
                        break;
                    default:
                        writer.WriteString("type", "string");
                        writer.WriteString("value", entry.Text);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
