using Client.App;
using Engine;
using OrvUI;

/// <summary>
/// The application's UI plug-in creator. The raycast filters come from their components, the loop scroll views are
/// found on the object, and the animation players are made for it; a row answers null where its widget is missing.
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

    /// <summary>A new skeletal-animation adapter bound to the object.</summary>
    public ISkeletonAnimation? GetSkeletonAnimation(SceneObject? go)
    {
        var adapter = new SkeletonAnimationAdapter();
        adapter.init(go);
        return adapter;
    }

    public ILoopScroll? GetHorizontalLoopScroll(SceneObject? go) => LoopScrollFinder.FindHorizontal(go);

    public IReservedPlugin? GetReservedPlugin(SceneObject? go) => go is null ? null : new NoOpPlugin();

    public ILoopScroll? GetVerticalLoopScroll(SceneObject? go) => LoopScrollFinder.FindVertical(go);

    /// <summary>A new sprite-sheet player bound to the object's first sprite-sheet animator.</summary>
    public ISpriteAnimationPlayer? GetSpriteAnimation(SceneObject? go) => SpriteAnimation3Player.Get(go);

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
