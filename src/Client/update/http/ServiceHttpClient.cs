using System.Text;
using Client.Update.Http;
using OrvJson;

namespace OrvNet;

/// <summary>
/// The game's HTTP text client (the network and SDK script facades, uploads): one request per call, the reply as text
/// to the handler on the main thread. No timeout is set; a reply of "null" is a success.
/// </summary>
public static class ServiceHttpClient
{
    public static void HttpGetReq(string url, VoiceResultHandler? handler) => Send(new HttpRequestJob(HttpMethod.Get, url, null), handler);

    public static void HttpPosReq(string url, VoiceResultHandler? handler) => Send(new HttpRequestJob(HttpMethod.Post, url, null), handler);

    public static void HttpPosReq(string url, string text, VoiceResultHandler? handler) =>
        Send(new HttpRequestJob(HttpMethod.Post, url, null) { Body = Encoding.UTF8.GetBytes(text) }, handler);

    /// <summary>POST with one form field per key of the JSON object, in key order, each the text of its value.</summary>
    public static void HttpPosReqFields(string url, string json, VoiceResultHandler? handler)
    {
        var fields = new List<KeyValuePair<string, string>>();
        JsonData? data = Json.ToObject(json);
        if (data?.GetKeys() is List<string> keys)
        {
            foreach (string key in keys)
                fields.Add(new(key, data[key]?.ToString() ?? ""));
        }
        Send(new HttpRequestJob(HttpMethod.Post, url, null) { Fields = fields }, handler);
    }

    /// <summary>POST of the bytes as the body, with the field "dataType" = "byte" in the query.</summary>
    public static void HttpPosReqBytes(string url, byte[] bytes, VoiceResultHandler? handler) =>
        Send(new HttpRequestJob(HttpMethod.Post, url, null) { Body = bytes, Fields = [new("dataType", "byte")] }, handler);

    public static string UnescapeUnicode(string text) => HttpTextReply.UnescapeUnicode(text);

    private static void Send(HttpRequestJob job, VoiceResultHandler? handler)
    {
        job.OnFinished = done => HttpTextReply.Report(done, false, handler == null ? null : (s, c, t) => handler(s, c, t));
        job.Send();
    }
}
