using Client.Script;
using LuaBinding;

namespace Bindings;

/// <summary>The tween facade for scripts at "OrvTweenCSToLua": 52 static functions in registration order.</summary>
[LuaType(typeof(OrvTweenCSToLua), "OrvTweenCSToLua", Constructible = false,
    Members = ["moveTo", "moveChessTo", "moveChessLocalTo", "moveChessLocalToHasHand", "moveChessLocalPathTo",
        "rotateChessTo", "localMoveTo", "MoveToHasHand", "localRectMoveTo", "localRectMoveToCallBack", "localMoveToParam",
        "localMoveToParamNoDelay", "localMoveToParamD", "localMoveToParamX", "localMoveToLoopParam", "colorToLoop",
        "scaleTo", "ScaleToTransform", "MoveToTransform", "scaleToSp", "scaleToSpLoop", "transDOFade", "transDOFadeLst",
        "imageDOFillAmount", "DoTextColor", "DoTextAlpha", "textDOText", "doShakePosition", "Complete", "Kill",
        "KillChess", "KillTrans", "KillAll", "ChangeEndValue", "IsPlaying", "ToPlay", "ToPause", "SetDelay", "RectDOFade",
        "GridLayoutGroupDOFade", "EXPFloatAni", "NormalFloatAni", "CritFloatAni", "layoutDOMinSize", "scaleRoleTo",
        "modelColorTo", "modelColorToReBack", "rotateWidget", "loopRotateWidget", "DOSpiral", "moveTransformLocalPathTo",
        "moveTransformPathTo"])]
public static partial class Lua_OrvTweenCSToLua
{
}
