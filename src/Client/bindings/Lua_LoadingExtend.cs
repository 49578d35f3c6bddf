using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Client.Update;
using LuaBinding;

namespace Bindings;

/// <summary>The in-game loading view for scripts at "LoadingExtend": show, hide, progress, tip and background image.</summary>
[LuaType(typeof(LoadingExtend), "LoadingExtend",
    Members = ["IsActive", "ShowLoading", "RefreshLoading", "InitLuaStateRefresh", "setLoadingTip", "setLoadingBackImg"])]
public static unsafe partial class Lua_LoadingExtend
{
    /// <summary>The facade is static: calling the type table makes an empty object of no use to scripts.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int constructor(IntPtr L)
    {
        try
        {
            LuaStack.PushTrue(L);
            LuaStack.PushObject(L, new object());
            return 2;
        }
        catch (Exception e)
        {
            return LuaStack.ReportError(L, e);
        }
    }
}
