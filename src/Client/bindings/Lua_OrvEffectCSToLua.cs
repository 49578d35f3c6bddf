using Client.Script;
using Client.World;
using LuaBinding;

namespace Bindings;

/// <summary>
/// The effect facade for scripts at "OrvEffectCSToLua": skill effects between table entities, on an entity's model
/// or on a transform, the live effects by id, and effect models through the pools.
/// </summary>
[LuaType(typeof(OrvEffectCSToLua), "OrvEffectCSToLua",
    Members = ["CreateMWSkillEffect", "CreateCGSkillEffect", "CreateSkillEffect", "CreateTransEffect", "RemoveEffect",
        "ChangeEffectColor", "ChangeEffectRotate", "GetShowEffectCount", "LoadEffect", "ReleaseEffect"])]
public static partial class Lua_OrvEffectCSToLua
{
}

/// <summary>The effect description for scripts at "EffectData": made by calling the type, handed to the effect facade.</summary>
[LuaType(typeof(EffectData), "EffectData",
    Members = ["uniqueID", "id", "etype", "eclass", "audio", "volume", "audioLoop", "bindtype", "anchor", "bundle", "duration",
        "offset_height", "offset_forward", "shaker_force", "shaker_type", "shaker_delay", "shaker_timer", "shaker_repeat",
        "shader_amplitude", "arguments", "color", "rotate", "isRandom", "showType", "moveSpeed", "poolType", "poolCount",
        "poolUserInterval"])]
public static partial class Lua_EffectData
{
}
