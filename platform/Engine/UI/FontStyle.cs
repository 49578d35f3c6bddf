namespace Engine.UI;

/// <summary>The style of a text: normal 0, bold 1, italic 2, bold and italic 3.</summary>
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}
