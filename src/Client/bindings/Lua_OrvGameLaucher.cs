using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using LuaBinding;
using OrvAppLancher;

namespace Bindings;

/// <summary>The game entry for scripts at "OrvGameLaucher": Run installs the plug-ins and starts the main component, Restart quits after it.</summary>
[LuaType(typeof(OrvGameLaucher), "OrvGameLaucher", Members = ["Run", "Restart"])]
public static unsafe partial class Lua_OrvGameLaucher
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

    /// <summary>
    /// Run(root, creator, share, pay): the plug-in creator and the two bridges are host objects of their own kinds
    /// that scripts received from the host (nil gives null; another value fails with "arg {0} is not type of
    /// IUIPluginCreator" or "... ISdkBridge"), not any value.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Run_s(IntPtr L)
    {
        try
        {
            var root = LuaStack.CheckObject<SceneObject>(L, 1);
            var creator = LuaStack.CheckObject<IUIPluginCreator>(L, 2);
            var share = LuaStack.CheckObject<ISdkBridge>(L, 3);
            var pay = LuaStack.CheckObject<ISdkBridge>(L, 4);
            OrvGameLaucher.Run(root, creator, share, pay);
        }
        catch (Exception e)
        {
            return LuaStack.ReportError(L, e);
        }
        LuaStack.PushTrue(L);
        return 1;
    }
}
