namespace Tween.Plugins;

/// <summary>The vector components a tween moves (none means all of them).</summary>
[Flags]
internal enum AxisConstraint
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    W = 8,
}
