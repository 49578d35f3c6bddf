using Engine;

namespace Tween;

/// <summary>A UI rect whose anchored 3D position and size delta tweens can move.</summary>
public interface ITweenRectTarget
{
    /// <summary>The position of the pivot relative to the anchors, with z.</summary>
    Vector3 anchoredPosition3D { get; set; }

    /// <summary>The size relative to the distance between the anchors.</summary>
    Vector2 sizeDelta { get; set; }
}
