using Engine;

namespace Tween;

/// <summary>A grid layout whose cell size tweens can move.</summary>
public interface ITweenCellSizeTarget
{
    /// <summary>The size of each cell.</summary>
    Vector2 cellSize { get; set; }
}
