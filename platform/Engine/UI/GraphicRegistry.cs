namespace Engine.UI;

/// <summary>
/// The enabled graphics of each canvas, in the order they were enabled; the UI's raycasting looks up the graphics
/// under a canvas here.
/// </summary>
public static class GraphicRegistry
{
    private static readonly Dictionary<Canvas, IndexedSet<Graphic>> s_graphics = new(ReferenceEqualityComparer.Instance);
    private static readonly List<Graphic> s_empty = [];
    private static readonly List<Graphic> s_scratch = [];

    /// <summary>Changes whenever a graphic joins or leaves a canvas, so caches of the registry know to refresh.</summary>
    internal static int version;

    /// <summary>Records a graphic under its canvas.</summary>
    public static void RegisterGraphicForCanvas(Canvas? canvas, Graphic? graphic)
    {
        if (canvas is null || graphic is null)
            return;
        if (!s_graphics.TryGetValue(canvas, out IndexedSet<Graphic>? set))
        {
            set = new IndexedSet<Graphic>();
            s_graphics[canvas] = set;
        }
        set.AddUnique(graphic);
        version++;
    }

    /// <summary>Forgets a graphic under a canvas.</summary>
    public static void UnregisterGraphicForCanvas(Canvas? canvas, Graphic? graphic)
    {
        if (canvas is null || graphic is null)
            return;
        if (s_graphics.TryGetValue(canvas, out IndexedSet<Graphic>? set))
        {
            set.Remove(graphic);
            version++;
            if (set.Count == 0)
                s_graphics.Remove(canvas);
        }
    }

    /// <summary>The graphics of a canvas (a snapshot; empty when it has none).</summary>
    public static IList<Graphic> GetGraphicsForCanvas(Canvas? canvas)
    {
        if (canvas is null || !s_graphics.TryGetValue(canvas, out IndexedSet<Graphic>? set))
            return s_empty;
        var list = new List<Graphic>(set.Count);
        set.CopyTo(list);
        return list;
    }

    /// <summary>Fills a list with the graphics of a canvas without allocating a new list.</summary>
    public static void GetGraphicsForCanvas(Canvas? canvas, List<Graphic> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (canvas is not null && s_graphics.TryGetValue(canvas, out IndexedSet<Graphic>? set))
            set.CopyTo(results);
    }

    internal static void ResetForTests()
    {
        s_graphics.Clear();
        s_scratch.Clear();
    }
}
