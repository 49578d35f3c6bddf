using LuaBinding;
using Tween;

namespace Bindings;

// The tweening library for scripts, under "Tween.*", at the end of the app list: its enumerations, its static entry
// points, the settings and the shortcut extension sets (called with the tween or target first: Tween.
// TweenSettingsExtensions.SetEase(t, Tween.Ease.OutBack)), the tween base and its tweener and sequence. Generic
// members are left out, as the wrapper template cannot choose their type arguments.

// The host's own hooks (the frame step, the error reporter, the liveness check, capacity, reset) stay with the host.
[LuaType(typeof(Tweens), "Tween.Tweens", Constructible = false,
    Exclude = ["ExceptionReporter", "IsTargetAlive", "IsEngineObjectAlive", "Update", "ResetForTests", "Clear", "SetCapacity",
        "AutoUpdate", "SafeMode"])]
public static partial class Lua_Tween_Tweens { }

[LuaType(typeof(EaseFunctions), "Tween.EaseFunctions", Constructible = false)]
public static partial class Lua_Tween_EaseFunctions { }

[LuaType(typeof(TweenSettingsExtensions), "Tween.TweenSettingsExtensions", Constructible = false)]
public static partial class Lua_Tween_TweenSettingsExtensions { }

[LuaType(typeof(TransformTweenExtensions), "Tween.TransformTweenExtensions", Constructible = false)]
public static partial class Lua_Tween_TransformTweenExtensions { }

[LuaType(typeof(RectTransformTweenExtensions), "Tween.RectTransformTweenExtensions", Constructible = false)]
public static partial class Lua_Tween_RectTransformTweenExtensions { }

[LuaType(typeof(MaterialTweenExtensions), "Tween.MaterialTweenExtensions", Constructible = false)]
public static partial class Lua_Tween_MaterialTweenExtensions { }

[LuaType(typeof(GraphicTweenExtensions), "Tween.GraphicTweenExtensions", Constructible = false)]
public static partial class Lua_Tween_GraphicTweenExtensions { }

[LuaType(typeof(LayoutTweenExtensions), "Tween.LayoutTweenExtensions", Constructible = false)]
public static partial class Lua_Tween_LayoutTweenExtensions { }

[LuaType(typeof(TweenHandle), "Tween.TweenHandle", Constructible = false)]
public static partial class Lua_Tween_TweenHandle { }

[LuaType(typeof(Tweener), "Tween.Tweener", Constructible = false)]
public static partial class Lua_Tween_Tweener { }

[LuaType(typeof(Sequence), "Tween.Sequence", Constructible = false)]
public static partial class Lua_Tween_Sequence { }
