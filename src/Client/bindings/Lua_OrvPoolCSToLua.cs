using Client.Script;
using LuaBinding;

namespace Bindings;

/// <summary>The pool facade for scripts at "OrvPoolCSToLua": pooled loads and releases of scene objects and assets.</summary>
[LuaType(typeof(OrvPoolCSToLua), "OrvPoolCSToLua",
    Members = ["CreateAssetPool", "UnAssetLoad", "CreatePool", "UnLoad", "Load", "Destroy", "DestroyPool"])]
public static partial class Lua_OrvPoolCSToLua
{
}
