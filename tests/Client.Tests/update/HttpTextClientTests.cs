/*
 * Sends requests through the launcher's and the service's text clients to a local server process
 * and compares the success flag, code and text that reach the handler. The Launcher and Service
 * helpers start a request and then pump frames until the handler has been called. Texts and faults
 * are set per path on a shared server, so it is reset before and after each test. The last test
 * works one level lower, on a request job that it aborts itself.
 */
using System.Text;
using Client.Update.Http;
using OrvAppLancher.Version;
using OrvNet;

namespace Client.Tests.Update;

/// <summary>The two HTTP text clients against the local update server: reply clean-up, the "null" rule, failures.</summary>
[Collection("Engine")]
public sealed class HttpTextClientTests : IDisposable
{
    private readonly UpdateScope _scope = new();
    private readonly UpdateServerProcess _server = UpdateServerProcess.Shared;

    public HttpTextClientTests() => _server.Reset();

    public void Dispose()
    {
        _server.Reset();
        _scope.Dispose();
    }

    /// <summary>
    /// Runs one launcher request to its end. The nullable result tells "no answer yet" from an
    /// answer that happens to equal the default.
    /// </summary>
    private (bool, int, string) Launcher(Action<HttpTextResultHandler> send)
    {
        (bool, int, string)? result = null;
        int calls = 0;
        send((s, c, t) =>
        {
            calls++;
            result = (s, c, t);
        });
        _scope.PumpUntil(() => result != null);
        // Three more frames give a second, unwanted call of the handler time to arrive before the
        // count is checked.
        _scope.Frames(3);
        Assert.Equal(1, calls);
        return result!.Value;
    }

    private (bool, int, string) Service(Action<VoiceResultHandler> send)
    {
        (bool, int, string)? result = null;
        send((s, c, t) => result = (s, c, t));
        _scope.PumpUntil(() => result != null);
        return result!.Value;
    }

    public static TheoryData<string, string> Bodies => new()
    {
        { "  {\"name\":\"\\u4E2D\"}\r\n ", "{\"name\":\"中\"}" },
        { "\\u4e2d\\u4E2d", "中中" },
        { "line\\nbreak", "linebreak" },
        { "real\nbreak\n", "real\nbreak" },
        { "\\u12", "\\u12" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void BothClientsTrimDropWrittenLineBreaksAndDecodeEscapes(string body, string expected)
    {
        // A fresh path for each row, so no row can be answered with another's text.
        string url = _server.Put("text/" + Guid.NewGuid().ToString("N") + ".txt", Encoding.UTF8.GetBytes(body));
        Assert.Equal((true, 100003, expected), Launcher(h => LauncherHttpClient.HttpGetReq(url, h, 10)));
        Assert.Equal((true, 100003, expected), Launcher(h => LauncherHttpClient.HttpPosReq(url, "{\"os\":\"android\"}", h, 10)));
        Assert.Equal((true, 100003, expected), Service(h => ServiceHttpClient.HttpGetReq(url, h)));
        Assert.Equal((true, 100003, expected), Service(h => ServiceHttpClient.HttpPosReqBytes(url, [1, 2, 3], h)));
    }

    /// <summary>
    /// The reply is trimmed before it is compared, so " null " counts as well. The launcher turns
    /// only the success flag to false: code and text are the same as the service client gives.
    /// </summary>
    [Fact]
    public void ALiteralNullReplyFailsOnlyForTheLauncher()
    {
        string url = _server.Put("text/null.txt", Encoding.UTF8.GetBytes(" null "));
        Assert.Equal((false, 100003, "null"), Launcher(h => LauncherHttpClient.HttpPosReq(url, h, 10)));
        Assert.Equal((true, 100003, "null"), Service(h => ServiceHttpClient.HttpPosReq(url, h)));
    }

    [Fact]
    public void TheScriptsNetFacadePostsThroughTheServiceClient()
    {
        string url = _server.Put("text/facade.txt", Encoding.UTF8.GetBytes("posted"));
        // The script facade sends through this static service, so it has to be set before the
        // first request.
        Client.App.AppServices.ScriptHttp = new Client.Update.Http.ScriptHttpClient();
        Assert.Equal((true, 100003, "posted"), Service(h => Client.Script.OrvNetCSToLua.HttpPosReq(url, (s, c, t) => h(s, c, t))));
        Assert.Equal((true, 100003, "posted"),
            Service(h => Client.Script.OrvNetCSToLua.HttpPosReqData(url, "{\"a\":1}", (s, c, t) => h(s, c, t))));
        Assert.Equal((true, 100003, "posted"),
            Service(h => Client.Script.OrvNetCSToLua.HttpPosReqDataToPHP(url, "{\"a\":1}", (s, c, t) => h(s, c, t))));
    }

    /// <summary>
    /// A status of 500 or a missing file still gives 100003, the code of a successful reply, so
    /// only the flag tells them apart. A timeout gives 100007 and a refused connection 100004. The
    /// text is empty in each case, even where the server holds "fine".
    /// </summary>
    [Fact]
    public void FailuresReachTheHandlerOnceWithTheirCodeAndNoText()
    {
        string url = _server.Put("text/fail.txt", Encoding.UTF8.GetBytes("fine"));
        _server.Fault("status", 500, "/text/fail.txt");
        Assert.Equal((false, 100003, ""), Launcher(h => LauncherHttpClient.HttpGetReq(url, h, 10)));
        Assert.Equal((false, 100003, ""), Service(h => ServiceHttpClient.HttpPosReqFields(url, "{\"a\":1,\"b\":\"x\"}", h)));
        Assert.Equal((false, 100003, ""), Launcher(h => LauncherHttpClient.HttpGetReq(_server.Url + "text/missing.txt", h, 10)));

        // Clears the status fault, so that the stall alone decides the next request.
        _server.Reset();
        _server.Fault("stall", 5000, "/text/fail.txt");
        // The short timeout of 0.3 has to run out while the server is still stalling.
        Assert.Equal((false, 100007, ""), Launcher(h => LauncherHttpClient.HttpGetReq(url, h, 0.3)));

        string closed = "http://127.0.0.1:" + FreePort() + "/";
        Assert.Equal((false, 100004, ""), Launcher(h => LauncherHttpClient.HttpGetReq(closed, h, 10)));
    }

    [Fact]
    public void TheSdkFacadesRequestsReportAnUnsuccessfulReplyOnceWithNoText()
    {
        string url = _server.Put("text/sdk.txt", Encoding.UTF8.GetBytes("fine"));
        Assert.Equal((true, 100003, "fine"), Service(h => Client.Sdk.OrvSDKCSToLua.HttpGetReq(url, (s, c, t) => h(s, c, t))));
        _server.Fault("status", 404, "/text/sdk.txt");
        // Counted here because the Service helper does not check for repeated calls. Only the
        // first failing request adds to it.
        int calls = 0;
        Assert.Equal((false, 100003, ""), Service(h => Client.Sdk.OrvSDKCSToLua.HttpGetReq(url, (s, c, t) =>
        {
            calls++;
            h(s, c, t);
        })));
        Assert.Equal((false, 100003, ""), Service(h => Client.Sdk.OrvSDKCSToLua.HttpPosReq(url, "{\"a\":1}", (s, c, t) => h(s, c, t))));
        _scope.Frames(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AnAbortedRequestReportsAborted()
    {
        string url = _server.Put("text/slow.txt", Encoding.UTF8.GetBytes("slow"));
        // The stall keeps the request under way until Abort is called.
        _server.Fault("stall", 5000, "/text/slow.txt");
        HttpRequestJob? done = null;
        var job = new HttpRequestJob(HttpMethod.Get, url, j => done = j);
        Assert.True(job.Send());
        // A job can be sent only once; the second Send is refused.
        Assert.False(job.Send());
        job.Abort();
        // An aborted job still calls its completion handler, but only while frames are pumped.
        _scope.PumpUntil(() => done != null);
        Assert.Equal(HttpRequestState.Aborted, done!.State);
        Assert.Equal((false, 100005, ""), Report(done));
    }

    /// <summary>
    /// Returns what the handler was given during the call itself. A report that came later would be
    /// missed and leave the default, whose code is 0.
    /// </summary>
    private static (bool, int, string) Report(HttpRequestJob job)
    {
        (bool, int, string) result = default;
        HttpTextReply.Report(job, true, (s, c, t) => result = (s, c, t));
        return result;
    }

    /// <summary>
    /// Port 0 lets the system pick an unused port. The listener is closed again, so that a
    /// connection to that port is refused.
    /// </summary>
    private static int FreePort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
