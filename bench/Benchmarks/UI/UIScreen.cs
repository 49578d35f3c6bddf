using Engine;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// A 1280x720 overlay screen of about N raycast targets: a full-screen background and N / 50 row panels (sharing the
/// screen's height) of 25 cells, each cell an image with a smaller icon image on it (1 + N / 50 + N targets), with an
/// event system or without one.
/// </summary>
internal static class UIScreen
{
    public const int Columns = 25;

    /// <summary>The rows of a screen of <paramref name="n"/> targets.</summary>
    public static int Rows(int n) => n / (Columns * 2);

    /// <summary>The centre of the middle row's middle icon: the background, a row, a cell and an icon are under it.</summary>
    public static Vector2 PointerOverIcon(int n)
    {
        float h = 720f / Rows(n);
        return new Vector2(Columns / 2 * 51 + 8f, (Rows(n) / 2 + 0.5f) * h);
    }

    public static EventSystem? Build(InjectedInputSource source, int n, bool eventSystem = true)
    {
        EngineRuntime.ResetForTests();
        Screen.ReportSize(1280, 720);
        Engine.Input.source = source;
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<GraphicRaycaster>();
        Box(canvasObj.transform, "back", 0, 0, 1280, 720);
        int rows = Rows(n);
        float h = 720f / rows;
        for (int r = 0; r < rows; r++)
        {
            Image row = Box(canvasObj.transform, "row" + r, 0, r * h, 1280, h);
            for (int c = 0; c < Columns; c++)
            {
                Image cell = Box(row.transform, "cell", c * 51, h * 0.05f, 50, h * 0.9f);
                Box(cell.transform, "icon", 2, h * 0.15f, 12, h * 0.6f);
            }
        }
        EventSystem? es = eventSystem ? new SceneObject("EventSystem").AddComponent<EventSystem>() : null;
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
