namespace Engine.UI;

/// <summary>What a text does with lines below its rectangle: truncate 0 (drop them) or overflow 1.</summary>
public enum VerticalWrapMode
{
    Truncate = 0,
    Overflow = 1,
}
