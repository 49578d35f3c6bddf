using System.Net;
using System.Text;
using Engine.Web;

namespace Client.App;

/// <summary>
/// Blocking GET and POST returning the response body as text; never fails outward (failures give ""). Not for the
/// main thread. Query keys and values are percent-encoded.
/// </summary>
public static class SyncHttpClient
{
    /// <summary>The fixed user-agent text sent with every request.</summary>
    public const string UserAgent = "Mozilla/4.0 (compatible; MSIE 8.0; Windows NT 6.1; Trident/4.0)";

    /// <summary>POSTs the body (UTF-8 when no encoding is given); the response body, or "" on any failure.</summary>
    public static string Post(string url, string? body, Encoding? encoding = null, Cookie? cookie = null) =>
        PostResponse(url, body, encoding, cookie).Body;

    /// <summary>GETs the URL with the parameters appended as a query; the body, or "" on any failure.</summary>
    public static string Get(string url, IEnumerable<KeyValuePair<string, string>>? parameters, Cookie? cookie = null) =>
        Send(HttpMethod.Get, WithQuery(url, parameters), null, null, cookie).Body;

    /// <summary>GETs the URL as given; on failure writes the failure to the standard output and gives "".</summary>
    public static string Get(string url, Cookie? cookie = null)
    {
        BlockingHttpResponse response = Send(HttpMethod.Get, url, null, null, cookie);
        if (!response.IsHttpResponse)
        {
            Exception? e = response.Error;
            Console.Out.WriteLine(string.Format("Exception: {0} , {1}", e?.StackTrace, e?.Message));
        }
        return response.Body;
    }

    /// <summary>The POST's whole response, so callers can tell a 2xx reply from a failure.</summary>
    internal static BlockingHttpResponse PostResponse(string url, string? body, Encoding? encoding, Cookie? cookie) =>
        Send(HttpMethod.Post, url, body, encoding, cookie);

    /// <summary>The URL followed by "?" and the pairs key=value joined by "&amp;", each percent-encoded; the URL alone without pairs.</summary>
    internal static string WithQuery(string url, IEnumerable<KeyValuePair<string, string>>? parameters)
    {
        if (parameters == null)
            return url;
        var sb = new StringBuilder();
        foreach ((string key, string value) in parameters)
        {
            sb.Append(sb.Length == 0 ? '?' : '&');
            sb.Append(Uri.EscapeDataString(key ?? "")).Append('=').Append(Uri.EscapeDataString(value ?? ""));
        }
        return url + sb;
    }

    private static BlockingHttpResponse Send(HttpMethod method, string url, string? body, Encoding? encoding, Cookie? cookie)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
            return BlockingHttpResponse.Failure(new UriFormatException("Not an absolute URL: " + url));
        var request = new BlockingHttpRequest(method, uri.AbsoluteUri)
        {
            Body = body,
            BodyEncoding = encoding,
            UserAgent = UserAgent,
            Cookie = cookie,
            FollowRedirects = false,
            Timeout = TimeSpan.FromMilliseconds(1000),
        };
        if (method == HttpMethod.Post && url.StartsWith("https", StringComparison.OrdinalIgnoreCase))
            request.HttpVersion = HttpVersion.Version10;
        return BlockingHttpClient.Send(request);
    }
}
