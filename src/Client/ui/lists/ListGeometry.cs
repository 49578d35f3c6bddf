using System.Globalization;
using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>
/// What the recycling lists share: the world rectangle of a rect under a scaled canvas, the corner visibility test,
/// item numbers read back from item names, and how many one-row steps a scroll offset asks for.
/// </summary>
internal static class ListGeometry
{
    /// <summary>Steps beyond this in one frame are not taken (a runaway offset would otherwise overflow the rows).</summary>
    private const long MaxSteps = 100_000_000;

    /// <summary>The x scale of the nearest canvas on the object or above it, or 1 without one.</summary>
    public static float CanvasScale(Component c)
    {
        Canvas? canvas = c.GetComponentInParent<Canvas>();
        return canvas is null ? 1f : canvas.transform.localScale.x;
    }

    /// <summary>World position minus the scaled pivot share of the size; the size scaled.</summary>
    public static Rect WorldRect(RectTransform rt, float canvasScale)
    {
        Vector3 p = rt.position;
        Vector2 size = rt.sizeDelta;
        Vector2 pivot = rt.pivot;
        return new Rect(p.x - canvasScale * pivot.x * size.x, p.y - canvasScale * pivot.y * size.y,
            size.x * canvasScale, size.y * canvasScale);
    }

    /// <summary>True when one of the item's four corners lies in the view (left and bottom edges inclusive).</summary>
    public static bool CornerInside(Rect item, Rect view) =>
        Inside(item.xMin, item.yMin, view) || Inside(item.xMax, item.yMin, view)
        || Inside(item.xMax, item.yMax, view) || Inside(item.xMin, item.yMax, view);

    private static bool Inside(float x, float y, Rect view) =>
        view.xMin <= x && x < view.xMax && view.yMin <= y && y < view.yMax;

    /// <summary>The item number its name carries ("0", "7", ...); -1 when a name is not a number.</summary>
    public static int ItemIndex(SceneObject item) =>
        int.TryParse(item.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) ? index : -1;

    /// <summary>Anchors and pivots a rect at its top-left corner.</summary>
    public static void AnchorTopLeft(RectTransform rt)
    {
        var topLeft = new Vector2(0f, 1f);
        rt.anchorMin = topLeft;
        rt.anchorMax = topLeft;
        rt.pivot = topLeft;
    }

    /// <summary>
    /// How many forward steps the rule "while offset − front &lt; −2 × stride, front −= stride" takes: found at once
    /// rather than by looping, so a far jump costs nothing here. The stride must be positive.
    /// </summary>
    public static int ForwardSteps(double offset, double front, double stride)
    {
        bool Go(long k) => offset - (front - k * stride) < -2 * stride;
        double guess = Math.Ceiling((front - offset - 2 * stride) / stride);
        long k = double.IsFinite(guess) ? (long)Math.Clamp(guess, 0, MaxSteps) : 0;
        while (k > 0 && !Go(k - 1))
            k--;
        while (k < MaxSteps && Go(k))
            k++;
        return (int)k;
    }

    /// <summary>
    /// How many backward steps the rule "while offset − front &gt; 0, front += stride" takes; with
    /// <paramref name="rounded"/> both sides are rounded half to even first. The stride must be positive.
    /// </summary>
    public static int BackwardSteps(double offset, double front, double stride, bool rounded)
    {
        double o = rounded ? Math.Round(offset) : offset;
        bool Go(long k)
        {
            double f = front + k * stride;
            return o - (rounded ? Math.Round(f) : f) > 0;
        }
        double guess = Math.Floor((o - front) / stride);
        long k = double.IsFinite(guess) ? (long)Math.Clamp(guess, 0, MaxSteps) : 0;
        while (k > 0 && !Go(k - 1))
            k--;
        while (k < MaxSteps && Go(k))
            k++;
        return (int)k;
    }

    /// <summary>Moves the first <paramref name="count"/> entries (mod the length) to the end, keeping their order.</summary>
    public static void RotateForward<T>(List<T> list, long count)
    {
        int n = list.Count;
        if (n < 2)
            return;
        int r = (int)(count % n);
        for (int i = 0; i < r; i++)
        {
            T first = list[0];
            list.RemoveAt(0);
            list.Add(first);
        }
    }

    /// <summary>Moves the last <paramref name="count"/> entries (mod the length) to the front, keeping their order.</summary>
    public static void RotateBackward<T>(List<T> list, long count)
    {
        int n = list.Count;
        if (n < 2)
            return;
        int r = (int)(count % n);
        for (int i = 0; i < r; i++)
        {
            T last = list[n - 1];
            list.RemoveAt(n - 1);
            list.Insert(0, last);
        }
    }
}
