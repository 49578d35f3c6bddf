/*
 * Offers the engine's UI types to Lua scripts, from control events and graphics to the event
 * system and the canvas. The registrations live in one static array, Types, which GetBindList
 * returns and which LuaBindEngine also spreads into the end of its own list, so a change to the
 * array reaches both. The classes below it tie each host type to its script path through LuaType,
 * and their reg methods are the entries of the array. Font alone has a method written by hand,
 * FromFile_s, which resolves a script's path against the storage folders before the host opens the
 * file.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using Engine.UI;
using LuaBinding;

namespace Bindings;

/// <summary>
/// Order 1, the engine UI list: graphics, raycasters, masks, images, texts, the controls and their events, the event
/// system with its event data and handler interfaces, and the canvas, under the type paths "Engine.UI.*". The
/// engine list runs the same registrations before its own end; a type registered again is registered anew.
/// </summary>
/// <remarks>
/// The engine's UI behaviour base has no script type of its own: the types below close with the engine's
/// behaviour type as their parent, so scripts reach the behaviour, component and engine object members.
/// </remarks>
public sealed class LuaBindEngineUI : ILuaBindList
{
    /// <summary>
    /// One above the 0 of LuaBindEngine, whose list registers the engine's behaviour type that the
    /// UI types here take as their parent. Since that list also ends with these same entries,
    /// running both registers each UI type twice, and an entry must therefore bear being run again
    /// on the same state.
    /// </summary>
    public int Order => 1;

    /// <summary>
    /// Hands out the array held by Types itself, not a copy, unlike LuaBindEngine, which builds a
    /// new array for each call. A caller that replaced or reordered elements would change what
    /// later callers get from here and what the engine list spreads into its own, so treat the
    /// result as read-only. New entries belong in Types, after their ancestors: Graphic and
    /// MaskableGraphic stand before Image, Selectable before Button, and IEventSystemHandler before
    /// the single handler interfaces.
    /// </summary>
    public Action<IntPtr>[] GetBindList() => Types;

    /// <summary>The registrations, ancestors first.</summary>
    internal static Action<IntPtr>[] Types { get; } =
    [
        // events of the controls
        Lua_Engine_UI_UIEvent.reg,
        Lua_Engine_UI_UIEvent_bool.reg,
        Lua_Engine_UI_UIEvent_float.reg,
        Lua_Engine_UI_UIEvent_int.reg,
        Lua_Engine_UI_UIEvent_string.reg,
        Lua_Engine_UI_UIEvent_Vector2.reg,
        // graphics, raycasters, masks
        Lua_Engine_UI_Graphic.reg,
        Lua_Engine_UI_MaskableGraphic.reg,
        Lua_Engine_UI_BaseRaycaster.reg,
        Lua_Engine_UI_GraphicRaycaster.reg,
        Lua_Engine_UI_RectMask2D.reg,
        Lua_Engine_UI_Image.reg,
        L => LuaEnumRegistration.Register(L, typeof(Image.Type), "Engine.UI.Image.Type"),
        L => LuaEnumRegistration.Register(L, typeof(FillMethod), "Engine.UI.Image.FillMethod"),
        L => LuaEnumRegistration.Register(L, typeof(Image.OriginHorizontal), "Engine.UI.Image.OriginHorizontal"),
        L => LuaEnumRegistration.Register(L, typeof(Image.OriginVertical), "Engine.UI.Image.OriginVertical"),
        Lua_Engine_UI_RawImage.reg,
        Lua_Engine_UI_Text.reg,
        Lua_Engine_UI_Font.reg,
        L => LuaEnumRegistration.Register(L, typeof(FontStyle), "Engine.UI.FontStyle"),
        L => LuaEnumRegistration.Register(L, typeof(TextAnchor), "Engine.UI.TextAnchor"),
        L => LuaEnumRegistration.Register(L, typeof(HorizontalWrapMode), "Engine.UI.HorizontalWrapMode"),
        L => LuaEnumRegistration.Register(L, typeof(VerticalWrapMode), "Engine.UI.VerticalWrapMode"),
        // controls
        Lua_Engine_UI_Selectable.reg,
        L => LuaEnumRegistration.Register(L, typeof(Selectable.Transition), "Engine.UI.Selectable.Transition"),
        Lua_Engine_UI_ColorBlock.reg,
        Lua_Engine_UI_Button.reg,
        Lua_Engine_UI_Button_ButtonClickedEvent.reg,
        Lua_Engine_UI_Toggle.reg,
        L => LuaEnumRegistration.Register(L, typeof(Toggle.ToggleTransition), "Engine.UI.Toggle.ToggleTransition"),
        Lua_Engine_UI_Toggle_ToggleEvent.reg,
        Lua_Engine_UI_ToggleGroup.reg,
        Lua_Engine_UI_Slider.reg,
        L => LuaEnumRegistration.Register(L, typeof(Slider.Direction), "Engine.UI.Slider.Direction"),
        Lua_Engine_UI_Slider_SliderEvent.reg,
        Lua_Engine_UI_Scrollbar.reg,
        L => LuaEnumRegistration.Register(L, typeof(Scrollbar.Direction), "Engine.UI.Scrollbar.Direction"),
        Lua_Engine_UI_Scrollbar_ScrollEvent.reg,
        Lua_Engine_UI_InputField.reg,
        L => LuaEnumRegistration.Register(L, typeof(InputField.ContentType), "Engine.UI.InputField.ContentType"),
        L => LuaEnumRegistration.Register(L, typeof(InputField.InputType), "Engine.UI.InputField.InputType"),
        L => LuaEnumRegistration.Register(L, typeof(InputField.CharacterValidation), "Engine.UI.InputField.CharacterValidation"),
        L => LuaEnumRegistration.Register(L, typeof(InputField.LineType), "Engine.UI.InputField.LineType"),
        Lua_Engine_UI_InputField_SubmitEvent.reg,
        Lua_Engine_UI_InputField_OnChangeEvent.reg,
        Lua_Engine_UI_ScrollRect.reg,
        L => LuaEnumRegistration.Register(L, typeof(ScrollRect.MovementType), "Engine.UI.ScrollRect.MovementType"),
        Lua_Engine_UI_ScrollRect_ScrollRectEvent.reg,
        // the event system, its data and the handler interfaces
        Lua_Engine_UI_EventSystem.reg,
        Lua_Engine_UI_BaseEventData.reg,
        Lua_Engine_UI_PointerEventData.reg,
        L => LuaEnumRegistration.Register(L, typeof(PointerEventData.InputButton), "Engine.UI.PointerEventData.InputButton"),
        L => LuaEnumRegistration.Register(L, typeof(PointerEventData.FramePressState), "Engine.UI.PointerEventData.FramePressState"),
        Lua_Engine_UI_RaycastResult.reg,
        Lua_Engine_UI_IEventSystemHandler.reg,
        Lua_Engine_UI_IPointerEnterHandler.reg,
        Lua_Engine_UI_IPointerExitHandler.reg,
        Lua_Engine_UI_IPointerDownHandler.reg,
        Lua_Engine_UI_IPointerUpHandler.reg,
        Lua_Engine_UI_IPointerClickHandler.reg,
        Lua_Engine_UI_IInitializePotentialDragHandler.reg,
        Lua_Engine_UI_IBeginDragHandler.reg,
        Lua_Engine_UI_IDragHandler.reg,
        Lua_Engine_UI_IEndDragHandler.reg,
        Lua_Engine_UI_IDropHandler.reg,
        Lua_Engine_UI_IScrollHandler.reg,
        Lua_Engine_UI_IUpdateSelectedHandler.reg,
        Lua_Engine_UI_ISelectHandler.reg,
        Lua_Engine_UI_IDeselectHandler.reg,
        Lua_Engine_UI_ISubmitHandler.reg,
        // the canvas
        Lua_Engine_UI_Canvas.reg,
        L => LuaEnumRegistration.Register(L, typeof(RenderMode), "Engine.UI.RenderMode"),
        Lua_Engine_UI_CanvasGroup.reg,
        Lua_Engine_UI_CanvasScaler.reg,
        L => LuaEnumRegistration.Register(L, typeof(CanvasScaler.ScaleMode), "Engine.UI.CanvasScaler.ScaleMode"),
        L => LuaEnumRegistration.Register(L, typeof(CanvasScaler.ScreenMatchMode), "Engine.UI.CanvasScaler.ScreenMatchMode"),
        Lua_Engine_UI_RectOffset.reg,
    ];
}

// ---- events: a listener is a Lua function (or a host callback), removed again by the same function

[LuaType(typeof(UIEvent), "Engine.UI.UIEvent", Members = ["AddListener", "RemoveListener", "RemoveAllListeners", "listenerCount", "Invoke"])]
public static partial class Lua_Engine_UI_UIEvent { }

[LuaType(typeof(UIEvent<bool>), "Engine.UI.UIEvent_bool", Members = ["AddListener", "RemoveListener", "RemoveAllListeners", "listenerCount", "Invoke"])]
public static partial class Lua_Engine_UI_UIEvent_bool { }

[LuaType(typeof(UIEvent<float>), "Engine.UI.UIEvent_float", Members = ["AddListener", "RemoveListener", "RemoveAllListeners", "listenerCount", "Invoke"])]
public static partial class Lua_Engine_UI_UIEvent_float { }

[LuaType(typeof(UIEvent<int>), "Engine.UI.UIEvent_int", Members = ["AddListener", "RemoveListener", "RemoveAllListeners", "listenerCount", "Invoke"])]
public static partial class Lua_Engine_UI_UIEvent_int { }

[LuaType(typeof(UIEvent<string>), "Engine.UI.UIEvent_string", Members = ["AddListener", "RemoveListener", "RemoveAllListeners", "listenerCount", "Invoke"])]
public static partial class Lua_Engine_UI_UIEvent_string { }

[LuaType(typeof(UIEvent<Vector2>), "Engine.UI.UIEvent_Vector2", Members = ["AddListener", "RemoveListener", "RemoveAllListeners", "listenerCount", "Invoke"])]
public static partial class Lua_Engine_UI_UIEvent_Vector2 { }

// ---- graphics, raycasters, masks

[LuaType(typeof(Graphic), "Engine.UI.Graphic", Constructible = false)]
public static partial class Lua_Engine_UI_Graphic { }

[LuaType(typeof(MaskableGraphic), "Engine.UI.MaskableGraphic", Constructible = false)]
public static partial class Lua_Engine_UI_MaskableGraphic { }

[LuaType(typeof(BaseRaycaster), "Engine.UI.BaseRaycaster", Constructible = false)]
public static partial class Lua_Engine_UI_BaseRaycaster { }

[LuaType(typeof(GraphicRaycaster), "Engine.UI.GraphicRaycaster", Constructible = false)]
public static partial class Lua_Engine_UI_GraphicRaycaster { }

[LuaType(typeof(RectMask2D), "Engine.UI.RectMask2D", Constructible = false)]
public static partial class Lua_Engine_UI_RectMask2D { }

[LuaType(typeof(Image), "Engine.UI.Image", Constructible = false)]
public static partial class Lua_Engine_UI_Image { }

[LuaType(typeof(RawImage), "Engine.UI.RawImage", Constructible = false)]
public static partial class Lua_Engine_UI_RawImage { }

[LuaType(typeof(Text), "Engine.UI.Text", Constructible = false)]
public static partial class Lua_Engine_UI_Text { }

[LuaType(typeof(Font), "Engine.UI.Font", Constructible = false)]
public static unsafe partial class Lua_Engine_UI_Font
{
    /// <summary>
    /// FromFile(path[, name]): a script's path is confined like every other file name scripts give (the storage
    /// folders, links followed); outside them the answer is nil with a logged error, as for a file that cannot be read.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int FromFile_s(IntPtr L)
    {
        // As in Transform's Rotate, the method is entered from native code and no managed
        // exception may leave it, so the whole body lies inside the block. There is no step that
        // reads a receiver, because FromFile is called on the type and not on a font; the script's
        // first argument is therefore in slot 1, where Rotate has its transform.
        try
        {
            // The result may be null and is not tested here; it goes on to ResolveStoragePath as
            // it is. This is still the script's own spelling of the path, fit for resolving but
            // not for opening a file.
            string? path = LuaStack.CheckString(L, 1);
            // With no receiver on the stack, the count is just the number of arguments the script
            // gave. FromFile("a.ttf") gives 1, so slot 2 is not read and the name is null;
            // FromFile("a.ttf", "Title") gives 2 and the name is read. An explicit nil as second
            // argument also counts, so CheckString then decides what it becomes. Arguments after
            // the second are ignored.
            string? name = LuaStack.ArgCount(L) >= 2 ? LuaStack.CheckString(L, 2) : null;
            // The raw pointer is turned back into its LuaState, because the path is resolved by
            // that state. The answer is either a full path or null, and with null the reason is in
            // why. This step has to come before the file is opened, and only its result may be
            // passed on: handing the script's own path to Font.FromFile would skip the confinement
            // to the storage folders.
            string? full = LuaState.FromPointer(L).ResolveStoragePath(path, out string why);
            // A refused path does not throw, so the script keeps running and the flow goes on to
            // the pushes below. The log line is the only place where the reason appears, as the
            // script itself receives just nil. The branch covers refused paths alone; a file that
            // resolves but cannot be read does not pass through it.
            if (full == null)
                EngineLog.LogError("Font: cannot read font file: " + why);
            // The null test comes first so that the host never tries to open a refused path. Two
            // cases can thus end in a null font: the path was refused, or Font.FromFile gave null
            // for a resolved one. The steps below treat them alike. A missing name is passed on as
            // null, which leaves its handling to the host.
            var font = full == null ? null : Font.FromFile(full, name);
            // The flag says that the call ran to its end, not that a font was loaded: it is true
            // for a refused path as well. A script has to test the font value for nil to learn
            // whether it got one. The flag must be pushed before the font, since the order of the
            // pushes is the order of the results.
            LuaStack.PushTrue(L);
            // Pushed even when there is no font, so that the number of results stays the same in
            // both cases. A null font reaches the script as nil, and a loaded one as a host object
            // that answers to the members of Engine.UI.Font.
            LuaStack.PushObject(L, font);
            // Two values were pushed, the flag and the font, where Rotate pushes the flag alone
            // and returns 1. Lua takes this many values from the top of the stack, so a 1 here
            // would deliver the font without its flag, and a 3 would reach below the two pushes
            // into the arguments.
            return 2;
        }
        catch (Exception e)
        {
            // Reached for exceptions only, such as one thrown while an argument is read or while
            // the host loads the font; a refused path has its own way out with a nil font. The
            // result of ReportError takes the place of the 2 above.
            return LuaStack.ReportError(L, e);
        }
    }
}

// ---- controls

[LuaType(typeof(Selectable), "Engine.UI.Selectable", Constructible = false)]
public static partial class Lua_Engine_UI_Selectable { }

[LuaType(typeof(ColorBlock), "Engine.UI.ColorBlock")]
public static partial class Lua_Engine_UI_ColorBlock { }

[LuaType(typeof(Button), "Engine.UI.Button", Constructible = false)]
public static partial class Lua_Engine_UI_Button { }

[LuaType(typeof(Button.ButtonClickedEvent), "Engine.UI.Button.ButtonClickedEvent")]
public static partial class Lua_Engine_UI_Button_ButtonClickedEvent { }

[LuaType(typeof(Toggle), "Engine.UI.Toggle", Constructible = false)]
public static partial class Lua_Engine_UI_Toggle { }

[LuaType(typeof(Toggle.ToggleEvent), "Engine.UI.Toggle.ToggleEvent")]
public static partial class Lua_Engine_UI_Toggle_ToggleEvent { }

[LuaType(typeof(ToggleGroup), "Engine.UI.ToggleGroup", Constructible = false)]
public static partial class Lua_Engine_UI_ToggleGroup { }

[LuaType(typeof(Slider), "Engine.UI.Slider", Constructible = false)]
public static partial class Lua_Engine_UI_Slider { }

[LuaType(typeof(Slider.SliderEvent), "Engine.UI.Slider.SliderEvent")]
public static partial class Lua_Engine_UI_Slider_SliderEvent { }

[LuaType(typeof(Scrollbar), "Engine.UI.Scrollbar", Constructible = false)]
public static partial class Lua_Engine_UI_Scrollbar { }

[LuaType(typeof(Scrollbar.ScrollEvent), "Engine.UI.Scrollbar.ScrollEvent")]
public static partial class Lua_Engine_UI_Scrollbar_ScrollEvent { }

[LuaType(typeof(InputField), "Engine.UI.InputField", Constructible = false)]
public static partial class Lua_Engine_UI_InputField { }

[LuaType(typeof(InputField.SubmitEvent), "Engine.UI.InputField.SubmitEvent")]
public static partial class Lua_Engine_UI_InputField_SubmitEvent { }

[LuaType(typeof(InputField.OnChangeEvent), "Engine.UI.InputField.OnChangeEvent")]
public static partial class Lua_Engine_UI_InputField_OnChangeEvent { }

[LuaType(typeof(ScrollRect), "Engine.UI.ScrollRect", Constructible = false)]
public static partial class Lua_Engine_UI_ScrollRect { }

[LuaType(typeof(ScrollRect.ScrollRectEvent), "Engine.UI.ScrollRect.ScrollRectEvent")]
public static partial class Lua_Engine_UI_ScrollRect_ScrollRectEvent { }

// ---- the event system

[LuaType(typeof(EventSystem), "Engine.UI.EventSystem", Constructible = false)]
public static partial class Lua_Engine_UI_EventSystem { }

[LuaType(typeof(BaseEventData), "Engine.UI.BaseEventData")]
public static partial class Lua_Engine_UI_BaseEventData { }

[LuaType(typeof(PointerEventData), "Engine.UI.PointerEventData")]
public static partial class Lua_Engine_UI_PointerEventData { }

[LuaType(typeof(RaycastResult), "Engine.UI.RaycastResult")]
public static partial class Lua_Engine_UI_RaycastResult { }

[LuaType(typeof(IEventSystemHandler), "Engine.UI.IEventSystemHandler")]
public static partial class Lua_Engine_UI_IEventSystemHandler { }

[LuaType(typeof(IPointerEnterHandler), "Engine.UI.IPointerEnterHandler")]
public static partial class Lua_Engine_UI_IPointerEnterHandler { }

[LuaType(typeof(IPointerExitHandler), "Engine.UI.IPointerExitHandler")]
public static partial class Lua_Engine_UI_IPointerExitHandler { }

[LuaType(typeof(IPointerDownHandler), "Engine.UI.IPointerDownHandler")]
public static partial class Lua_Engine_UI_IPointerDownHandler { }

[LuaType(typeof(IPointerUpHandler), "Engine.UI.IPointerUpHandler")]
public static partial class Lua_Engine_UI_IPointerUpHandler { }

[LuaType(typeof(IPointerClickHandler), "Engine.UI.IPointerClickHandler")]
public static partial class Lua_Engine_UI_IPointerClickHandler { }

[LuaType(typeof(IInitializePotentialDragHandler), "Engine.UI.IInitializePotentialDragHandler")]
public static partial class Lua_Engine_UI_IInitializePotentialDragHandler { }

[LuaType(typeof(IBeginDragHandler), "Engine.UI.IBeginDragHandler")]
public static partial class Lua_Engine_UI_IBeginDragHandler { }

[LuaType(typeof(IDragHandler), "Engine.UI.IDragHandler")]
public static partial class Lua_Engine_UI_IDragHandler { }

[LuaType(typeof(IEndDragHandler), "Engine.UI.IEndDragHandler")]
public static partial class Lua_Engine_UI_IEndDragHandler { }

[LuaType(typeof(IDropHandler), "Engine.UI.IDropHandler")]
public static partial class Lua_Engine_UI_IDropHandler { }

[LuaType(typeof(IScrollHandler), "Engine.UI.IScrollHandler")]
public static partial class Lua_Engine_UI_IScrollHandler { }

[LuaType(typeof(IUpdateSelectedHandler), "Engine.UI.IUpdateSelectedHandler")]
public static partial class Lua_Engine_UI_IUpdateSelectedHandler { }

[LuaType(typeof(ISelectHandler), "Engine.UI.ISelectHandler")]
public static partial class Lua_Engine_UI_ISelectHandler { }

[LuaType(typeof(IDeselectHandler), "Engine.UI.IDeselectHandler")]
public static partial class Lua_Engine_UI_IDeselectHandler { }

[LuaType(typeof(ISubmitHandler), "Engine.UI.ISubmitHandler")]
public static partial class Lua_Engine_UI_ISubmitHandler { }

// ---- the canvas

[LuaType(typeof(Canvas), "Engine.UI.Canvas", Constructible = false)]
public static partial class Lua_Engine_UI_Canvas { }

[LuaType(typeof(CanvasGroup), "Engine.UI.CanvasGroup", Constructible = false)]
public static partial class Lua_Engine_UI_CanvasGroup { }

[LuaType(typeof(CanvasScaler), "Engine.UI.CanvasScaler", Constructible = false)]
public static partial class Lua_Engine_UI_CanvasScaler { }

[LuaType(typeof(RectOffset), "Engine.UI.RectOffset")]
public static partial class Lua_Engine_UI_RectOffset { }
