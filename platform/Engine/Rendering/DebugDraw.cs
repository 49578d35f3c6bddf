using Engine.Rendering;

namespace Engine;

/// <summary>
/// Lines in the world for developers: each is kept for its duration (a duration of 0 for the next frame drawn) and
/// drawn over the frame through the main camera, one pixel wide.
/// </summary>
public static class DebugDraw
{
    private readonly record struct Line(Vector3 Start, Vector3 End, Color Color, float Until);

    private const int MaxLines = 4096;

    private static readonly List<Line> s_lines = [];
    private static Texture2D? s_white;

    /// <summary>The lines waiting to be drawn, with their colours.</summary>
    public static IReadOnlyList<(Vector3 start, Vector3 end, Color color)> Lines => s_lines.Select(l => (l.Start, l.End, l.Color)).ToList();

    /// <summary>Adds a line from start to end in world space, shown for <paramref name="duration"/> seconds of game time.</summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f)
    {
        if (s_lines.Count >= MaxLines)
            s_lines.RemoveAt(0);
        s_lines.Add(new Line(start, end, color, Time.time + Math.Max(0f, duration)));
    }

    /// <summary>Adds a white line for one frame.</summary>
    public static void DrawLine(Vector3 start, Vector3 end) => DrawLine(start, end, Color.white);

    /// <summary>Draws the kept lines through the main camera, then forgets those whose time is over.</summary>
    internal static void DrawLines(IRenderBackend backend)
    {
        if (s_lines.Count == 0)
            return;
        Camera? camera = Camera.main;
        if (camera != null)
        {
            s_white ??= WhitePixel();
            foreach (Line line in s_lines)
            {
                Vector3 a = camera.WorldToScreenPoint(line.Start), b = camera.WorldToScreenPoint(line.End);
                if (a.z <= 0f || b.z <= 0f)
                    continue;
                float x0 = a.x, y0 = Screen.height - a.y, x1 = b.x, y1 = Screen.height - b.y;
                float length = MathF.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));
                if (length <= 0f)
                    continue;
                float angle = MathF.Atan2(y1 - y0, x1 - x0) * Mathf.Rad2Deg;
                backend.DrawTexture(s_white, new Rect(0f, 0f, 1f, 1f), new Rect(x0, y0 - 0.5f, length, 1f), line.Color, new Vector2(0f, 0.5f), angle);
            }
        }
        // A plain loop: a lambda capturing the time would allocate on every frame, lines or not.
        float now = Time.time;
        int kept = 0;
        for (int i = 0; i < s_lines.Count; i++)
        {
            if (s_lines[i].Until > now)
                s_lines[kept++] = s_lines[i];
        }
        s_lines.RemoveRange(kept, s_lines.Count - kept);
    }

    private static Texture2D WhitePixel()
    {
        var t = new Texture2D(1, 1) { name = "debug line" };
        t.SetPixel(0, 0, Color.white);
        t.Apply();
        return t;
    }

    internal static void ResetForTests() => s_lines.Clear();
}
