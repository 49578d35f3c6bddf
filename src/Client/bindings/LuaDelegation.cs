using Engine;
using Engine.Rendering;
using Engine.UI;
using LuaBinding;
using OrvJson;
using static Engine.UI.ExecuteEvents;

namespace Bindings;

/// <summary>
/// Adapters that run a Lua function as a host callback. The runtime picks, for a callback type, the first adapter
/// here (in declaration order) whose parameters after the function handle and whose result match the callback's;
/// the name tells which callback type an adapter was written for.
/// </summary>
/// <remarks>
/// The generator writes one adapter per listed type (begin the call, push each argument, call, read the result,
/// end the call). A type whose adapter differs from that shape is written by hand in this class under the same
/// name, and the generator leaves it alone. A type listed again in a later group (the tweening library and the
/// engine's UI events use the standard callback types) is written once. Adapters for the app's own callback types
/// join this class with the subsystems that declare them.
/// </remarks>
[LuaDelegates(
    // ---- standard callback shapes: end and result handlers of the facades
    typeof(Action),
    typeof(Action<string>),
    typeof(Action<string, Sprite>),
    typeof(Action<string, bool, SceneObject>),
    typeof(Action<string, bool, EngineObject>),
    typeof(Action<string, string, int, bool>),
    typeof(Action<string, int>),
    typeof(Action<int, bool>),
    typeof(Action<long>),
    // for-each, sort and the searches of the list element kinds
    typeof(Action<int>),
    typeof(Action<JsonData>),
    typeof(Action<byte>),
    typeof(Action<Vector3>),
    typeof(Comparison<int>),
    typeof(Comparison<long>),
    typeof(Comparison<JsonData>),
    typeof(Comparison<byte>),
    typeof(Comparison<Vector3>),
    typeof(Predicate<int>),
    typeof(Predicate<long>),
    typeof(Predicate<JsonData>),
    typeof(Predicate<byte>),
    typeof(Predicate<Vector3>),
    // the same for the member names of a JSON object (its for-each shares Action<string>)
    typeof(Comparison<string>),
    typeof(Predicate<string>),
    // members of registered types outside the app's classes
    typeof(Action<int, string>),
    typeof(Action<int, Dictionary<int, object>>),
    typeof(Func<int>),
    typeof(Func<LogType, object, bool>))]
[LuaDelegates(
    // ---- the tweening library: an ease function (time, duration, overshoot or amplitude, period), completions
    typeof(Func<float, float, float, float, float>),
    typeof(Action),
    typeof(Action<float>),
    typeof(Action<int>),
    typeof(Action<object>),
    // value getters and setters of the 14 value kinds
    typeof(Func<double>), typeof(Action<double>),
    typeof(Func<float>), typeof(Action<float>),
    typeof(Func<int>), typeof(Action<int>),
    typeof(Func<string>), typeof(Action<string>),
    typeof(Func<long>), typeof(Action<long>),
    typeof(Func<uint>), typeof(Action<uint>),
    typeof(Func<ulong>), typeof(Action<ulong>),
    typeof(Func<Color>), typeof(Action<Color>),
    typeof(Func<Quaternion>), typeof(Action<Quaternion>),
    typeof(Func<Rect>), typeof(Action<Rect>),
    typeof(Func<RectOffset>), typeof(Action<RectOffset>),
    typeof(Func<Vector2>), typeof(Action<Vector2>),
    typeof(Func<Vector3>), typeof(Action<Vector3>),
    typeof(Func<Vector4>), typeof(Action<Vector4>))]
[LuaDelegates(
    // ---- the engine: UI event actions of toggles, sliders, scroll bars and input fields
    typeof(Action),
    typeof(Action<bool>),
    typeof(Action<float>),
    typeof(Action<string>),
    typeof(InputField.OnValidateInput),
    // the event system's dispatch functions
    typeof(EventFunction<IPointerEnterHandler>),
    typeof(EventFunction<IPointerExitHandler>),
    typeof(EventFunction<IPointerDownHandler>),
    typeof(EventFunction<IPointerUpHandler>),
    typeof(EventFunction<IPointerClickHandler>),
    typeof(EventFunction<IBeginDragHandler>),
    typeof(EventFunction<IInitializePotentialDragHandler>),
    typeof(EventFunction<IDragHandler>),
    typeof(EventFunction<IEndDragHandler>),
    typeof(EventFunction<IDropHandler>),
    typeof(EventFunction<IScrollHandler>),
    typeof(EventFunction<IUpdateSelectedHandler>),
    typeof(EventFunction<ISelectHandler>),
    typeof(EventFunction<IDeselectHandler>),
    typeof(EventFunction<ISubmitHandler>),
    typeof(EventFunction<IEventSystemHandler>),
    // ---- the app's own callback types, in the order of their list
    typeof(OrvNet.HttpResult),
    typeof(OrvCommon.HTTP.GetImageHandler),
    typeof(DropdownValueHandler),
    typeof(OrvEvent.AppEventHandler),
    typeof(OrvInput.KeyHandler),
    typeof(OrvInput.KeyHoldHandler),
    typeof(OrvInput.TouchHandler),
    typeof(OrvTimer.IntCallback),
    typeof(OrvTimer.TimerCallback),
    typeof(OrvTimer.FixedTimerHandler),
    typeof(OrvUI.EventListener.EventDelegate),
    typeof(OrvUI.EventListener.VoidDelegate),
    typeof(OrvUI.LongPressEventListener.EventDelegate),
    typeof(OrvUI.LongPressEventListener.VoidDelegate),
    typeof(OrvUI.ScrollRectOrv.DragCallback),
    typeof(OrvUI.ItemInitHandler),
    typeof(OrvUI.ItemUpdateHandler),
    typeof(OrvUI.LoopCellCreatedHandler),
    typeof(OrvUI.LoopCellRenderHandler),
    typeof(EffectPlayComplete),
    typeof(OnEffectBegin),
    // ---- the pool and UI facades' answers (pool loads of objects and assets, sprites)
    typeof(Client.Resources.PoolObjectCallback),
    typeof(Client.Resources.PoolAssetCallback),
    typeof(OrvUI.SpriteCallback))]
public static partial class LuaDelegation
{
}
