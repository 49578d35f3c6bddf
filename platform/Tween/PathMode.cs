namespace Tween;

/// <summary>The space a path lives in; a top-down 2D path lies in the ground (x, z) plane.</summary>
public enum PathMode
{
    /// <summary>A path in full 3D space.</summary>
    Full3D = 0,

    /// <summary>A path seen from above, turning about the up axis only.</summary>
    TopDown2D = 1,
}
