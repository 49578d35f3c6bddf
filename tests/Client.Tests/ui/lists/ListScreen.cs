using Engine;
using Engine.UI;

namespace Client.Tests.UI.Lists;

/// <summary>
/// An 800x600 screen on the manual clock with a scroll view in its middle, a content object under it and an item
/// template under the content; engine log lines are collected in <see cref="Logs"/>.
/// </summary>
internal sealed class ListScreen : IDisposable
{
    private readonly Action<string, LogType> _sink;

    public ListScreen(bool horizontal, Vector2 view, Vector2 item)
    {
        _sink = EngineLog.Sink;
        EngineLog.Sink = (m, t) => Logs.Add(t + " " + m);
        var viewObject = new SceneObject("View", Screen.Root.transform);
        View = viewObject.AddComponent<RectTransform>();
        View.sizeDelta = view;
        Scroll = viewObject.AddComponent<ScrollRect>();
        Scroll.horizontal = horizontal;
        Scroll.vertical = !horizontal;
        var contentObject = new SceneObject("Content", View);
        Content = contentObject.AddComponent<RectTransform>();
        Content.sizeDelta = view;
        var templateObject = new SceneObject("Template", Content);
        Template = templateObject.AddComponent<RectTransform>();
        Template.sizeDelta = item;
    }

    public PointerScreen Screen { get; } = new();

    public RectTransform View { get; }

    public ScrollRect Scroll { get; }

    public RectTransform Content { get; }

    public RectTransform Template { get; }

    public List<string> Logs { get; } = [];

    public IEnumerable<string> Errors => Logs.Where(l => l.StartsWith("Error", StringComparison.Ordinal));

    public void Frame(double seconds = 1.0 / 60) => Screen.Frame(seconds);

    public void Dispose()
    {
        EngineLog.Sink = _sink;
        Screen.Dispose();
    }
}
