/*
 * Drives the error uploader and the synchronous HTTP client against a local HTTP server, or
 * against a substituted Poster delegate. Errors enter through the static AddError and AddBatch,
 * wait in a pending list, and leave as one JSON post when Check runs. Most uploader tests start
 * with startWorker: false, so Check runs on the test's own thread and the scope's manual clock
 * decides whether the interval has passed; the release test lets the worker run instead. Because
 * the uploader is reached through static members, its tests hold an AppScope and the class shares
 * the Engine collection, which xUnit does not run in parallel with itself.
 */
using System.Text.Json;
using Client.App;
using Client.Foundation;
using Engine;
using Engine.Web;

namespace Client.Tests.App;

[Collection("Engine")]
public sealed class UploaderTests
{
    /// <summary>
    /// Entries of msg are compressed strings, so they are unzipped before comparison. Their order
    /// is kept, which lets callers check queue order, and a document without msg throws and fails
    /// the test.
    /// </summary>
    private static List<string> Messages(string document) =>
        JsonDocument.Parse(document).RootElement.GetProperty("msg").EnumerateArray()
            .Select(e => CommonUtil.UnzipText(e.GetString()!)).ToList();

    [Fact]
    public void ErrorsArePostedAsOneDeduplicatedJsonDocumentWithEscapedTags()
    {
        using var scope = new AppScope();
        using var server = new LocalHttpServer();
        // The first Check posts with no clock advance, although the interval is 600000 ms. The
        // quote and the backslash are there to force JSON escaping in appTag and version.
        ErrorLogUploader uploader = ErrorLogUploader.Start(600000, server.Url, "tag\"x", "1.0\\b", startWorker: false)!;
        ErrorLogUploader.AddError("boom", "at A");
        // Same message and same stack as the line before, so the three errors must give two
        // entries.
        ErrorLogUploader.AddError("boom", "at A");
        ErrorLogUploader.AddError("other", "at B");
        uploader.Check();
        Assert.Single(server.Requests);
        (string line, string headers, string body) = server.Requests[0];
        Assert.StartsWith("POST / HTTP/1.1", line);
        Assert.Contains("Content-Type: application/x-www-form-urlencoded", headers);
        Assert.Contains("User-Agent: " + SyncHttpClient.UserAgent, headers);
        using JsonDocument doc = JsonDocument.Parse(body);
        // EnumerateObject yields properties in document order, so this pins the order of the
        // fields as well as their names.
        Assert.Equal(["msg", "time", "appTag", "version"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(["boom\nat A", "other\nat B"], Messages(body));
        Assert.Equal("tag\"x", doc.RootElement.GetProperty("appTag").GetString());
        Assert.Equal("1.0\\b", doc.RootElement.GetProperty("version").GetString());
        // The stacks contain spaces, but inside msg they are compressed, so a space here would
        // mean the JSON is not written compactly.
        Assert.DoesNotContain(' ', body);
        Assert.Empty(ErrorLogUploader.GetPending()!);
        // After an upload the same error is queued again; an empty list posts nothing.
        ErrorLogUploader.AddError("boom", "at A");
        Assert.Single(ErrorLogUploader.GetPending()!);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    public void ABatchThatTheServerRefusesGoesBackToTheFrontAndIsSentNextTime(int status)
    {
        using var scope = new AppScope();
        using var server = new LocalHttpServer { Status = status };
        ErrorLogUploader uploader = ErrorLogUploader.Start(1000, server.Url, "t", "v", startWorker: false)!;
        ErrorLogUploader.AddError("first", "s");
        uploader.Check();
        ErrorLogUploader.AddError("second", "s");
        // The refused batch is pending again and stands ahead of the error that was added after
        // the failed check.
        Assert.Equal(["first\ns", "second\ns"], ErrorLogUploader.GetPending());
        server.Status = 200;
        // The clock has not moved since the failed check, so the 1000 ms interval still holds the
        // batch back although the server would now accept it.
        uploader.Check();
        Assert.Single(server.Requests);
        // The clock counts seconds and the interval milliseconds: 1.5 s is past 1000 ms.
        scope.Clock.Advance(1.5);
        uploader.Check();
        Assert.Equal(2, server.Requests.Count);
        Assert.Equal(["first\ns", "second\ns"], Messages(server.Requests[1].Body));
        Assert.Empty(ErrorLogUploader.GetPending()!);
    }

    [Fact]
    public void ALoadedBatchIsSentAtTheNextCheckAndTheIntervalGatesTheRest()
    {
        using var scope = new AppScope();
        var posts = new List<string>();
        BlockingHttpResponse ok = Ok();
        // Replaces the network post: the document is recorded and a successful response, fetched
        // beforehand, is handed back.
        ErrorLogUploader.Poster = (_, doc) => { posts.Add(doc); return ok; };
        ErrorLogUploader uploader = ErrorLogUploader.Start(5000, "http://127.0.0.1:1/", "t", "v", startWorker: false)!;
        // With nothing pending this check posts nothing, yet it starts the interval: the error
        // added next is still held one second later, since 1 s is less than 5000 ms.
        uploader.Check();
        Assert.Empty(posts);
        ErrorLogUploader.AddError("a", "b");
        scope.Clock.Advance(1);
        uploader.Check();
        Assert.Empty(posts);
        // A batch added this way lifts the gate, so the next check posts at the same clock
        // reading.
        ErrorLogUploader.AddBatch(["old"]);
        uploader.Check();
        Assert.Single(posts);
        ErrorLogUploader.AddError("c", "d");
        scope.Clock.Advance(5.1);
        uploader.Check();
        Assert.Equal(2, posts.Count);
    }

    [Fact]
    public void ThePendingListIsCappedDroppingTheOldest()
    {
        using var scope = new AppScope();
        // Without a worker nothing drains the list while it is being filled.
        ErrorLogUploader.Start(1000, "", "", "", startWorker: false);
        // Texts differ, so merging duplicates cannot shorten the list. Five errors too many push
        // out e0 to e4, leaving e5 at the head; its empty stack still leaves the newline
        // separator.
        for (int i = 0; i < ErrorLogUploader.MaxPending + 5; i++)
            ErrorLogUploader.AddError("e" + i, "");
        List<string> pending = ErrorLogUploader.GetPending()!;
        Assert.Equal(ErrorLogUploader.MaxPending, pending.Count);
        Assert.Equal("e5\n", pending[0]);
    }

    [Fact]
    public void ReleaseStopsAndJoinsTheWorker()
    {
        using var scope = new AppScope();
        using var server = new LocalHttpServer();
        // Set before Start so the worker polls quickly; together with the interval of 0 the post
        // comes soon.
        ErrorLogUploader.CheckPeriod = TimeSpan.FromMilliseconds(20);
        ErrorLogUploader.Start(0, server.Url, "t", "v");
        // Kept in a local because Release clears Instance, and WorkerAlive is read after that.
        ErrorLogUploader uploader = ErrorLogUploader.Instance!;
        ErrorLogUploader.AddBatch(["x\ny"]);
        // Waiting for the request proves the worker was really running before it is released; the
        // limit keeps a failure from hanging the run.
        Assert.True(server.Received.Wait(TimeSpan.FromSeconds(10)));
        ErrorLogUploader.Release();
        Assert.False(uploader.WorkerAlive);
        Assert.Null(ErrorLogUploader.Instance);
    }

    [Fact]
    public void ASelfSignedCertificateFailsValidationAndThePostGivesEmptyText()
    {
        // The client rejects the certificate during the TLS handshake, so no request reaches the
        // server. PostResponse reports this through IsHttpResponse instead of throwing, and Post
        // turns it into empty text.
        using var server = new LocalHttpServer(tls: true);
        BlockingHttpResponse response = SyncHttpClient.PostResponse(server.Url, "x", null, null);
        Assert.False(response.IsHttpResponse);
        Assert.Equal("", SyncHttpClient.Post(server.Url, "x"));
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void GetEncodesQueryKeysAndValuesInOrder()
    {
        // The space becomes %20 and the ampersand %26, so a value cannot split into a further
        // parameter; an empty list adds no question mark.
        Assert.Equal("http://h/p?a=1&b%20c=x%26y", SyncHttpClient.WithQuery("http://h/p", [new("a", "1"), new("b c", "x&y")]));
        Assert.Equal("http://h/p", SyncHttpClient.WithQuery("http://h/p", []));
        using var server = new LocalHttpServer();
        Assert.Equal("ok", SyncHttpClient.Get(server.Url, [new("k", "v")]));
        Assert.StartsWith("GET /?k=v HTTP/1.1", server.Requests[0].RequestLine);
        Assert.Equal("", SyncHttpClient.Get("not a url"));
    }

    /// <summary>
    /// Gets a genuine response by posting to a short-lived server, which is disposed on return
    /// while the response stays in use.
    /// </summary>
    private static BlockingHttpResponse Ok()
    {
        using var server = new LocalHttpServer();
        return SyncHttpClient.PostResponse(server.Url, "", null, null);
    }
}
