/*
 * Builds a short text digest of the UI event system for the debug overlay. CreateInstance makes
 * one monitor on an object that survives scene loads and has it look up the event system. OnGUI
 * then passes that object through Describe and Digest, and hands the result, or null when no event
 * system was found, to DrawMonitor.
 */
using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace Ext.Monitor.UI;

/// <summary>The developer view of the UI event system: a box "EventSystem" at the top with a digest of its state.</summary>
public sealed class UIMonitor : Behaviour
{
    public const string ObjectName = "_UIMonitor";
    public const string EventSystemPath = "_App/EventSystem";

    private static UIMonitor? s_instance;

    internal SceneObject? eventSystem;
    internal string scratch = "";

    public static UIMonitor? Instance => s_instance;

    /// <summary>Describes the watched event system as text; the UI framework installs it.</summary>
    public static Func<SceneObject, string> Describe { get; set; } = _ => "";

    public static void CreateInstance()
    {
        // A reference alone is not enough: a monitor that is no longer alive is replaced.
        if (s_instance != null && IsAlive(s_instance))
            return;
        var obj = new SceneObject(ObjectName);
        s_instance = obj.AddComponent<UIMonitor>();
        s_instance.FindEventSystem();
        DontDestroyOnLoad(obj);
    }

    internal void FindEventSystem()
    {
        if (eventSystem == null)
            eventSystem = SceneObject.Find(EventSystemPath);
    }

    private static readonly string[] PointerKeys = ["pointerEnter", "pointerPress", "lastPointerPress", "pointerDrag"];

    /// <summary>The digest of an event system's description: the Selected line, then the first pointer's four lines.</summary>
    public static string Digest(string description)
    {
        var sb = new StringBuilder();
        List<string> selected = Matches(description, "<b>Selected:</b>.*?");
        sb.Append(selected.Count > 0 ? selected[0] : "").Append('\n');
        var lists = PointerKeys.Select(k => Matches(description, "<b>" + k + "</b>: .*?")).ToList();
        // The smallest count decides: counts of 2, 2, 0, 2 give 0 and no pointer block, which
        // keeps list[0] below from failing.
        int pointers = lists.Min(l => l.Count);
        if (pointers >= 1)
        {
            sb.Append("Pointer:").Append(0).Append('\n');
            foreach (List<string> list in lists)
                sb.Append(list[0]).Append('\n');
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static List<string> Matches(string text, string head)
    {
        // The dot does not match a line feed, so a match stays on one line; a last line without a
        // line break is not found. Bare line feeds are tried only when no CRLF match exists.
        MatchCollection found = Regex.Matches(text, head + "\r\n", RegexOptions.IgnoreCase);
        if (found.Count == 0)
            found = Regex.Matches(text, head + "\n", RegexOptions.IgnoreCase);
        return found.Select(m => m.Value.TrimEnd('\n').TrimEnd('\r')).ToList();
    }

    private void OnGUI() => Client.App.DebugOverlayDrawing.DrawMonitor(eventSystem == null ? null : Digest(Describe(eventSystem)));

    private void OnDestroy()
    {
        // A monitor destroyed late must not clear the reference to its successor.
        if (s_instance == this)
            s_instance = null;
    }

    internal static void ResetForTests() => s_instance = null;
}
