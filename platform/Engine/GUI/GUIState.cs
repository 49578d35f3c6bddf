using Engine.UI;

namespace Engine;

/// <summary>
/// The state of the immediate-mode GUI during one GUI pass: the draw commands recorded so far (drawn by the render
/// backend after the scene), the pointer read at the start of the pass, the colours, the GUI origin and clip of the
/// window or scroll view being drawn, and the layout groups. Each behaviour's OnGUI starts from the screen's top-left
/// with white colours and an empty layout.
/// </summary>
internal static class GUIState
{
    private struct Frame
    {
        public Vector2 origin;
        public Rect clip;
        public int layoutDepth;
        public bool scrollView;
    }

    private static readonly Rect Unbounded = new(-1e7f, -1e7f, 2e7f, 2e7f);

    public static readonly List<GUICommand> Commands = [];

    private static readonly List<Frame> s_frames = [];
    private static readonly List<GUILayoutGroup> s_layout = [];
    private static int s_layoutDepth;
    private static bool s_pressActive;
    private static Vector2 s_pressAt;
    private static Rect? s_dragView;
    private static float s_dragGrab;
    private static bool s_reportedUnbalanced;

    /// <summary>The pointer of this pass, read from <see cref="Input"/>.</summary>
    public static GUIPointer Pointer;

    public static Color color = Color.white;
    public static Color backgroundColor = Color.white;
    public static Vector2 Origin;
    public static Rect Clip = Unbounded;

    /// <summary>The mouse of this frame's input in GUI space (y down from the top); the wheel turned towards the user scrolls down.</summary>
    private static GUIPointer FromInput()
    {
        Vector3 mouse = Input.mousePosition;
        return new GUIPointer(new Vector2(mouse.x, Screen.height - mouse.y), Input.GetMouseButton(0), Input.GetMouseButtonDown(0),
            Input.GetMouseButtonUp(0), -Input.mouseScrollDelta.y);
    }

    /// <summary>Starts a GUI pass: forgets the last pass's commands and reads the pointer.</summary>
    public static void BeginPass()
    {
        Commands.Clear();
        GUIPointer pointer = FromInput();
        Pointer = pointer;
        if (pointer.Down)
        {
            s_pressActive = true;
            s_pressAt = pointer.Position;
        }
        BeginBehaviour();
    }

    /// <summary>Ends the pass: a released button ends the press and any scroll-bar drag.</summary>
    public static void EndPass()
    {
        if (Pointer.Up || !Pointer.Held)
        {
            s_pressActive = false;
            s_dragView = null;
        }
        Origin = Vector2.zero;
        Clip = Unbounded;
        s_frames.Clear();
        s_layoutDepth = 0;
    }

    /// <summary>Resets colours, origin, clip and layout before a behaviour's OnGUI.</summary>
    public static void BeginBehaviour()
    {
        color = Color.white;
        backgroundColor = Color.white;
        Origin = Vector2.zero;
        Clip = new Rect(0f, 0f, Screen.width, Screen.height);
        s_frames.Clear();
        s_layoutDepth = 0;
        PushLayout(false, Vector2.zero, Screen.width);
    }

    /// <summary>A rect of the current GUI space in window pixels.</summary>
    public static Rect ToScreen(Rect local) => new(local.x + Origin.x, local.y + Origin.y, local.width, local.height);

    public static void AddRect(Rect local, Color fill)
    {
        Rect r = ToScreen(local);
        if (fill.a <= 0f || !r.Overlaps(Clip))
            return;
        Commands.Add(new GUICommand { kind = GUICommand.Kind.Rect, rect = r, clip = Clip, color = fill });
    }

    public static void AddText(Rect local, string? text, Color tint, TextAnchor anchor, bool wrap, Rect? clipTo = null)
    {
        if (string.IsNullOrEmpty(text) || tint.a <= 0f)
            return;
        Rect r = ToScreen(local);
        Rect clip = clipTo is { } c ? Intersect(Clip, ToScreen(c)) : Clip;
        if (clip.width <= 0f || clip.height <= 0f)
            return;
        Commands.Add(new GUICommand
        {
            kind = GUICommand.Kind.Text,
            rect = r,
            clip = clip,
            color = tint,
            text = text,
            anchor = anchor,
            wrap = wrap,
            fontSize = GUIText.DefaultSize,
        });
    }

    /// <summary>True when the pointer is over the rect (of the current GUI space) and inside the clip.</summary>
    public static bool IsHover(Rect local)
    {
        Rect r = ToScreen(local);
        return r.Contains(Pointer.Position) && Clip.Contains(Pointer.Position);
    }

    /// <summary>True when the button was pressed and released in the rect: a click.</summary>
    public static bool IsClick(Rect local)
    {
        if (!Pointer.Up || !s_pressActive)
            return false;
        Rect r = Intersect(ToScreen(local), Clip);
        return r.Contains(s_pressAt) && r.Contains(Pointer.Position);
    }

    /// <summary>True while the button is held after a press that began in the rect.</summary>
    public static bool IsPressed(Rect local)
    {
        if (!Pointer.Held || !s_pressActive)
            return false;
        Rect r = Intersect(ToScreen(local), Clip);
        return r.Contains(s_pressAt) && r.Contains(Pointer.Position);
    }

    /// <summary>Enters a window's or scroll view's space: a new origin, a clip inside the current one and a fresh layout.</summary>
    public static void PushSpace(Vector2 origin, Rect clip, bool scrollView, Vector2 layoutStart, float layoutWidth)
    {
        s_frames.Add(new Frame { origin = Origin, clip = Clip, layoutDepth = s_layoutDepth, scrollView = scrollView });
        Origin = origin;
        Clip = Intersect(Clip, clip);
        PushLayout(false, layoutStart, layoutWidth);
    }

    /// <summary>Leaves the space entered last; false when there is none of that kind.</summary>
    public static bool PopSpace(bool scrollView)
    {
        if (s_frames.Count == 0 || s_frames[^1].scrollView != scrollView)
        {
            ReportUnbalanced(scrollView ? "EndScrollView without BeginScrollView" : "a window's space was left twice");
            return false;
        }
        Frame f = s_frames[^1];
        s_frames.RemoveAt(s_frames.Count - 1);
        Origin = f.origin;
        Clip = f.clip;
        s_layoutDepth = f.layoutDepth;
        return true;
    }

    /// <summary>The innermost layout group.</summary>
    public static GUILayoutGroup Layout
    {
        get
        {
            if (s_layoutDepth == 0)
                PushLayout(false, Vector2.zero, Screen.width);
            return s_layout[s_layoutDepth - 1];
        }
    }

    public static void PushLayout(bool horizontal, Vector2 start, float width)
    {
        if (s_layoutDepth == s_layout.Count)
            s_layout.Add(new GUILayoutGroup());
        s_layout[s_layoutDepth++].Reset(horizontal, start, width);
    }

    /// <summary>Closes the innermost group opened in the current space and gives it its place in the parent.</summary>
    public static void PopLayout(bool horizontal)
    {
        int floor = s_frames.Count > 0 ? s_frames[^1].layoutDepth + 1 : 1;
        if (s_layoutDepth <= floor || s_layout[s_layoutDepth - 1].horizontal != horizontal)
        {
            ReportUnbalanced(horizontal ? "EndHorizontal without BeginHorizontal" : "EndVertical without BeginVertical");
            return;
        }
        GUILayoutGroup group = s_layout[--s_layoutDepth];
        s_layout[s_layoutDepth - 1].Take(group.usedWidth, group.usedHeight);
    }

    /// <summary>Starts a drag of a scroll view's vertical thumb, remembering where in the thumb it was grabbed.</summary>
    public static void BeginThumbDrag(Rect viewOnScreen, float grab)
    {
        s_dragView = viewOnScreen;
        s_dragGrab = grab;
    }

    /// <summary>The grab offset when this scroll view's thumb is being dragged.</summary>
    public static bool IsThumbDragged(Rect viewOnScreen, out float grab)
    {
        grab = s_dragGrab;
        return s_dragView is { } v && v == viewOnScreen && Pointer.Held;
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.xMin, b.xMin), y0 = Math.Max(a.yMin, b.yMin);
        float x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0f, 0f) : new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static void ReportUnbalanced(string what)
    {
        if (s_reportedUnbalanced)
            return;
        s_reportedUnbalanced = true;
        EngineLog.LogError("GUI: " + what);
    }

    internal static void ResetForTests()
    {
        Commands.Clear();
        s_frames.Clear();
        s_layoutDepth = 0;
        s_pressActive = false;
        s_pressAt = Vector2.zero;
        s_dragView = null;
        s_reportedUnbalanced = false;
        Pointer = default;
        color = Color.white;
        backgroundColor = Color.white;
        Origin = Vector2.zero;
        Clip = Unbounded;
        GUIText.ResetForTests();
    }
}
