using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;

namespace Ext.Monitor.UI;

/// <summary>The developer view of the UI event system: a box "EventSystem" at the top with a digest of its state.</summary>
public sealed class UIMonitor : Behaviour
{
    public const string ObjectName = "_UIMonitor";
    public const string EventSystemPath = "_App/EventSystem";

    private static UIMonitor? s_instance;

    internal EventSystem? eventSystem;
    internal string scratch = "";

    public static UIMonitor? Instance => s_instance;

    /// <summary>
    /// The watched event system as text: a "&lt;b&gt;Selected:&lt;/b&gt;" line with the selected object, then for each
    /// pointer its "&lt;b&gt;pointerEnter&lt;/b&gt;: ", pointerPress, lastPointerPress and pointerDrag lines.
    /// </summary>
    public static string Describe(EventSystem system)
    {
        var sb = new StringBuilder();
        sb.Append("<b>Selected:</b>").Append(Name(system.currentSelectedSceneObject)).Append('\n');
        foreach (int id in new[] { EventSystem.kMouseLeftId, EventSystem.kMouseRightId, EventSystem.kMouseMiddleId })
        {
            if (system.GetPointerEventData(id) is not { } data)
                continue;
            sb.Append("<b>pointerEnter</b>: ").Append(Name(data.pointerEnter)).Append('\n');
            sb.Append("<b>pointerPress</b>: ").Append(Name(data.pointerPress)).Append('\n');
            sb.Append("<b>lastPointerPress</b>: ").Append(Name(data.lastPress)).Append('\n');
            sb.Append("<b>pointerDrag</b>: ").Append(Name(data.pointerDrag)).Append('\n');
        }
        return sb.ToString();
    }

    private static string Name(SceneObject? obj) => EngineObject.IsAlive(obj) ? obj.name : "";

    public static void CreateInstance()
    {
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
            eventSystem = SceneObject.Find(EventSystemPath)?.GetComponent<EventSystem>();
    }

    private static readonly string[] PointerKeys = ["pointerEnter", "pointerPress", "lastPointerPress", "pointerDrag"];

    /// <summary>The digest of an event system's description: the Selected line, then the first pointer's four lines.</summary>
    public static string Digest(string description)
    {
        var sb = new StringBuilder();
        List<string> selected = Matches(description, "<b>Selected:</b>.*?");
        sb.Append(selected.Count > 0 ? selected[0] : "").Append('\n');
        var lists = PointerKeys.Select(k => Matches(description, "<b>" + k + "</b>: .*?")).ToList();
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
        MatchCollection found = Regex.Matches(text, head + "\r\n", RegexOptions.IgnoreCase);
        if (found.Count == 0)
            found = Regex.Matches(text, head + "\n", RegexOptions.IgnoreCase);
        return found.Select(m => m.Value.TrimEnd('\n').TrimEnd('\r')).ToList();
    }

    private void OnGUI()
    {
        if (eventSystem == null)
        {
            Client.App.DebugOverlayDrawing.DrawMonitor(null);
            return;
        }
        scratch = Digest(Describe(eventSystem));
        Client.App.DebugOverlayDrawing.DrawMonitor(scratch);
    }

    private void OnDestroy()
    {
        if (s_instance == this)
            s_instance = null;
    }

    internal static void ResetForTests() => s_instance = null;
}
