using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Engine.Web;

/// <summary>
/// A small HTTP client that blocks the calling thread until the reply (or failure) is in. TLS server certificates are
/// validated the standard way (chain of trust and host name); a certificate that fails makes the request fail. Never
/// throws: failures come back as a response without an HTTP status.
/// </summary>
public static class BlockingHttpClient
{
    /// <summary>Sends the request and waits for the whole reply.</summary>
    public static BlockingHttpResponse Send(BlockingHttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        try
        {
            using var handler = new SocketsHttpHandler
            {
                // Redirects, when followed, go through the filter: to http and https addresses only.
                AllowAutoRedirect = false,
                UseCookies = request.Cookie != null,
                UseProxy = false,
            };
            if (request.Cookie != null)
            {
                var cookies = new CookieContainer();
                var uri = new Uri(request.Url);
                cookies.Add(uri, request.Cookie);
                handler.CookieContainer = cookies;
            }
            using var filter = new RedirectFilter(handler);
            using var client = new HttpClient(request.FollowRedirects ? filter : handler, disposeHandler: false) { Timeout = request.Timeout };
            using var message = new HttpRequestMessage(request.Method, request.Url)
            {
                Version = request.HttpVersion,
                VersionPolicy = HttpVersionPolicy.RequestVersionExact,
            };
            message.Headers.ExpectContinue = false;
            if (!string.IsNullOrEmpty(request.UserAgent))
                message.Headers.TryAddWithoutValidation("User-Agent", request.UserAgent);
            if (!string.IsNullOrEmpty(request.Body))
            {
                Encoding encoding = request.BodyEncoding ?? new UTF8Encoding(false);
                var content = new ByteArrayContent(encoding.GetBytes(request.Body));
                content.Headers.ContentType = MediaTypeHeaderValue.Parse(request.ContentType);
                message.Content = content;
            }
            else if (request.Method == HttpMethod.Post)
            {
                var content = new ByteArrayContent([]);
                content.Headers.ContentType = MediaTypeHeaderValue.Parse(request.ContentType);
                message.Content = content;
            }
            using HttpResponseMessage response = client.Send(message, HttpCompletionOption.ResponseContentRead);
            using Stream stream = response.Content.ReadAsStream();
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            return new BlockingHttpResponse(true, (int)response.StatusCode, bytes.ToArray(), null);
        }
        catch (Exception e)
        {
            return BlockingHttpResponse.Failure(e);
        }
    }
}
