using Engine;
using Ext.UI.LoopGrid;

/// <summary>Finds the loop scroll views of a scene object for the application's plug-in creator.</summary>
public static class LoopScrollFinder
{
    /// <summary>The object's vertical loop scroll view, or null.</summary>
    public static ILoopScroll? FindVertical(SceneObject? go) => go?.GetComponent<VerticalCellReel>();

    /// <summary>The object's horizontal loop scroll view, or null.</summary>
    public static ILoopScroll? FindHorizontal(SceneObject? go) => go?.GetComponent<HorizontalCellReel>();
}
