using Engine.UI;

namespace Engine;

/// <summary>
/// The immediate-mode GUI: called from a behaviour's OnGUI, each call draws its control over the frame at a rect of
/// GUI space (pixels from the window's top-left corner, y down; inside a window or a scroll view, from its own
/// corner) and answers the pointer at once. Nothing is kept between frames but what the caller keeps.
/// </summary>
public static class GUI
{
    /// <summary>Draws the content of a window; the id is the one the window was drawn with.</summary>
    public delegate void WindowFunction(int id);

    internal const float Padding = 4f;
    internal const float LabelPadding = 2f;
    internal const float TitleHeight = 18f;
    internal const float ScrollBarSize = 15f;
    internal const float WheelStep = 20f;

    internal static readonly Color BoxSkin = new(0.1f, 0.1f, 0.1f, 0.65f);
    internal static readonly Color WindowSkin = new(0.8f, 0.8f, 0.8f, 0.95f);
    internal static readonly Color ButtonSkin = new(0.3f, 0.3f, 0.3f, 0.9f);
    internal static readonly Color ButtonHoverSkin = new(0.42f, 0.42f, 0.42f, 0.95f);
    internal static readonly Color ButtonPressedSkin = new(0.18f, 0.18f, 0.18f, 0.95f);
    internal static readonly Color FieldSkin = new(0.05f, 0.05f, 0.05f, 0.85f);
    internal static readonly Color TrackSkin = new(0.12f, 0.12f, 0.12f, 0.8f);
    internal static readonly Color ThumbSkin = new(0.55f, 0.55f, 0.55f, 0.95f);
    internal static readonly Color TextSkin = Color.white;

    /// <summary>Tints everything drawn after it, backgrounds and texts (white: no tint).</summary>
    public static Color color
    {
        get => GUIState.color;
        set => GUIState.color = value;
    }

    /// <summary>Tints the backgrounds of boxes, windows, buttons and fields drawn after it (white: no tint).</summary>
    public static Color backgroundColor
    {
        get => GUIState.backgroundColor;
        set => GUIState.backgroundColor = value;
    }

    /// <summary>A text at the top-left of the rect, wrapped at its width.</summary>
    public static void Label(Rect position, string? text) =>
        GUIState.AddText(Inset(position, LabelPadding), text, TextSkin * GUIState.color, TextAnchor.UpperLeft, true);

    /// <summary>A dark panel with its text centred at the top.</summary>
    public static void Box(Rect position, string? text)
    {
        GUIState.AddRect(position, Background(BoxSkin));
        GUIState.AddText(Inset(position), text, TextSkin * GUIState.color, TextAnchor.UpperCenter, true);
    }

    /// <summary>A button; true in the frame in which it was clicked (pressed and released over it).</summary>
    public static bool Button(Rect position, string? text)
    {
        bool clicked = GUIState.IsClick(position);
        Color skin = GUIState.IsPressed(position) ? ButtonPressedSkin : GUIState.IsHover(position) ? ButtonHoverSkin : ButtonSkin;
        GUIState.AddRect(position, Background(skin));
        GUIState.AddText(Inset(position), text, TextSkin * GUIState.color, TextAnchor.MiddleCenter, false, position);
        return clicked;
    }

    /// <summary>A field showing a text of several lines, cut to the rect; gives the text back.</summary>
    public static string TextArea(Rect position, string? text)
    {
        GUIState.AddRect(position, Background(FieldSkin));
        GUIState.AddText(Inset(position), text, TextSkin * GUIState.color, TextAnchor.UpperLeft, true, position);
        return text ?? "";
    }

    /// <summary>
    /// A window with a title bar: its background at the rect, then the draw function called with GUI space and
    /// layout starting at the window's corner and everything cut to the window. Gives back the window's rect.
    /// </summary>
    public static Rect Window(int id, Rect clientRect, WindowFunction func, string? text)
    {
        ArgumentNullException.ThrowIfNull(func);
        GUIState.AddRect(clientRect, Background(WindowSkin));
        GUIState.AddText(new Rect(clientRect.x, clientRect.y + 1f, clientRect.width, TitleHeight), text, TextSkin * GUIState.color,
            TextAnchor.UpperCenter, false, clientRect);
        Rect onScreen = GUIState.ToScreen(clientRect);
        GUIState.PushSpace(onScreen.position, onScreen, false, new Vector2(Padding * 2f, TitleHeight + Padding), clientRect.width - Padding * 4f);
        try
        {
            func(id);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
        finally
        {
            GUIState.PopSpace(false);
        }
        return clientRect;
    }

    /// <summary>
    /// Starts a scroll view: the part of the view rect seen through the position rect, offset by the scroll
    /// position, with scroll bars when the view is larger or when asked always. The wheel over it and a drag of the
    /// vertical thumb move it. Gives the scroll position to keep; close it with <see cref="EndScrollView()"/>.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect, bool alwaysShowHorizontal, bool alwaysShowVertical)
    {
        bool vertical = alwaysShowVertical || viewRect.height > position.height;
        bool horizontal = alwaysShowHorizontal || viewRect.width > position.width - (vertical ? ScrollBarSize : 0f);
        if (!vertical && viewRect.height > position.height - (horizontal ? ScrollBarSize : 0f))
            vertical = true;
        float seenWidth = Math.Max(0f, position.width - (vertical ? ScrollBarSize : 0f));
        float seenHeight = Math.Max(0f, position.height - (horizontal ? ScrollBarSize : 0f));
        float maxX = Math.Max(0f, viewRect.width - seenWidth), maxY = Math.Max(0f, viewRect.height - seenHeight);
        Rect seen = new(position.x, position.y, seenWidth, seenHeight);
        Rect seenOnScreen = GUIState.ToScreen(seen);

        if (GUIState.Pointer.Wheel != 0f && GUIState.IsHover(position))
            scrollPosition.y += GUIState.Pointer.Wheel * WheelStep;
        scrollPosition.x = Math.Clamp(scrollPosition.x, 0f, maxX);
        scrollPosition.y = Math.Clamp(scrollPosition.y, 0f, maxY);

        if (vertical)
        {
            var track = new Rect(position.xMax - ScrollBarSize, position.y, ScrollBarSize, seenHeight);
            float thumbHeight = viewRect.height > 0f ? Math.Clamp(seenHeight * seenHeight / viewRect.height, 10f, seenHeight) : seenHeight;
            float travel = seenHeight - thumbHeight;
            Rect trackOnScreen = GUIState.ToScreen(track);
            if (GUIState.IsThumbDragged(seenOnScreen, out float grab) && travel > 0f)
            {
                float top = GUIState.Pointer.Position.y - grab - trackOnScreen.y;
                scrollPosition.y = Math.Clamp(top / travel, 0f, 1f) * maxY;
            }
            float thumbTop = maxY > 0f ? scrollPosition.y / maxY * travel : 0f;
            var thumb = new Rect(track.x, track.y + thumbTop, ScrollBarSize, thumbHeight);
            if (GUIState.Pointer.Down && GUIState.IsHover(thumb))
                GUIState.BeginThumbDrag(seenOnScreen, GUIState.Pointer.Position.y - GUIState.ToScreen(thumb).y);
            GUIState.AddRect(track, Background(TrackSkin));
            GUIState.AddRect(thumb, Background(ThumbSkin));
        }
        if (horizontal)
        {
            var track = new Rect(position.x, position.yMax - ScrollBarSize, seenWidth, ScrollBarSize);
            float thumbWidth = viewRect.width > 0f ? Math.Clamp(seenWidth * seenWidth / viewRect.width, 10f, seenWidth) : seenWidth;
            float thumbLeft = maxX > 0f ? scrollPosition.x / maxX * (seenWidth - thumbWidth) : 0f;
            GUIState.AddRect(track, Background(TrackSkin));
            GUIState.AddRect(new Rect(track.x + thumbLeft, track.y, thumbWidth, ScrollBarSize), Background(ThumbSkin));
        }

        var origin = new Vector2(seenOnScreen.x - scrollPosition.x - viewRect.x, seenOnScreen.y - scrollPosition.y - viewRect.y);
        GUIState.PushSpace(origin, seenOnScreen, true, new Vector2(viewRect.x, viewRect.y), viewRect.width);
        return scrollPosition;
    }

    /// <summary>Closes the scroll view opened last.</summary>
    public static void EndScrollView() => GUIState.PopSpace(true);

    private static Color Background(Color skin) => skin * GUIState.backgroundColor * GUIState.color;

    private static Rect Inset(Rect r, float by = Padding) => new(r.x + by, r.y + by, Math.Max(0f, r.width - by * 2f), Math.Max(0f, r.height - by * 2f));
}
