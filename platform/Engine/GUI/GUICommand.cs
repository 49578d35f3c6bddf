using Engine.UI;

namespace Engine;

/// <summary>One thing the GUI pass asked to draw: a filled rect or a text in a rect, in window pixels, with its clip.</summary>
internal struct GUICommand
{
    /// <summary>What a command draws.</summary>
    public enum Kind
    {
        Rect,
        Text,
    }

    public Kind kind;
    public Rect rect;
    public Rect clip;
    public Color color;
    public string? text;
    public TextAnchor anchor;
    public bool wrap;
    public int fontSize;
}
