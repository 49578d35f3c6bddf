using System.Collections;
using System.Globalization;
using System.Reflection;
using OrvJson;

namespace Client.Foundation;

/// <summary>
/// Loads every configuration table at start-up, a few hundred rows per frame with progress, keeps the rows as JSON
/// text and maps a row onto its record the first time it is asked for. A damaged table (short, a count beyond its
/// data, a repeated key) is stopped or its bad rows skipped with a logged error; loading always completes.
/// </summary>
public sealed class ConfMgr
{
    private const string ProgressText = "Loading resources, please wait!";
    private static ConfMgr? _instance;

    /// <summary>Row JSON by "{row type full name}_{row key}".</summary>
    public readonly Dictionary<string, string> _configDataJson = [];

    /// <summary>Parsed rows by row type full name, then row key (in order of first parse).</summary>
    public readonly Dictionary<string, Dictionary<string, ConfBase?>> _configData = [];

    /// <summary>Rows read per frame; positive.</summary>
    public int OneFrameParse = 300;

    private List<Type> _decodes = [];
    private int decodeCount;
    private int curDecodeIndex;
    private int curDataCount;
    private int curDataIndex;
    private ByteBuffer? _jsondata;
    private ConfBase? _curConfigObj;
    private bool _isAllComplete;
    private Action? _complete;

    /// <summary>The one manager, created on first use.</summary>
    public static ConfMgr Instance => _instance ??= new ConfMgr();

    /// <summary>Whether every table has been read.</summary>
    public bool IsAllComplete => _isAllComplete;

    /// <summary>Starts loading every row type of the program; <paramref name="complete"/> is called once at the end.</summary>
    public void Create(Action complete) => Create(complete, TypeScanner.FindSubclasses(typeof(ConfBase)));

    /// <summary>Starts loading the given row types, in this order, on the asset thread.</summary>
    public void Create(Action complete, IReadOnlyList<Type> rowTypes)
    {
        _complete = complete;
        _decodes = [.. rowTypes.Where(t => !t.IsAbstract && !t.ContainsGenericParameters)];
        decodeCount = _decodes.Count;
        curDecodeIndex = 0;
        _isAllComplete = false;
        resetConfigObj();
        var host = FoundationServices.AssetThread
            ?? throw new InvalidOperationException("No asset thread is installed to read the configuration tables");
        host.LoadFileFromAnsyc(parserConfig());
    }

    /// <summary>Empties the parsed rows and forgets the manager.</summary>
    public static void Release()
    {
        _instance?.Dispose();
        _instance = null;
    }

    /// <summary>Empties the parsed rows.</summary>
    public void Dispose() => _configData.Clear();

    /// <summary>The row of T under the key, parsed on first use; null when absent or when it does not map.</summary>
    public static T? Get<T>(string key) where T : ConfBase => Instance.Select<T>(key);

    /// <summary>The row of T under the id written in decimal.</summary>
    public static T? Get<T>(int id) where T : ConfBase => Instance.Select<T>(id.ToString(CultureInfo.InvariantCulture));

    /// <summary>The row of T under the key, parsed on first use (see <see cref="Get{T}(string)"/>).</summary>
    public T? Select<T>(string key) where T : ConfBase
    {
        var typeName = typeof(T).FullName!;
        if (!_configData.TryGetValue(typeName, out var rows))
        {
            rows = [];
            _configData[typeName] = rows;
        }

        if (!rows.ContainsKey(key))
        {
            var composite = typeName + "_" + key;
            if (!_configDataJson.TryGetValue(composite, out var json))
            {
                return null;
            }

            try
            {
                var root = Json.ToObject(json);
                rows[key] = root == null ? null : Json.GetT(typeof(T), root) as ConfBase;
                _configDataJson.Remove(composite);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                DebugLog(string.Format(CultureInfo.InvariantCulture, "数据模板[{0}]解析错误=>{1}。{2}", typeof(T), e.Message,
                    curDataIndex));
                return null;
            }
        }

        return rows[key] as T;
    }

    /// <summary>The already parsed row of T under the id, or null.</summary>
    public T? Select<T>(int id) where T : ConfBase => Parsed<T>(id.ToString(CultureInfo.InvariantCulture));

    /// <summary>Whether a parsed row of T exists under the id.</summary>
    public bool ContainsKey<T>(int id) where T : ConfBase => Parsed<T>(id.ToString(CultureInfo.InvariantCulture)) != null;

    /// <summary>Whether a parsed row of T exists under the key.</summary>
    public bool ContainsKey<T>(string key) where T : ConfBase => Parsed<T>(key) != null;

    /// <summary>All parsed rows of T, in the order they were first parsed.</summary>
    public List<T> Select<T>() where T : ConfBase =>
        _configData.TryGetValue(typeof(T).FullName!, out var rows) ? [.. rows.Values.OfType<T>()] : [];

    /// <summary>The parsed rows of T for which the predicate holds.</summary>
    public List<T> Select<T>(Func<T, bool> func) where T : ConfBase => [.. Select<T>().Where(func)];

    private T? Parsed<T>(string key) where T : ConfBase =>
        _configData.TryGetValue(typeof(T).FullName!, out var rows) && rows.TryGetValue(key, out var row) ? row as T : null;

    /// <summary>
    /// A new T whose public data members and properties are set from the same-named entries; a data member is left
    /// alone when its entry is an empty array.
    /// </summary>
    public static T Create<T>(IReadOnlyDictionary<string, object?> data) where T : new()
    {
        var record = new T();
        object boxed = record;
        foreach (var field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (data.TryGetValue(field.Name, out var value) && !(value is Array { Length: 0 }))
            {
                field.SetValue(boxed, Fit(value, field.FieldType));
            }
        }

        foreach (var property in typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.CanWrite && property.GetIndexParameters().Length == 0 && data.TryGetValue(property.Name, out var value))
            {
                property.SetValue(boxed, Fit(value, property.PropertyType));
            }
        }

        return (T)boxed;
    }

    private static object? Fit(object? value, Type type) =>
        value == null || type.IsInstanceOfType(value)
            ? value
            : Convert.ChangeType(value, Nullable.GetUnderlyingType(type) ?? type, CultureInfo.InvariantCulture);

    /// <summary>The table file of the record's type as text, or null when the file does not exist.</summary>
    public void getDataConfig(ConfBase config, Action<string?> callback)
    {
        var (local, relative) = PathsOf(config.GetType());
        var fs = FoundationServices.FileSystem;
        callback(fs != null && fs.FileExists(local, relative) ? fs.LoadFile(local, relative) : null);
    }

    /// <summary>The table file of T as the virtual file system returns it.</summary>
    public void getDataConfig<T>(Action<string?> callback) where T : ConfBase
    {
        var (local, relative) = PathsOf(typeof(T));
        callback(FoundationServices.FileSystem?.LoadFile(local, relative));
    }

    /// <summary>The local path and the relative name of a row type's table file.</summary>
    internal static (string Local, string Relative) PathsOf(Type rowType)
    {
        var fileName = rowType.Name + ".txt";
        var paths = FoundationServices.Paths;
        var relative = FileOps.CombinePath(paths.AbsConfigPath, fileName);
        if (FoundationServices.LowerCaseFileNames())
        {
            fileName = fileName.ToLowerInvariant();
            relative = relative.ToLowerInvariant();
        }

        return (FileOps.CombinePath(paths.ConfigPath, fileName), relative);
    }

    /// <summary>Opens the next table, or marks loading complete after the last one.</summary>
    private void resetConfigObj()
    {
        if (curDecodeIndex >= decodeCount)
        {
            _isAllComplete = true;
            return;
        }

        var type = _decodes[curDecodeIndex];
        _jsondata = null;
        curDataCount = 0;
        curDataIndex = 0;
        try
        {
            _curConfigObj = (ConfBase)Activator.CreateInstance(type)!;
            var (local, relative) = PathsOf(type);
            var fs = FoundationServices.FileSystem;
            if (fs != null && fs.FileExists(local, relative))
            {
                var bytes = fs.LoadBytes(local, relative);
                if (bytes != null)
                {
                    var buffer = new ByteBuffer(bytes);
                    curDataCount = buffer.ReadInt32();
                    _jsondata = buffer;
                }
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            FoundationLog.Error("Configuration table " + type.Name + " could not be opened: " + e.Message);
            _jsondata = null;
        }

        curDecodeIndex++;
    }

    /// <summary>The per-frame reader: opens a table or reads up to <see cref="OneFrameParse"/> rows each frame.</summary>
    private IEnumerator parserConfig()
    {
        yield return new Engine.WaitForEndOfFrame();
        while (true)
        {
            if (_jsondata == null)
            {
                resetConfigObj();
            }
            else
            {
                ReadBatch();
            }

            if (_isAllComplete)
            {
                var complete = _complete;
                _complete = null;
                complete?.Invoke();
                yield break;
            }

            yield return new Engine.WaitForEndOfFrame();
        }
    }

    private void ReadBatch()
    {
        var typeName = _decodes[curDecodeIndex - 1].FullName!;
        var buffer = _jsondata!;
        for (var n = 0; n < Math.Max(1, OneFrameParse); n++)
        {
            if (curDataIndex >= curDataCount)
            {
                resetConfigObj();
                return;
            }

            var key = buffer.ReadString();
            var row = buffer.ReadString();
            if (buffer.Length == 0)
            {
                FoundationLog.Error("Configuration table " + _decodes[curDecodeIndex - 1].Name + " ends after " + curDataIndex
                    + " of " + curDataCount + " rows");
                resetConfigObj();
                return;
            }

            if (!_configDataJson.TryAdd(typeName + "_" + key, row))
            {
                FoundationLog.Error("Configuration table " + _decodes[curDecodeIndex - 1].Name + " repeats the key \"" + key
                    + "\"; the first row is kept");
            }

            curDataIndex++;
            ReportProgress();
            if (curDataIndex == curDataCount)
            {
                resetConfigObj();
                return;
            }
        }
    }

    private void ReportProgress()
    {
        float t = curDecodeIndex;
        float total = decodeCount;
        var fraction = ((t - 1) / total) + (1 / total * (curDataIndex / (float)curDataCount));
        FoundationServices.Reports?.Report(2, fraction, ProgressText);
    }

    private static void DebugLog(string line)
    {
        if (FoundationServices.DebugTool is { } tool)
        {
            tool.Log(line);
        }
        else
        {
            FoundationLog.Error(line);
        }
    }
}
