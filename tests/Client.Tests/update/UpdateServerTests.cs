/*
 * Checks the update server over HTTP and its patch maker through the files it writes. Most tests
 * use the one shared server process, put their files in a folder with a random name, and rely on
 * Reset before and after to clear faults; the test of a server without controls starts its own
 * process. The shared collection keeps these tests from running beside the other "Engine" tests,
 * whose faults and served content live on the same server. Folders made outside the server's root
 * are listed in _cleanUp and deleted in Dispose.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Http;
using ContentBuilder;

namespace Client.Tests.Update;

/// <summary>
/// The update server as users run it: files streamed with the framework's range handling (and the same answers on
/// the path the faults take), nothing served through a link that leaves its folder, the fault controls only on
/// request, and make-patch building both content folders so every kind of change reaches the client.
/// </summary>
[Collection("Engine")]
public sealed class UpdateServerTests : IDisposable
{
    /// <summary>
    /// The timeout makes a stalled answer fail the test instead of blocking the run.
    /// </summary>
    private static readonly HttpClient s_http = new() { Timeout = TimeSpan.FromSeconds(20) };

    private readonly UpdateServerProcess _server = UpdateServerProcess.Shared;
    private readonly string _dir = "server/" + Guid.NewGuid().ToString("N") + "/";
    /// <summary>
    /// The values step by 7 modulo 256, so neighbouring bytes differ and a slice from a wrong
    /// offset shows: byte 0 is 0, while byte 990 is 6930 mod 256 = 18.
    /// </summary>
    private readonly byte[] _bytes = Enumerable.Range(0, 1000).Select(i => (byte)(i * 7)).ToArray();
    private readonly List<string> _cleanUp = [];

    public UpdateServerTests() => _server.Reset();

    public void Dispose()
    {
        _server.Reset();
        // A path may be listed before it is created: if no folder is there, File.Delete does
        // nothing for a missing file.
        foreach (string path in _cleanUp)
        {
            if (Directory.Exists(path))
                Directory.Delete(path, true);
            else
                File.Delete(path);
        }
    }

    private static Task<HttpResponseMessage> Get(string url, string? range = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, url);
        // Added without validation because the client's own header parser would reject a range
        // such as 0-99999999999999999999, whose end does not fit a long, before it reached the
        // server.
        if (range != null)
            request.Headers.TryAddWithoutValidation("Range", range);
        return s_http.SendAsync(request);
    }

    /// <summary>
    /// The same six ranges run with and without a fault, and the expected answers are equal. The
    /// file's last byte is 999, so "bytes=-10" means 990 to 999, and a start at 1000 is just past
    /// the end: 416 with an empty body. Several ranges, or a number too large to read, give the
    /// whole file with 200 and no Content-Range.
    /// </summary>
    [Theory]
    [InlineData(false, "bytes=0-1", 206, "bytes 0-1/1000", 0, 2)]
    [InlineData(false, "bytes=990-", 206, "bytes 990-999/1000", 990, 10)]
    [InlineData(false, "bytes=-10", 206, "bytes 990-999/1000", 990, 10)]
    [InlineData(false, "bytes=0-1,5-7", 200, null, 0, 1000)]
    [InlineData(false, "bytes=0-99999999999999999999", 200, null, 0, 1000)]
    [InlineData(false, "bytes=1000-", 416, "bytes */1000", 0, 0)]
    [InlineData(true, "bytes=0-1", 206, "bytes 0-1/1000", 0, 2)]
    [InlineData(true, "bytes=990-", 206, "bytes 990-999/1000", 990, 10)]
    [InlineData(true, "bytes=-10", 206, "bytes 990-999/1000", 990, 10)]
    [InlineData(true, "bytes=0-1,5-7", 200, null, 0, 1000)]
    [InlineData(true, "bytes=0-99999999999999999999", 200, null, 0, 1000)]
    [InlineData(true, "bytes=1000-", 416, "bytes */1000", 0, 0)]
    public async Task RangesAreAnsweredAsHttpSaysWithOrWithoutAFaultInForce(bool faulted, string range, int status, string? contentRange, int from, int count)
    {
        string url = _server.Put(_dir + "file.bin", _bytes);
        // The fault is limited to this test's folder and, with the default count of -1, holds for
        // every request there until Dispose resets the server.
        if (faulted)
            _server.Fault("slow", 1 << 20, _dir);

        using HttpResponseMessage reply = await Get(url, range);

        Assert.Equal(status, (int)reply.StatusCode);
        Assert.Equal(contentRange, reply.Content.Headers.ContentRange?.ToString());
        byte[] body = await reply.Content.ReadAsByteArrayAsync();
        Assert.Equal(_bytes.AsSpan(from, count).ToArray(), body);
    }

    [Theory]
    [InlineData("a link to a file outside", true, false)]
    [InlineData("a link to a folder outside", false, false)]
    [InlineData("a link to a file inside", true, true)]
    public async Task OnlyLinksThatStayInTheServedFolderAreFollowed(string why, bool toFile, bool inside)
    {
        string outside = Path.Combine(Path.GetTempPath(), "ryl-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        // Listed as soon as it exists, so the folder is removed even when a later step or
        // assertion fails.
        _cleanUp.Add(outside);
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "secret");
        // Put also creates the served folder, which must exist before a link can be made in it, so
        // this comes first even for the rows that link outside.
        _server.Put(_dir + "inside.txt", "inside"u8.ToArray());
        string link = Path.Combine(_server.Root, _dir, toFile ? "link.txt" : "linked");
        if (toFile)
            File.CreateSymbolicLink(link, inside ? Path.Combine(_server.Root, _dir, "inside.txt") : Path.Combine(outside, "secret.txt"));
        else
            Directory.CreateSymbolicLink(link, outside);

        using HttpResponseMessage reply = await Get(_server.Url + _dir + (toFile ? "link.txt" : "linked/secret.txt"));

        // A link that leaves the folder must look like a missing file, 404. The row's description
        // goes into the message because the status alone does not tell which link was tried.
        Assert.True((inside ? HttpStatusCode.OK : HttpStatusCode.NotFound) == reply.StatusCode, why + ": " + reply.StatusCode);
        if (inside)
            Assert.Equal("inside", await reply.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task AServerStartedWithoutControlTakesNoFaultFromTheNetwork()
    {
        // This server has no control paths, so Reset and Fault cannot be used on it; disposing it
        // stops the process and deletes its folder.
        using var plain = new UpdateServerProcess(control: false);
        string url = plain.Put("file.bin", _bytes);

        using (HttpResponseMessage control = await Get(plain.Url + "_control/fault?name=status&arg=500"))
            Assert.Equal(HttpStatusCode.NotFound, control.StatusCode);
        using HttpResponseMessage reply = await Get(url);
        // The file must still come back whole with 200; had the request above set its fault, this
        // download would show it.
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal(_bytes, await reply.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public void MakePatchBuildsBothContentFoldersSoAChangedImageSourceAndScriptReachThePatch()
    {
        string work = Path.Combine(Path.GetTempPath(), "ryl-content-patch-" + Guid.NewGuid().ToString("N"));
        // Both copies and the comparison build lie under this one folder, so a single entry cleans
        // up everything.
        _cleanUp.Add(work);
        string content = Path.Combine(App.AppScope.RepoRoot(), "content");
        string oldDir = Path.Combine(work, "old"), newDir = Path.Combine(work, "new");
        Copy(content, oldDir);
        Copy(content, newDir);
        // Bytes after the picture's end change the source without changing how it decodes.
        File.AppendAllText(Path.Combine(newDir, "bundles/ui/lobby/lobby.png"), "changed");
        File.AppendAllText(Path.Combine(newDir, "scripts/demo/boom.lua"), "\n-- changed\n");
        // Reset clears only faults and the request log, so patches left on the shared server have
        // to be removed separately, here and again in the finally block.
        _server.ClearUpdateContent();
        try
        {
            _server.MakePatch(oldDir, newDir, "1.0.0", "1.0.1", build: true);
            string built = Path.Combine(work, "built");
            // A second build of the new folder gives the bytes the patch should carry. The
            // comparison below therefore needs the builder to give equal output for equal input.
            Assert.Empty(ContentBuild.Run(newDir, built).Errors);

            using ZipArchive patch = ZipFile.OpenRead(Path.Combine(_server.Root, "patches", "1.0.0_1.0.1.zip"));
            string[] names = patch.Entries.Select(e => e.FullName).ToArray();
            Assert.Contains("scripts/demo/boom.lua", names);
            Assert.DoesNotContain("scripts/main.lua", names);
            // Only the lobby picture changed, so exactly one bundle may be in the patch. res.txt
            // is left out of this count but is still compared with the build below.
            string[] bundles = names.Where(n => n.StartsWith("res/", StringComparison.Ordinal) && n != "res/res.txt").ToArray();
            Assert.Single(bundles);
            foreach (ZipArchiveEntry entry in patch.Entries.Where(e => e.FullName.StartsWith("res/", StringComparison.Ordinal)))
            {
                using var data = new MemoryStream();
                using (Stream stream = entry.Open())
                    stream.CopyTo(data);
                // The build has no "res" level of its own, so the prefix is cut: res/res.txt in
                // the patch is compared with res.txt in the built folder.
                Assert.Equal(File.ReadAllBytes(Path.Combine(built, entry.FullName["res/".Length..])), data.ToArray());
            }
            Assert.True(File.Exists(Path.Combine(_server.Root, "patches", "1.0.0_1.0.1.zip.sig")));
        }
        finally
        {
            _server.ClearUpdateContent();
        }
    }

    /// <summary>
    /// Folders are created as their files need them, so empty ones are not copied. File.Copy does
    /// not overwrite, so a target that already exists throws.
    /// </summary>
    private static void Copy(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
