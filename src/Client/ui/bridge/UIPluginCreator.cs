using Client.App;
using Engine;
using OrvUI;

/// <summary>
/// The application's UI plug-in creator. The raycast filters come from their components; the features whose widgets
/// are not part of the client yet (skeletal and sprite-sheet animation) answer null, which their facades treat as "no plug-in".
/// </summary>
public sealed class UIPluginCreator : IUIPluginCreator
{
    private static UIPluginCreator? s_instance;

    private UIPluginCreator()
    {
    }

    public static UIPluginCreator Instance => s_instance ??= new UIPluginCreator();

    /// <summary>The object's own atlas map; nothing is added.</summary>
    public IAltasMap? GetAltasMap(SceneObject? go) => AltasMap.GetAltasMap(go);

    public ICustomRaycast? GetCustomRaycast(SceneObject? go) => go == null ? null : CustomRaycast.Get(go);

    public ISkeletonAnimation? GetSkeletonAnimation(SceneObject? go) => null;

    public ILoopScroll? GetHorizontalLoopScroll(SceneObject? go) => LoopScrollFinder.FindHorizontal(go);

    public IReservedPlugin? GetReservedPlugin(SceneObject? go) => go is null ? null : new NoOpPlugin();

    public ILoopScroll? GetVerticalLoopScroll(SceneObject? go) => LoopScrollFinder.FindVertical(go);

    public ISpriteAnimationPlayer? GetSpriteAnimation(SceneObject? go) => null;

    /// <summary>A new rich-text adapter bound to the object.</summary>
    public IRichText? GetRichText(SceneObject? go)
    {
        var adapter = new HyperTextAdapter();
        adapter.init(go);
        return adapter;
    }

    public IDragAndClick? GetCanDragAndClick(SceneObject? go) => go == null ? null : CanDragAndClick.Get(go);

    public IIgnoreRaycast? GetIgnoreRaycast(SceneObject? go) => go == null ? null : IgnoreRaycast.Get(go);

    public ILogSink? GetLogSink() => null;
}
