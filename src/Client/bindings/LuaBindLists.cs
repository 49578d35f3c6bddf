using Engine;
using LuaBinding;

namespace Bindings;

/// <summary>The four registration lists, run by order when the Lua state starts, and the runtime's wiring.</summary>
public static class LuaBindLists
{
    // The engine's destroy announcements reach the script runtime once for the process, however many states start.
    private static bool s_notingDestroys;

    /// <summary>Engine list, engine UI list, advertising list, app list.</summary>
    public static ILuaBindList[] All { get; } = [new LuaBindEngine(), new LuaBindEngineUI(), new LuaBindAdvertising(), new BindCustom()];

    /// <summary>Connects a state to the engine log, the adapters, quitting and storage, then runs every list and the completion.</summary>
    public static void Start(LuaState state, Action? onDone)
    {
        state.ErrorLog = EngineLog.LogScriptError;
        // Destroyed engine objects reach scripts as nil; an engine object turns destroyed only in a destroy, which
        // the engine announces and the runtime notes, so the check of a held object is asked once per destroy.
        state.IsDestroyed = o => o is EngineObject { IsDestroyed: true };
        state.DestroyedObjectsNoted = true;
        if (!s_notingDestroys)
        {
            EngineObject.AnyDestroyed += LuaState.NoteObjectsDestroyed;
            s_notingDestroys = true;
        }
        // os.exit quits the normal way; scripts' files stay in the client's storage folders.
        state.QuitRequested += _ => Application.Quit();
        state.StorageFolders = () => [Application.persistentDataPath, Application.temporaryCachePath];
        state.SetDelegateAdapters(typeof(LuaDelegation));
        LuaEngineValues.RegisterPushers();
        state.Start(All, onDone);
    }
}

/// <summary>Order 2: the advertising list, empty.</summary>
public sealed class LuaBindAdvertising : ILuaBindList
{
    public int Order => 2;

    public Action<IntPtr>[] GetBindList() => [];
}

/// <summary>
/// Order 3: the app's own script types, in registration order; every ancestor comes before the types that derive
/// from it. Positions whose types the client does not have yet hold a comment naming the entry.
/// </summary>
public sealed class BindCustom : ILuaBindList
{
    public int Order => 3;

    public Action<IntPtr>[] GetBindList() =>
    [
        // the debugger's object inspector (three types): the client ships no script debugger
        Lua_ListByte.reg,
        Lua_ListInt.reg,
        Lua_ListLong.reg,
        // the member names of a JSON object (JsonData.GetKeys), which scripts read like the other lists
        Lua_ListString.reg,
        Lua_String.reg,
        LuaStandardTypes.ShareStringFunctions,
        Lua_OrvUI_DragEventListener.reg,
        Lua_OrvUI_EventListener.reg,
        Lua_OrvUI_LongPressEventListener.reg,
        Lua_OrvUI_Raycast_OrvIgnoreRaycast.reg,
        Lua_OrvUI_Raycast_OrvCanDragAndClick.reg,
        Lua_OrvUI_OrvImage.reg,
        Lua_OrvUI_OrvFrame.reg,
        Lua_OrvUI_OrvRichTextTool.reg,
        Lua_OrvUI_SortScrollControl.reg,
        Lua_OrvUI_LimitScrollControl.reg,
        Lua_OrvUI_LoopOrvScrollRect.reg,
        Lua_OrvUI_LoopHScrollRectOrv.reg,
        Lua_OrvUI_OrvLoopVScrollRect.reg,
        Lua_OrvUI_OrvLocalize.reg,
        Lua_OrvUI_OrvHindiGlyph.reg,
        Lua_OrvUI_OrvBaseGrid.reg,
        Lua_OrvUI_OrvVerticalGrid.reg,
        Lua_OrvUI_OrvHorizontalGrid.reg,
        Lua_ByteArray.reg,
        Lua_OrvEvent_TriggerEventArgs.reg,
        Lua_OrvJson_JsonData.reg,
        Lua_ListJsonData.reg,
        Lua_ListVector3.reg,
        Lua_OrvUI_OrvGridLayoutGroup.reg,
        Lua_ChessData.reg,
        Lua_EffectData.reg,
        Lua_OrvAudioCSToLua.reg,
        Lua_OrvTweenCSToLua.reg,
        Lua_OrvEffectCSToLua.reg,
        Lua_OrvChessCSToLua.reg,
        Lua_OrvOtherCSToLua.reg,
        Lua_OrvUI_UICanvasScaler.reg,
        Lua_OrvUI_UICanvas.reg,
        Lua_OrvUI_OrvText.reg,
        Lua_OrvUI_OrvToggle.reg,
        Lua_OrvUI_OrvButton.reg,
        Lua_OrvUI_OrvInputText.reg,
        Lua_OrvUI_OrvLayoutElement.reg,
        Lua_OrvUI_ScrollRectOrv.reg,
        Lua_OrvUI_ScrollbarOrv.reg,
        Lua_OrvUI_SliderOverride.reg,
        Lua_OrvUI_OrvBoxCollider2D.reg,
        Lua_OrvUI_OrvSpriteAmination.reg,
        Lua_OrvUI_OrvAnimationSpine.reg,
        Lua_SpriteAnimation3.reg,
        Lua_Dropdownscript.reg,
        Lua_OrvAppUICSToLua.reg,
        Lua_LoadingExtend.reg,
        Lua_OrvPoolCSToLua.reg,
        Lua_OrvSDKCSToLua.reg,
        Lua_OrvUICSToLua.reg,
        Lua_LuaCallMgr.reg,
        Lua_OrvNetCSToLua.reg,
        Lua_OrvYVReVoiceCSToLua.reg,
        Lua_OrvYVVoiceCSToLua.reg,
        Lua_OrvGameLaucher.reg,
        Lua_CuoPaiAnimation.reg,
        Lua_UILineRender.reg,
        L => LuaEnumRegistration.Register(L, typeof(Tween.Ease), "Tween.Ease"),
        L => LuaEnumRegistration.Register(L, typeof(Tween.LoopType), "Tween.LoopType"),
        L => LuaEnumRegistration.Register(L, typeof(Tween.PathMode), "Tween.PathMode"),
        L => LuaEnumRegistration.Register(L, typeof(Tween.PathType), "Tween.PathType"),
        L => LuaEnumRegistration.Register(L, typeof(Tween.RotateMode), "Tween.RotateMode"),
        Lua_Tween_Tweens.reg,
        Lua_Tween_EaseFunctions.reg,
        Lua_Tween_TweenSettingsExtensions.reg,
        Lua_Tween_TransformTweenExtensions.reg,
        Lua_Tween_RectTransformTweenExtensions.reg,
        Lua_Tween_MaterialTweenExtensions.reg,
        Lua_Tween_GraphicTweenExtensions.reg,
        Lua_Tween_LayoutTweenExtensions.reg,
        Lua_Tween_TweenHandle.reg,
        Lua_Tween_Tweener.reg,
        Lua_Tween_Sequence.reg,
    ];
}
