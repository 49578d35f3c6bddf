using Engine;

namespace OrvUI;

/// <summary>The facade of a vertical loop scroll view.</summary>
public class OrvLoopVScrollRect : LoopOrvScrollRect
{
    /// <summary>The object's facade bound to its vertical view, set up again; null (logged) without one.</summary>
    public static OrvLoopVScrollRect? Create(SceneObject go) => Bind<OrvLoopVScrollRect>(go, UIPluginFactory.GetVerticalLoopScroll);
}
