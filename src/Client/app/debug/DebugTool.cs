using System.Globalization;
using Engine;

namespace Client.App;

/// <summary>
/// The developer log overlay on the object "Debug": the last 21 lines written to it, drawn in green over the game on
/// every GUI pass while shown.
/// </summary>
public sealed class DebugTool : Behaviour
{
    public const string ObjectName = "Debug";
    public const int MaxLines = 20;

    private static readonly List<string> s_lines = [];
    private static DebugTool? s_instance;
    private static bool s_shown = true;
    private static bool s_debugRaycast;

    public static DebugTool? Instance => s_instance;

    public static bool Shown => s_shown;

    /// <summary>The lines held, oldest first.</summary>
    public static IReadOnlyList<string> Lines
    {
        get
        {
            lock (s_lines)
                return [.. s_lines];
        }
    }

    /// <summary>Whether raycasts are traced; set only while the app is playing, and setting true creates the overlay.</summary>
    public static bool debugRaycast
    {
        get => s_debugRaycast;
        set
        {
            if (!Application.isPlaying)
                return;
            s_debugRaycast = value;
            if (value)
                CreateInstance();
        }
    }

    /// <summary>Creates the overlay's object when there is none, kept across scene changes.</summary>
    public static void CreateInstance()
    {
        if (s_instance != null && IsAlive(s_instance))
            return;
        var obj = new SceneObject(ObjectName);
        s_instance = obj.AddComponent<DebugTool>();
        DontDestroyOnLoad(obj);
    }

    public static void SetDebug(bool shown) => s_shown = shown;

    public static void hideAndShow() => s_shown = !s_shown;

    /// <summary>Appends a line; with more than 20 held the oldest goes first, so at most 21 are kept.</summary>
    public static void LogString(string line)
    {
        lock (s_lines)
        {
            if (s_lines.Count > MaxLines)
                s_lines.RemoveAt(0);
            s_lines.Add(line);
        }
    }

    /// <summary>Appends the values' texts joined by ", " as one line.</summary>
    public static void Log(params object?[] values) =>
        LogString(string.Join(", ", values.Select(v => v switch
        {
            null => "",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => v.ToString(),
        })));

    public static void Clear()
    {
        lock (s_lines)
            s_lines.Clear();
    }

    /// <summary>Draws the bounds' x-y rectangle as four debug lines at the depth of its centre.</summary>
    public static void DrawBounds(Bounds bounds)
    {
        float z = bounds.center.z;
        var a = new Vector3(bounds.min.x, bounds.min.y, z);
        var b = new Vector3(bounds.max.x, bounds.min.y, z);
        var c = new Vector3(bounds.min.x, bounds.max.y, z);
        var d = new Vector3(bounds.max.x, bounds.max.y, z);
        DebugDraw.DrawLine(a, b);
        DebugDraw.DrawLine(a, c);
        DebugDraw.DrawLine(b, d);
        DebugDraw.DrawLine(c, d);
    }

    private void OnGUI()
    {
        if (!s_shown)
            return;
        DebugOverlayDrawing.DrawLines(Lines);
    }

    private void OnDestroy()
    {
        if (s_instance == this)
            s_instance = null;
    }

    internal static void ResetForTests()
    {
        s_instance = null;
        s_shown = true;
        s_debugRaycast = false;
        Clear();
    }
}
