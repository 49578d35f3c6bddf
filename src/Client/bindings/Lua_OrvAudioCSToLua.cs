using Client.Script;
using LuaBinding;

namespace Bindings;

/// <summary>The audio facade for scripts at "OrvAudioCSToLua": app sounds by play id, the preload and entity sounds.</summary>
[LuaType(typeof(OrvAudioCSToLua), "OrvAudioCSToLua",
    Members = ["PlayEntityAudio", "StopEntityAudio", "PlayAudio", "StopAllAudio", "StopAudioById", "SetBGMVolume",
        "PreLoadAudio"])]
public static partial class Lua_OrvAudioCSToLua
{
}
