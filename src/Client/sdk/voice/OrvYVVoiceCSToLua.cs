namespace YVoice;

/// <summary>The voice-room facade for scripts: the client has no voice rooms, so every operation does nothing and the checks answer false.</summary>
public sealed class OrvYVVoiceCSToLua
{
    public static void init()
    {
    }

    public static bool CheckInit() => false;

    public static bool CheckInRoom() => false;

    public static void JoinRoom(string? userid, string? roomid)
    {
    }

    public static void ExitRoom()
    {
    }

    public static void ChatMic(bool onOff)
    {
    }

    public static void PausePlayAudio(bool isPause)
    {
    }

    public static void PausePlayAudioWithUserId(string? userId)
    {
    }

    public static void StartPlayAudioWithUserId(string? userId)
    {
    }

    public static void MicQueryList()
    {
    }
}
