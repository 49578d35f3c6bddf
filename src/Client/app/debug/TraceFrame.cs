using Engine;

namespace Client.App;

/// <summary>
/// The on-screen error window: errors and exceptions of the log wait in a list and are shown one at a time in a red
/// window titled "错误" with the buttons "继续" (next) and "全部取消" (dismiss all); plain messages go to the overlay.
/// The list is capped: past <see cref="MaxPending"/> entries the oldest are dropped, so an error storm cannot grow it
/// without bound.
/// </summary>
public sealed class TraceFrame : Behaviour
{
    public const float WindowWidth = 550f;
    public const float WindowHeight = 400f;
    public const float TopOffset = 20f;

    /// <summary>The most errors kept waiting; past it the oldest are dropped.</summary>
    public const int MaxPending = 200;

    public static bool Shown = true;
    internal static readonly List<string> stack = [];

    internal Vector2 scrollPosition;
    internal Rect windowRect = new(0, 0, WindowWidth, WindowHeight);
    internal float createdAt;

    /// <summary>The pending error texts, oldest first.</summary>
    public static IReadOnlyList<string> Pending
    {
        get
        {
            lock (stack)
                return [.. stack];
        }
    }

    /// <summary>To be added to the log callbacks: keeps errors and exceptions, passes messages to the overlay.</summary>
    public static void LogCallback(string condition, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Exception)
        {
            lock (stack)
            {
                stack.Add(condition + "\n" + stackTrace);
                int excess = stack.Count - MaxPending;
                if (excess > 0)
                    stack.RemoveRange(0, excess);
            }
        }
        else if (type == LogType.Log)
        {
            DebugTool.Log(condition);
        }
    }

    /// <summary>"继续": shows the next error.</summary>
    internal static void Continue()
    {
        lock (stack)
        {
            if (stack.Count > 0)
                stack.RemoveAt(0);
        }
    }

    /// <summary>"全部取消": dismisses every error.</summary>
    internal static void CancelAll()
    {
        lock (stack)
            stack.Clear();
    }

    private void Awake() => createdAt = Time.realtimeSinceStartup;

    private void OnGUI()
    {
        if (!Shown || Pending.Count == 0)
            return;
        windowRect = DebugOverlayDrawing.DrawErrorWindow(windowRect, ref scrollPosition, Pending[0]);
    }

    internal static void ResetForTests()
    {
        Shown = true;
        CancelAll();
    }
}
