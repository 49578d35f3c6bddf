using Engine;

namespace Tween;

/// <summary>Something with a colour that tweens can fade and recolour (a UI graphic: image, text, ...).</summary>
public interface ITweenColorTarget
{
    /// <summary>The colour, alpha included.</summary>
    Color color { get; set; }
}
