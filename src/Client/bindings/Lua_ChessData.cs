using Client.World;
using LuaBinding;

namespace Bindings;

/// <summary>The table piece record for scripts at "ChessData": made by calling the type, handed to the table facade's create.</summary>
[LuaType(typeof(ChessData), "ChessData", Members = ["ChangModel", "ID", "Type", "SkinId", "OwnerPos", "Color", "Value", "Model"])]
public static partial class Lua_ChessData
{
}

/// <summary>The card squeeze component for scripts at "CuoPaiAnimation", got through its static Create.</summary>
[LuaType(typeof(CuoPaiAnimation), "CuoPaiAnimation", Constructible = false,
    Members = ["SetBlendValue", "SetCard", "Dispose", "Create"])]
public static partial class Lua_CuoPaiAnimation
{
}
