using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Client.Foundation;
using LuaBinding;
using OrvJson;

namespace Bindings;

/// <summary>
/// The JSON node for scripts at "OrvJson.JsonData". Its members are declared by the node base, so the type is
/// recorded under that base: every JsonData handed to a script finds this instance table through it.
/// </summary>
[LuaType(typeof(JsonNodeBase<JsonData>), "OrvJson.JsonData",
    Members = ["SetType", "SetValue", "Get", "ToValue", "ToInt", "ToFloat", "ToBool", "GetKeys", "GetList", "this[]",
        "Type", "Count", "Content"])]
public static unsafe partial class Lua_OrvJson_JsonData
{
    /// <summary>A new empty node (kind text empty, no children).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int constructor(IntPtr L)
    {
        try
        {
            LuaStack.PushTrue(L);
            LuaStack.PushObject(L, new JsonData());
            return 2;
        }
        catch (Exception e)
        {
            return LuaStack.ReportError(L, e);
        }
    }
}
