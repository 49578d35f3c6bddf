namespace Engine;

/// <summary>Services of the GUI that are not controls: the system clipboard.</summary>
public static class GUIUtility
{
    static string s_buffer = "";

    /// <summary>
    /// The system clipboard's text. In the window it is the desktop's clipboard; without a window (and when the
    /// desktop's clipboard cannot be read) a buffer of the process, so copy and paste still pair up.
    /// </summary>
    public static string systemCopyBuffer
    {
        get
        {
            if (clipboard is { } c)
            {
                try
                {
                    return c.Get() ?? "";
                }
                catch (Exception e)
                {
                    EngineLog.LogWarning("The clipboard could not be read: " + e.Message);
                }
            }
            return s_buffer;
        }
        set
        {
            s_buffer = value ?? "";
            if (clipboard is { } c)
            {
                try
                {
                    c.Set(s_buffer);
                }
                catch (Exception e)
                {
                    EngineLog.LogWarning("The clipboard could not be written: " + e.Message);
                }
            }
        }
    }

    /// <summary>The desktop's clipboard, set by the window while it is open; null uses the process buffer.</summary>
    internal static (Func<string?> Get, Action<string> Set)? clipboard { get; set; }
}
