namespace Tween.Plugins;

/// <summary>The points of a path tween and the lengths along it, kept with a pooled tween for reuse.</summary>
internal sealed class PathData
{
    public void Clear()
    {
    }
}
