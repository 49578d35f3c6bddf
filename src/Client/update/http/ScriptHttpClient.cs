using Client.Script;
using OrvNet;

namespace Client.Update.Http;

/// <summary>The net facade's HTTP client: its posts go through the game's HTTP text client.</summary>
public sealed class ScriptHttpClient : IScriptHttpClient
{
    public void Post(string url, string? body, HttpResult? handler)
    {
        VoiceResultHandler? reply = handler == null ? null : (s, c, t) => handler(s, c, t);
        if (body == null)
            ServiceHttpClient.HttpPosReq(url, reply);
        else
            ServiceHttpClient.HttpPosReq(url, body, reply);
    }

    public void PostFields(string url, string json, HttpResult? handler) =>
        ServiceHttpClient.HttpPosReqFields(url, json, handler == null ? null : (s, c, t) => handler(s, c, t));
}
