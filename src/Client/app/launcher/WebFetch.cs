using Engine.Web;

namespace OrvAppLancher;

/// <summary>
/// One GET of a URL run off the main thread, polled by a routine until it is done: the error text ("" on success),
/// the response text and bytes. A "file://" location is read from the file system.
/// </summary>
internal sealed class WebFetch
{
    private readonly Task task;

    private WebFetch(string url) => task = Task.Run(() => Fetch(url));

    public static WebFetch Start(string url) => new(url);

    public bool IsDone => task.IsCompleted;

    public string Error { get; private set; } = "";

    public string Text { get; private set; } = "";

    public byte[]? Bytes { get; private set; }

    private void Fetch(string url)
    {
        try
        {
            if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            {
                Bytes = File.ReadAllBytes(url["file://".Length..]);
                Text = System.Text.Encoding.UTF8.GetString(Bytes);
                return;
            }
            BlockingHttpResponse response = BlockingHttpClient.Send(new BlockingHttpRequest(HttpMethod.Get, url)
            {
                FollowRedirects = true,
                Timeout = TimeSpan.FromSeconds(30),
            });
            if (!response.IsHttpResponse)
                Error = response.Error?.Message ?? "request failed";
            else if (!response.IsSuccess)
                Error = "HTTP/1.1 " + response.StatusCode;
            Text = response.Body;
            Bytes = response.BodyBytes;
        }
        catch (Exception e)
        {
            Error = e.Message;
        }
    }
}
