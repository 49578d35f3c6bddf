using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Client.Script;
using LuaBinding;

namespace Bindings;

/// <summary>The call manager for scripts at "LuaCallMgr": the one event handler and the protocol files.</summary>
[LuaType(typeof(LuaCallMgr), "LuaCallMgr",
    Members = ["LoadPBBytes", "IsExitPBFile", "RegisterHandle", "Release", "luaHandle"])]
public static unsafe partial class Lua_LuaCallMgr
{
    /// <summary>The class is static: calling the type table makes an empty object of no use to scripts.</summary>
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
