using System.Text;
using Client.Update.Http;
using Engine;

namespace OrvAppLancher.Version;

/// <summary>
/// The launcher's HTTP text client (version request, update list): one request per call with a processing timeout
/// in seconds, the reply as text to the handler on the main thread. The literal reply "null" is a failure.
/// </summary>
public static class LauncherHttpClient
{
    public static void HttpGetReq(string url, HttpTextResultHandler? handler, double timeout) =>
        Send(new HttpRequestJob(HttpMethod.Get, url, null), handler, timeout, false);

    public static void HttpPosReq(string url, HttpTextResultHandler? handler, double timeout) =>
        Send(new HttpRequestJob(HttpMethod.Post, url, null), handler, timeout, false);

    /// <summary>POST with the UTF-8 bytes of the text as the body; logs its timeouts, and the state of each reply.</summary>
    public static void HttpPosReq(string url, string text, HttpTextResultHandler? handler, double timeout)
    {
        var job = new HttpRequestJob(HttpMethod.Post, url, null) { Body = Encoding.UTF8.GetBytes(text) };
        EngineLog.Log("HttpPosReq req.Timeout=" + TimeSpan.FromSeconds(timeout) + "  req.ConnectTimeout=" + job.ConnectTimeout);
        Send(job, handler, timeout, true);
    }

    public static string UnescapeUnicode(string text) => HttpTextReply.UnescapeUnicode(text);

    private static void Send(HttpRequestJob job, HttpTextResultHandler? handler, double timeout, bool logState)
    {
        job.Timeout = TimeSpan.FromSeconds(timeout);
        job.OnFinished = done =>
        {
            if (logState)
                EngineLog.LogError("HttpPosReq   State=" + done.State);
            HttpTextReply.Report(done, true, handler == null ? null : (s, c, t) => handler(s, c, t));
        };
        job.Send();
    }
}
