using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Tests.App;
using Engine.Web;
using WebRequest = Engine.Web.WebRequest;

namespace Engine.Tests.Web;

[Collection("Engine")]
public sealed class WebRequestTests : IDisposable
{
    readonly AppScope _scope = new();
    readonly HttpListener _server = new();
    readonly string _base;
    readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public WebRequestTests()
    {
        EngineLoop.Clock = new ManualClock();
        int port = FreePort();
        _base = $"http://127.0.0.1:{port}/";
        _server.Prefixes.Add(_base);
        _server.Start();
        _ = Serve();
    }

    public void Dispose()
    {
        _release.TrySetResult();
        _server.Close();
        _scope.Dispose();
    }

    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task Serve()
    {
        while (_server.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _server.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Answer(context);
        }
    }

    async Task Answer(HttpListenerContext context)
    {
        try
        {
            var response = context.Response;
            switch (context.Request.Url!.AbsolutePath)
            {
                case "/hello":
                    Send(response, 200, "\uFEFFhello web");
                    break;
                case "/missing":
                    Send(response, 404, "no such page");
                    break;
                case "/big":
                    Send(response, 200, new string('x', 5000));
                    break;
                case "/to-hello":
                    response.Redirect(_base + "hello");
                    response.Close();
                    break;
                case "/to-other":
                    response.Redirect(context.Request.QueryString["to"]!);
                    response.Close();
                    break;
                case "/hang":
                    await _release.Task;
                    Send(response, 200, "late");
                    break;
            }
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
        {
        }
    }

    static void Send(HttpListenerResponse response, int code, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        response.StatusCode = code;
        response.ContentLength64 = bytes.Length;
        response.OutputStream.Write(bytes);
        response.Close();
    }

    /// <summary>Waits for the request's work off the main thread, then runs the frame that delivers it.</summary>
    static async Task<int> Deliver(WebRequest request)
    {
        await request.Work;
        Assert.False(request.isDone);
        EngineLoop.Step();
        Assert.True(request.isDone);
        return Environment.CurrentManagedThreadId;
    }

    [Fact]
    public async Task AGetDeliversTextBytesAndCodeOnTheMainThread()
    {
        using var request = WebRequest.Get(_base + "hello");
        int deliveredOn = -1;
        request.SendWebRequest().completed += _ => deliveredOn = Environment.CurrentManagedThreadId;
        int frameThread = await Deliver(request);
        Assert.Equal("", request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("hello web", request.text);
        Assert.Equal(Encoding.UTF8.GetBytes("\uFEFFhello web"), request.bytes);
        Assert.Equal(frameThread, deliveredOn);
    }

    [Theory]
    [InlineData("ftp")]
    [InlineData("gopher")]
    [InlineData("file")]
    public async Task ARedirectIsFollowedOnlyToHttpOrHttps(string scheme)
    {
        // A listener where the redirect points: no byte may reach it.
        var other = new TcpListener(IPAddress.Loopback, 0);
        other.Start();
        try
        {
            int port = ((IPEndPoint)other.LocalEndpoint).Port;
            string target = scheme == "file" ? "file:///etc/hostname" : $"{scheme}://127.0.0.1:{port}/x";
            using var request = WebRequest.Get(_base + "to-other?to=" + Uri.EscapeDataString(target));
            // Followed, the redirect would wait on the listener for an answer that never comes.
            request.timeout = 5;
            request.SendWebRequest();
            await Deliver(request);
            Assert.True(request.isError);
            Assert.Contains("redirect", request.error, StringComparison.OrdinalIgnoreCase);
            Assert.Null(request.bytes);

            // The blocking client, when it follows redirects, follows them as far.
            var blocking = BlockingHttpClient.Send(new BlockingHttpRequest(HttpMethod.Post, _base + "to-other?to=" + Uri.EscapeDataString(target))
            {
                FollowRedirects = true,
                Timeout = TimeSpan.FromSeconds(5),
            });
            Assert.Contains("redirect", blocking.Error?.Message ?? "", StringComparison.OrdinalIgnoreCase);
            Assert.False(other.Pending());
            var blockingFollowed = BlockingHttpClient.Send(new BlockingHttpRequest(HttpMethod.Post, _base + "to-hello") { FollowRedirects = true });
            Assert.Equal((200, "\uFEFFhello web"), (blockingFollowed.StatusCode, blockingFollowed.Body));

            using var followed = WebRequest.Get(_base + "to-hello");
            followed.SendWebRequest();
            await Deliver(followed);
            Assert.Equal((200L, "hello web"), (followed.responseCode, followed.text));
        }
        finally
        {
            other.Stop();
        }
    }

    [Theory]
    [InlineData("missing", 404, "HTTP/1.1 404 Not Found")]
    [InlineData("big", 200, "larger than 1000 bytes")]
    public async Task FailuresKeepTheCodeAndSayWhy(string path, long code, string error)
    {
        using var request = WebRequest.Get(_base + path);
        request.maxBytes = 1000;
        request.SendWebRequest();
        await Deliver(request);
        Assert.Equal(code, request.responseCode);
        Assert.Contains(error, request.error);
        Assert.True(request.isError);
    }

    [Fact]
    public async Task ARoutineWaitsForTheRequest()
    {
        var host = new SceneObject("host").AddComponent<Probe>();
        var request = WebRequest.Get(_base + "hello");
        host.StartRoutine(Wait(request, host));
        await request.Work;
        EngineLoop.Step();
        EngineLoop.Step();
        Assert.Equal("hello web", host.Seen);
    }

    static System.Collections.IEnumerator Wait(WebRequest request, Probe probe)
    {
        yield return request.SendWebRequest();
        probe.Seen = request.text;
    }

    sealed class Probe : Behaviour
    {
        public string? Seen;
    }

    [Fact]
    public async Task AbortAndTimeoutEndAHangingRequest()
    {
        using var aborted = WebRequest.Get(_base + "hang");
        aborted.SendWebRequest();
        aborted.Abort();
        await Deliver(aborted);
        Assert.Equal("Request aborted", aborted.error);

        using var slow = WebRequest.Get(_base + "hang");
        slow.timeout = 1;
        slow.SendWebRequest();
        await Deliver(slow);
        Assert.Equal("Request timeout", slow.error);
        Assert.True(slow.isTimedOut);
        Assert.Equal(0, slow.responseCode);
    }

    [Fact]
    public async Task FilesAreReadFromTheStorageFoldersOnly()
    {
        string inside = Path.Combine(Application.persistentDataPath, "cfg.txt");
        File.WriteAllText(inside, "stored");
        string outside = _scope.WriteFile("elsewhere/secret.txt", Encoding.UTF8.GetBytes("secret"));

        foreach (var url in new[] { new Uri(inside).AbsoluteUri, inside })
        {
            using var request = WebRequest.Get(url);
            request.SendWebRequest();
            await Deliver(request);
            Assert.Equal("", request.error);
            Assert.Equal("stored", request.text);
        }

        foreach (var url in new[]
        {
            new Uri(outside).AbsoluteUri,
            new Uri(Path.Combine(Application.persistentDataPath, "..", "elsewhere", "secret.txt")).AbsoluteUri,
            new Uri(Path.Combine(Application.persistentDataPath, "none.txt")).AbsoluteUri,
            "ftp://127.0.0.1/x",
            "not a url",
        })
        {
            using var request = WebRequest.Get(url);
            request.SendWebRequest();
            await Deliver(request);
            Assert.NotEqual("", request.error);
            Assert.Null(request.bytes);
        }
    }

    [Fact]
    public async Task AFileThatALinkTakesOutOfTheStorageFoldersIsRefused()
    {
        string outside = _scope.WriteFile("elsewhere/secret.txt", Encoding.UTF8.GetBytes("secret"));
        string folderLink = Path.Combine(Application.persistentDataPath, "out");
        string fileLink = Path.Combine(Application.persistentDataPath, "secret-link.txt");
        Directory.CreateSymbolicLink(folderLink, Path.GetDirectoryName(outside)!);
        File.CreateSymbolicLink(fileLink, outside);
        foreach (var path in new[] { Path.Combine(folderLink, "secret.txt"), fileLink })
        {
            using var request = WebRequest.Get(new Uri(path).AbsoluteUri);
            request.SendWebRequest();
            await Deliver(request);
            Assert.Contains("outside the install and storage folders", request.error);
            Assert.Null(request.bytes);
        }
    }
}
