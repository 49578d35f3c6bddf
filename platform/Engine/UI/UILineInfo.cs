namespace Engine.UI;

/// <summary>One line of a generated text: the index of its first character in the source text, its height and the y of its top.</summary>
public struct UILineInfo
{
    /// <summary>Index in the source text of the line's first character.</summary>
    public int startCharIdx;

    /// <summary>Height of the line (with line spacing applied).</summary>
    public float height;

    /// <summary>The y of the line's top in the text's local space.</summary>
    public float topY;
}
