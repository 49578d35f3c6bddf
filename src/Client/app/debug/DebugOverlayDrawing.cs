using Engine;

namespace Client.App;

/// <summary>How the overlays draw with the engine's immediate-mode GUI.</summary>
internal static class DebugOverlayDrawing
{
    internal static readonly Color Green = new(0f, 1f, 0f, 1f);
    internal static readonly Color Red = new(1f, 0f, 0f, 1f);

    public const string ErrorTitle = "错误";
    public const string ContinueText = "继续";
    public const string CancelAllText = "全部取消";

    /// <summary>The overlay's lines in green, one label each, oldest first.</summary>
    public static void DrawLines(IReadOnlyList<string> lines)
    {
        GUI.color = Green;
        foreach (string line in lines)
            GUILayout.Label(line);
    }

    /// <summary>The "EventSystem" box at the top middle of the screen, with the digest in green when an event system is watched.</summary>
    public static void DrawMonitor(string? digest)
    {
        int left = Screen.width / 2 - 150;
        GUI.Box(new Rect(left, 0, 300, 150), "EventSystem");
        if (digest == null)
            return;
        GUI.color = Green;
        GUI.Label(new Rect(left, 20, 300, 150), digest);
    }

    /// <summary>
    /// The red error window showing one error in a scrolling text area, with "继续" (next) and "全部取消" (dismiss all);
    /// gives back the window's rect and keeps the scroll position.
    /// </summary>
    public static Rect DrawErrorWindow(Rect windowRect, ref Vector2 scroll, string text)
    {
        GUI.backgroundColor = Red;
        Vector2 position = scroll;
        Rect result = GUI.Window(0, windowRect, _ =>
        {
            float screenHeight = Screen.height;
            GUILayout.BeginVertical();
            position = GUI.BeginScrollView(new Rect(15, 20, TraceFrame.WindowWidth - 30, 340), position,
                new Rect(0, 0, TraceFrame.WindowWidth - 30, screenHeight), false, true);
            GUI.TextArea(new Rect(15, 20, TraceFrame.WindowWidth - 40, screenHeight), text);
            GUI.EndScrollView();
            GUILayout.BeginHorizontal();
            if (GUI.Button(new Rect(440, 364, 100, 30), ContinueText))
                TraceFrame.Continue();
            if (GUI.Button(new Rect(330, 364, 100, 30), CancelAllText))
                TraceFrame.CancelAll();
            GUILayout.EndHorizontal();
            GUILayout.EndVertical();
        }, ErrorTitle);
        scroll = position;
        return result;
    }
}
