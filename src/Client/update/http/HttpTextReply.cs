using System.Text;
using System.Text.RegularExpressions;

namespace Client.Update.Http;

/// <summary>
/// The reply handling both text clients share: the result code is 100000 plus the request's state; a finished
/// request with a 2xx or 304 status gives its body trimmed, without written-out "\n" escapes and with "\uXXXX"
/// escapes decoded; any other finished request reports a failure with code 100003, so the callers' retry paths run.
/// </summary>
internal static partial class HttpTextReply
{
    public const int CodeBase = 100000;

    [GeneratedRegex(@"\\u([0-9A-F]{4})", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex UnicodeEscape();

    /// <summary>Every "\uXXXX" (hex digits of either case) becomes the one character of that code.</summary>
    public static string UnescapeUnicode(string text) =>
        UnicodeEscape().Replace(text, m => ((char)Convert.ToInt32(m.Groups[1].Value, 16)).ToString());

    /// <summary>The body as the handlers get it.</summary>
    public static string Clean(byte[] body)
    {
        string text = Encoding.UTF8.GetString(body).Trim();
        text = text.Replace("\\n", "", StringComparison.Ordinal);
        return UnescapeUnicode(text);
    }

    /// <summary>
    /// Reports a done request to the handler as (success, code, text); nothing while it is not done. The literal
    /// reply "null" is a failure when <paramref name="nullFails"/>.
    /// </summary>
    public static void Report(HttpRequestJob job, bool nullFails, Action<bool, int, string>? handler)
    {
        if (handler == null)
            return;
        int code = CodeBase + (int)job.State;
        switch (job.State)
        {
            case HttpRequestState.Finished:
                if (job.StatusCode is (>= 200 and <= 299) or 304)
                {
                    string text = Clean(job.BodyBytes);
                    handler(!nullFails || text != "null", code, text);
                }
                else
                {
                    handler(false, code, "");
                }
                break;
            case HttpRequestState.Error:
            case HttpRequestState.Aborted:
            case HttpRequestState.ConnectionTimedOut:
            case HttpRequestState.TimedOut:
                handler(false, code, "");
                break;
        }
    }
}
