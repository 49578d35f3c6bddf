using Engine.Rendering;

namespace Engine.UI;

/// <summary>A component that decides whether a raycast at a screen point may hit its object's branch.</summary>
public interface ICanvasRaycastFilter
{
    /// <summary>True when the point may hit.</summary>
    bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera);
}
