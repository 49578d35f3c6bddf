/*
 * Answers null to each request for a plug-in, whatever object is passed in, so that tests can run
 * callers against a creator that exists but supplies nothing. It holds no state and doesn't read
 * its arguments, so even a null object is accepted.
 */
using Client.App;
using Engine;

namespace Client.Tests.UI;

/// <summary>A plug-in creator that has nothing to give: every getter answers null.</summary>
internal class NullPluginCreator : IUIPluginCreator
{
    public IAltasMap? GetAltasMap(SceneObject? go) => null;

    public ICustomRaycast? GetCustomRaycast(SceneObject? go) => null;

    public ISkeletonAnimation? GetSkeletonAnimation(SceneObject? go) => null;

    public ILoopScroll? GetHorizontalLoopScroll(SceneObject? go) => null;

    public IReservedPlugin? GetReservedPlugin(SceneObject? go) => null;

    public ILoopScroll? GetVerticalLoopScroll(SceneObject? go) => null;

    public ISpriteAnimationPlayer? GetSpriteAnimation(SceneObject? go) => null;

    public IRichText? GetRichText(SceneObject? go) => null;

    public IDragAndClick? GetCanDragAndClick(SceneObject? go) => null;

    public IIgnoreRaycast? GetIgnoreRaycast(SceneObject? go) => null;

    public ILogSink? GetLogSink() => null;
}
