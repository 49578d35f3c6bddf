namespace Tween;

/// <summary>A layout element whose minimum width and height tweens can move.</summary>
public interface ITweenMinSizeTarget
{
    /// <summary>The minimum width.</summary>
    float minWidth { get; set; }

    /// <summary>The minimum height.</summary>
    float minHeight { get; set; }
}
