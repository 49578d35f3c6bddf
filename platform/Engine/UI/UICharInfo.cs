namespace Engine.UI;

/// <summary>Where one character of the source text went: the pen position before it (x, and the top of its line) and its advance.</summary>
public struct UICharInfo
{
    /// <summary>The pen before the character: x, and the y of its line's top.</summary>
    public Vector2 cursorPos;

    /// <summary>How far the character moves the pen (0 for tags and characters dropped at a wrap).</summary>
    public float charWidth;
}
