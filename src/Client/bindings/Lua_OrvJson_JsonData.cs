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
/// <remarks>
/// Two members are written here. <c>SetValue</c> with one value takes a "ListJsonData" (or a host array of nodes) as
/// the node's elements, where the generic type match would give every value to the any-value form first. A
/// script's <c>setItem</c> stores a member as the key-and-value <c>SetValue</c> does, so that <c>GetKeys</c> lists
/// the keys a script set.
/// </remarks>
[LuaType(typeof(JsonNodeBase<JsonData>), "OrvJson.JsonData",
    Members = ["SetType", "SetValue", "Get", "ToValue", "ToInt", "ToFloat", "ToBool", "GetKeys", "GetList", "this[]",
        "Type", "Count", "Content"])]
public static unsafe partial class Lua_OrvJson_JsonData
{
    /// <summary>(value): elements from a node list or array, else a scalar; (key, node): a member.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int SetValue(IntPtr L)
    {
        if (!LuaStack.TrySelf<JsonNodeBase<JsonData>>(L, out var self))
            return LuaStack.SelfFail<JsonNodeBase<JsonData>>(L);
        try
        {
            int count = LuaStack.ArgCount(L);
            if (count == 2)
            {
                var value = LuaStack.ReadAny(L, 2);
                if (value is List<JsonData> list)
                    self.SetValue(list);
                else if (value is JsonData[] array)
                    self.SetValue(array);
                else
                    self.SetValue(value!);
            }
            else if (count == 3)
            {
                self.SetValue(LuaStack.ReadAny(L, 2)!, LuaStack.CheckObject<JsonData>(L, 3));
            }
            else
            {
                return LuaStack.NoOverload(L, "SetValue");
            }
        }
        catch (Exception e)
        {
            return LuaStack.ReportError(L, e);
        }
        LuaStack.PushTrue(L);
        return 1;
    }

    /// <summary>(key, node): the member under the key, listed in the keys.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int setItem(IntPtr L)
    {
        if (!LuaStack.TrySelf<JsonNodeBase<JsonData>>(L, out var self))
            return LuaStack.SelfFail<JsonNodeBase<JsonData>>(L);
        try
        {
            self.SetValue(LuaStack.ReadAny(L, 2)!, LuaStack.CheckObject<JsonData>(L, 3));
        }
        catch (Exception e)
        {
            return LuaStack.ReportError(L, e);
        }
        LuaStack.PushTrue(L);
        return 1;
    }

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
