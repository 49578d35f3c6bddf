namespace Engine.UI;

/// <summary>What a text does with lines wider than its rectangle: wrap 0 or overflow 1.</summary>
public enum HorizontalWrapMode
{
    Wrap = 0,
    Overflow = 1,
}
