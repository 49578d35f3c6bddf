using Client.Script;
using LuaBinding;

namespace Bindings;

/// <summary>The network facade for scripts at "OrvNetCSToLua": HTTP posts, the network events and the address.</summary>
[LuaType(typeof(OrvNetCSToLua), "OrvNetCSToLua",
    Members = ["HttpPosReq", "HttpPosReqData", "HttpPosReqDataToPHP", "AddNetListener", "RemoveNetListener",
        "DispatchNetEvent", "RemoveAllNetListener", "Disconnect", "GetMyIpAddress"])]
public static partial class Lua_OrvNetCSToLua
{
}
