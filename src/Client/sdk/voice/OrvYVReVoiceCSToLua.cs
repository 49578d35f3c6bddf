namespace YVoice;

/// <summary>
/// The voice-message facade for scripts: record, upload, download and play voice messages through the agent. Once
/// the application began quitting there is no agent and every call does nothing.
/// </summary>
public sealed class OrvYVReVoiceCSToLua
{
    public static void init() => YVoiceAgent.Instance?.init();

    public static void login(string? nike, int uid, string? uploadUr) => YVoiceAgent.Instance?.login(nike, uid, uploadUr);

    public static void logout() => YVoiceAgent.Instance?.logout();

    public static void stop() => YVoiceAgent.Instance?.stop();

    public static void recordStart() => YVoiceAgent.Instance?.recordStart();

    public static void endRecord(Action<string, int>? handle) => YVoiceAgent.Instance?.endRecord(handle);

    public static void play(string? url, int pos) => YVoiceAgent.Instance?.play(url, pos);

    public static void donwload(string? url, int pos, Action<string, string, int, bool>? handle) =>
        YVoiceAgent.Instance?.donwload(url, pos, handle);

    public static void playFile(string? fileid, string? url, int pos, Action<int, bool>? handle) =>
        YVoiceAgent.Instance?.playFile(fileid, url, pos, handle);

    public static void stopPlayFile() => YVoiceAgent.Instance?.stopPlayFile();

    public static void Release() => YVoiceAgent.Release();
}
