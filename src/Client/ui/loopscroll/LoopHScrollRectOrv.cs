using Engine;

namespace OrvUI;

/// <summary>The facade of a horizontal loop scroll view.</summary>
public class LoopHScrollRectOrv : LoopOrvScrollRect
{
    /// <summary>The object's facade bound to its horizontal view, set up again; null (logged) without one.</summary>
    public static LoopHScrollRectOrv? Create(SceneObject go) => Bind<LoopHScrollRectOrv>(go, UIPluginFactory.GetHorizontalLoopScroll);
}
