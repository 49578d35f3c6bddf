using System.Net;
using System.Text;

namespace Engine.Web;

/// <summary>The settings of one blocking HTTP request.</summary>
public sealed class BlockingHttpRequest
{
    public BlockingHttpRequest(HttpMethod method, string url)
    {
        Method = method;
        Url = url;
    }

    public HttpMethod Method { get; }

    public string Url { get; }

    /// <summary>The body text; written only when not empty.</summary>
    public string? Body { get; set; }

    /// <summary>The encoding of the body (UTF-8 when null).</summary>
    public Encoding? BodyEncoding { get; set; }

    /// <summary>The content type of the body.</summary>
    public string ContentType { get; set; } = "application/x-www-form-urlencoded";

    /// <summary>The user-agent text.</summary>
    public string? UserAgent { get; set; }

    /// <summary>A cookie sent with the request (in a cookie store of its own), or null.</summary>
    public Cookie? Cookie { get; set; }

    /// <summary>Whether redirects are followed.</summary>
    public bool FollowRedirects { get; set; }

    /// <summary>How long the whole request may take.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromMilliseconds(1000);

    /// <summary>The HTTP version to ask for (HTTP/1.1 by default).</summary>
    public Version HttpVersion { get; set; } = System.Net.HttpVersion.Version11;
}
