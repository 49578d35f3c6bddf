namespace Tween;

/// <summary>An image with a fill amount (0 empty to 1 full) that tweens can move.</summary>
public interface ITweenFillTarget
{
    /// <summary>The filled fraction, 0 to 1.</summary>
    float fillAmount { get; set; }
}
