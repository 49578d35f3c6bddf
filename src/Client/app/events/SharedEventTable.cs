/*
 * Lets callers without a dispatcher share listeners through static methods, which forward to one
 * instance created on first use.
 */
namespace OrvEvent;

/// <summary>A static holder of one shared listener table.</summary>
public sealed class SharedEventTable
{
    private static SharedEventTable? s_instance;

    public EventListenerTable Table { get; } = new();

    public static SharedEventTable Instance => s_instance ??= new SharedEventTable();

    /// <summary>
    /// Builds the instance ahead of use; when one exists it is kept with its listeners.
    /// </summary>
    public static void Create() => s_instance ??= new SharedEventTable();

    public static void AddListener(string name, AppEventHandler handler) => Instance.Table.AddListener(name, handler);

    public static void RemoveListener(string name, AppEventHandler handler) => Instance.Table.RemoveListener(name, handler);

    public static void Remove(string name) => Instance.Table.Remove(name);

    public static void Dispatch(string name, params object?[]? args) => Instance.Table.Dispatch(name, args);

    /// <summary>
    /// The next use starts with an empty table, but calls already queued still run.
    /// </summary>
    internal static void ResetForTests() => s_instance = null;
}
