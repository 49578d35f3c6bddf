using LuaBinding;
using YVoice;

namespace Bindings;

/// <summary>The voice-message facade for scripts at "OrvYVReVoiceCSToLua": record, upload, download and play.</summary>
[LuaType(typeof(OrvYVReVoiceCSToLua), "OrvYVReVoiceCSToLua",
    Members = ["init", "login", "logout", "stop", "recordStart", "endRecord", "play", "donwload", "playFile",
        "stopPlayFile", "Release"])]
public static partial class Lua_OrvYVReVoiceCSToLua
{
}
