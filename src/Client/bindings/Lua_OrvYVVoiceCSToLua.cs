using LuaBinding;
using YVoice;

namespace Bindings;

/// <summary>The voice-room facade for scripts at "OrvYVVoiceCSToLua", whose operations do nothing.</summary>
[LuaType(typeof(OrvYVVoiceCSToLua), "OrvYVVoiceCSToLua",
    Members = ["init", "CheckInit", "CheckInRoom", "JoinRoom", "ExitRoom", "ChatMic", "PausePlayAudio",
        "PausePlayAudioWithUserId", "StartPlayAudioWithUserId", "MicQueryList"])]
public static partial class Lua_OrvYVVoiceCSToLua
{
}
