namespace Engine.UI;

/// <summary>The colours a selectable's target graphic is tinted with in each state, and how fast it fades.</summary>
public struct ColorBlock : IEquatable<ColorBlock>
{
    /// <summary>The tint when nothing happens.</summary>
    public Color normalColor;

    /// <summary>The tint while the pointer is over the control.</summary>
    public Color highlightedColor;

    /// <summary>The tint while the control is pressed.</summary>
    public Color pressedColor;

    /// <summary>The tint while the control is selected.</summary>
    public Color selectedColor;

    /// <summary>The tint while the control is not interactable.</summary>
    public Color disabledColor;

    /// <summary>A factor applied to every tint (1 by default).</summary>
    public float colorMultiplier;

    /// <summary>Seconds a change of tint takes.</summary>
    public float fadeDuration;

    /// <summary>White, light grey when highlighted or selected, grey when pressed, half-transparent grey when disabled.</summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = new Color32(255, 255, 255, 255),
        highlightedColor = new Color32(245, 245, 245, 255),
        pressedColor = new Color32(200, 200, 200, 255),
        selectedColor = new Color32(245, 245, 245, 255),
        disabledColor = new Color32(200, 200, 200, 128),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };

    /// <inheritdoc/>
    public readonly bool Equals(ColorBlock other) =>
        normalColor == other.normalColor && highlightedColor == other.highlightedColor && pressedColor == other.pressedColor
        && selectedColor == other.selectedColor && disabledColor == other.disabledColor
        && colorMultiplier == other.colorMultiplier && fadeDuration == other.fadeDuration;

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is ColorBlock other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(normalColor, highlightedColor, pressedColor, selectedColor, disabledColor, colorMultiplier, fadeDuration);

    /// <summary>Whether two blocks are equal.</summary>
    public static bool operator ==(ColorBlock a, ColorBlock b) => a.Equals(b);

    /// <summary>Whether two blocks differ.</summary>
    public static bool operator !=(ColorBlock a, ColorBlock b) => !a.Equals(b);
}
