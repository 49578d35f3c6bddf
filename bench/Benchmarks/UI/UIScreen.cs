using Engine;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// A 1280x720 overlay screen of 2,041 widgets: a full-screen background and 40 row panels of 25 cells, each cell an
/// image with a smaller icon image on it (1 + 40 + 40 x 25 x 2 raycast targets), with an event system.
/// </summary>
internal static class UIScreen
{
    public const int Rows = 40;
    public const int Columns = 25;

    public static EventSystem Build(InjectedInputSource source)
    {
        EngineRuntime.ResetForTests();
        Screen.ReportSize(1280, 720);
        Engine.Input.source = source;
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<GraphicRaycaster>();
        Box(canvasObj.transform, "back", 0, 0, 1280, 720);
        for (int r = 0; r < Rows; r++)
        {
            Image row = Box(canvasObj.transform, "row" + r, 0, r * 18, 1280, 18);
            for (int c = 0; c < Columns; c++)
            {
                Image cell = Box(row.transform, "cell", c * 51, 1, 50, 16);
                Box(cell.transform, "icon", 2, 2, 12, 12);
            }
        }
        var es = new SceneObject("EventSystem").AddComponent<EventSystem>();
        Canvas.ForceUpdateCanvases();
        return es;
    }

    static Image Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.zero;
        rt.pivot = Vector2.zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return obj.AddComponent<Image>();
    }
}
