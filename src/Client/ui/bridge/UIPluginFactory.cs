using Client.App;
using Client.Resources;
using Engine;

namespace OrvUI;

/// <summary>
/// Hands widgets the implementation of one feature for one scene object, through the one registered creator; every
/// getter gives null while no creator is registered.
/// </summary>
public static class UIPluginFactory
{
    private static IUIPluginCreator? s_creator;

    public static IUIPluginCreator? Creator => s_creator;

    /// <summary>
    /// Stores the creator, replacing an earlier one. Bundle records then find atlas maps through it, and atlas pools
    /// pin the atlas bundles their maps name (the UI services answer the resources so).
    /// </summary>
    public static void SetCreator(IUIPluginCreator? creator) => s_creator = creator;

    public static IAltasMap? GetAltasMap(SceneObject? go) => s_creator?.GetAltasMap(go);

    public static ICustomRaycast? GetCustomRaycast(SceneObject? go) => s_creator?.GetCustomRaycast(go);

    public static ISkeletonAnimation? GetSkeletonAnimation(SceneObject? go) => s_creator?.GetSkeletonAnimation(go);

    public static ILoopScroll? GetHorizontalLoopScroll(SceneObject? go) => s_creator?.GetHorizontalLoopScroll(go);

    public static IReservedPlugin? GetReservedPlugin(SceneObject? go) => s_creator?.GetReservedPlugin(go);

    public static ILoopScroll? GetVerticalLoopScroll(SceneObject? go) => s_creator?.GetVerticalLoopScroll(go);

    public static ISpriteAnimationPlayer? GetSpriteAnimation(SceneObject? go) => s_creator?.GetSpriteAnimation(go);

    public static IRichText? GetRichText(SceneObject? go) => s_creator?.GetRichText(go);

    public static IDragAndClick? GetCanDragAndClick(SceneObject? go) => s_creator?.GetCanDragAndClick(go);

    public static IIgnoreRaycast? GetIgnoreRaycast(SceneObject? go) => s_creator?.GetIgnoreRaycast(go);

    public static void ResetForTests() => s_creator = null;
}
