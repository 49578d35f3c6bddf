namespace Engine;

/// <summary>
/// The laid-out controls of the immediate-mode GUI: each takes the next place of the innermost group (one under the
/// other in a vertical group, side by side in a horizontal one), sized to its text. Every OnGUI starts with a
/// vertical group at the top-left of the screen; windows start one of their own.
/// </summary>
public static class GUILayout
{
    /// <summary>A text in the next place: the group's width in a vertical group (wrapped there), its own width in a horizontal one.</summary>
    public static void Label(string? text)
    {
        GUILayoutGroup group = GUIState.Layout;
        Vector2 size = group.horizontal
            ? GUIText.Measure(text)
            : GUIText.Measure(text, Math.Max(1f, group.WidthLeft - GUI.LabelPadding * 2f));
        float width = group.horizontal ? size.x + GUI.LabelPadding * 2f : group.WidthLeft;
        Rect place = group.Take(width, size.y + GUI.LabelPadding * 2f);
        GUI.Label(place, text);
    }

    /// <summary>A button in the next place; true in the frame in which it was clicked.</summary>
    public static bool Button(string? text)
    {
        GUILayoutGroup group = GUIState.Layout;
        Vector2 size = GUIText.Measure(text);
        float width = group.horizontal ? size.x + GUI.Padding * 4f : group.WidthLeft;
        Rect place = group.Take(width, size.y + GUI.Padding * 2f);
        return GUI.Button(place, text);
    }

    /// <summary>Opens a group whose controls go one under the other.</summary>
    public static void BeginVertical() => Begin(false);

    /// <summary>Closes the vertical group opened last.</summary>
    public static void EndVertical() => GUIState.PopLayout(false);

    /// <summary>Opens a group whose controls go side by side.</summary>
    public static void BeginHorizontal() => Begin(true);

    /// <summary>Closes the horizontal group opened last.</summary>
    public static void EndHorizontal() => GUIState.PopLayout(true);

    private static void Begin(bool horizontal)
    {
        GUILayoutGroup parent = GUIState.Layout;
        GUIState.PushLayout(horizontal, parent.Cursor, parent.WidthLeft);
    }
}
