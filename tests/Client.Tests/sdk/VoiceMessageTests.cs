/*
 * Drives the voice facade from Lua chunks and checks the text lines that its callbacks leave in
 * the Lua table heard. Each test gets a fresh script scope and its own loopback server, and
 * server_root points at that server. A typical test sets the server's Answer or installs a fake
 * recorder, runs a chunk, and then compares the heard lines and the received requests. Results
 * that need a network reply are awaited with HeardAfterReplies, while immediate ones are read with
 * Heard without running a frame. Playback ends are checked by advancing frames.
 */
using System.Diagnostics;
using System.Text;
using Client.App;
using Client.Sdk;
using Client.Tests.Script;
using Engine;
using Sdk;
using YVoice;

namespace Client.Tests.Sdk;

/// <summary>
/// Voice messages as the scripts use them: recorded by the recorder, uploaded to a server on 127.0.0.1, downloaded
/// into the voice folder and played, with the exact values each callback hears, its failure values included.
/// </summary>
[Collection("Engine")]
public sealed class VoiceMessageTests : IDisposable
{
    /// <summary>
    /// hear(tag) makes a callback that adds one line to heard: the tag and each argument, joined by
    /// spaces. Integers end in i and floats in f, so a duration passed as a float would show up as
    /// a difference. An empty string leaves two spaces in a row, as in "up  0i". Counting with
    /// select('#') keeps trailing nils in the line.
    /// </summary>
    private const string Recorder = """
        heard = {}
        local function show(v)
          if type(v) == 'number' then return tostring(v) .. (math.type(v) == 'integer' and 'i' or 'f') end
          return tostring(v)
        end
        function hear(tag)
          return function(...)
            local parts = { tag }
            for i = 1, select('#', ...) do parts[#parts + 1] = show((select(i, ...))) end
            heard[#heard + 1] = table.concat(parts, ' ')
          end
        end
        """;

    private readonly ScriptScope _s = new();
    private readonly VoiceHttpServer _server = new();

    public VoiceMessageTests()
    {
        _s.Run(Recorder);
        OrvNet.OrvHttpLoader.Initialize(AppPath.RootPath, "");
        // The default upload address is built from server_root, so uploads without a login of
        // their own land on this server too.
        AppConfig.Instance.server_root = _server.Url;
    }

    public void Dispose()
    {
        _server.Dispose();
        _s.Dispose();
    }

    /// <summary>
    /// Lines come back in the order the callbacks ran; before the first one the joined string is
    /// empty and the result is an empty array.
    /// </summary>
    private string[] Heard() => ((string?)_s.Eval("table.concat(heard, '\\n')") ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Runs frames until the scripts heard <paramref name="count"/> answers; fails after 20 s of real time.</summary>
    private string[] HeardAfterReplies(int count)
    {
        // The limit is in real time because the replies cross a real socket, while the frames run
        // with a zero step so that waiting does not advance playback or recording time.
        var watch = Stopwatch.StartNew();
        while (Heard().Length < count)
        {
            if (watch.Elapsed.TotalSeconds > 20)
                throw new TimeoutException("The scripts heard " + string.Join(" | ", Heard()));
            Thread.Yield();
            _s.Frames(1, 0);
        }
        return Heard();
    }

    private string VoiceFile(string name) => Path.Combine(AppPath.RootPath, "voice", "download", name);

    private static (int, byte[]) Text(int status, string body) => (status, Encoding.UTF8.GetBytes(body));

    [Fact]
    public void ARecordingIsUploadedDownloadedAndPlayedToItsEnd()
    {
        string fileUrl = _server.Url + "files/Voice-Message-0001.wav";
        // Filled from the received upload before the download is requested, so the GET branch of
        // the answer finds it set.
        byte[]? uploaded = null;
        _server.Answer = line =>
        {
            if (line.StartsWith("POST ", StringComparison.Ordinal))
                return Text(200, "{\"code\":0,\"data\":{\"file_url\":\"" + fileUrl + "\"}}");
            return line.StartsWith("GET /files/Voice-Message-0001.wav", StringComparison.Ordinal) ? (200, uploaded!) : (404, []);
        };
        _s.Run("OrvYVReVoiceCSToLua.init() OrvYVReVoiceCSToLua.login('ann', 5, '" + _server.Url + "service/upload') OrvYVReVoiceCSToLua.recordStart()");
        // 1.25 s between start and end of the recording must arrive as the integer 1250 in
        // milliseconds.
        _s.App.Clock.Advance(1.25);
        _s.Run("OrvYVReVoiceCSToLua.endRecord(hear('up'))");
        Assert.Equal(["up " + fileUrl + " 1250i"], HeardAfterReplies(1));
        (string line, byte[] body) = Assert.Single(_server.Received());
        Assert.Equal("POST /service/upload?dataType=byte HTTP/1.1", line);
        uploaded = body;
        // The posted body is a sound file by itself: it loads as a clip whose length is the
        // recorded time.
        AudioClip clip = AudioClip.Load("sent", body)!;
        Assert.Equal(1.25f, clip.length, 3);

        _s.Run("OrvYVReVoiceCSToLua.donwload('" + fileUrl + "', 7, hear('down'))");
        string name = YVoiceAgent.VoiceName(fileUrl);
        Assert.Equal("down " + name + " " + fileUrl + " 7i true", HeardAfterReplies(2)[1]);
        Assert.Equal(body, File.ReadAllBytes(VoiceFile(name)));

        _s.Run("OrvYVReVoiceCSToLua.playFile('" + name + "', '', 7, hear('played'))");
        // Ten frames of 0.1 s make 1.0 s, short of the clip's 1.25 s, so no end may be heard yet;
        // five more reach 1.5 s and pass it.
        _s.Frames(10, 0.1);
        Assert.Equal(2, Heard().Length);
        _s.Frames(5, 0.1);
        Assert.Equal("played 7i true", Assert.Single(Heard()[2..]));
    }

    /// <summary>
    /// The rows fail in different places: an error status with a usable body, a body that is no
    /// JSON, a reply without data, and data without file_url.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"data\":{\"file_url\":\"u\"}}")]
    [InlineData(200, "not json")]
    [InlineData(200, "{\"code\":0}")]
    [InlineData(200, "{\"data\":{\"url\":\"u\"}}")]
    public void AFailedUploadGivesTheHandleNoUrlAndNoDuration(int status, string reply)
    {
        _server.Answer = _ => Text(status, reply);
        SdkServices.VoiceRecorder = new FakeVoiceRecorder { Recording = Convert.ToBase64String([1, 2, 3]) };
        _s.Run("OrvYVReVoiceCSToLua.login('ann', 5, '') OrvYVReVoiceCSToLua.recordStart()");
        _s.App.Clock.Advance(2);
        _s.Run("OrvYVReVoiceCSToLua.endRecord(hear('up'))");
        // The two spaces enclose an empty url. The duration is 0 although 2 s were recorded, so a
        // failed upload drops the measured time as well.
        Assert.Equal(["up  0i"], HeardAfterReplies(1));
        // The server gets the decoded bytes, not the base64 text the recorder handed over.
        Assert.Equal([1, 2, 3], Assert.Single(_server.Received()).Body);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("***not base64***")]
    public void NothingRecordedGivesTheHandleNoUrlAndNoDurationWithoutAnUpload(string? recording)
    {
        SdkServices.VoiceRecorder = new FakeVoiceRecorder { Recording = recording };
        _s.Run("OrvYVReVoiceCSToLua.recordStart() OrvYVReVoiceCSToLua.endRecord(hear('up'))");
        // The answer is there without a frame or a wait, since nothing is sent when there are no
        // bytes to upload.
        Assert.Equal(["up  0i"], Heard());
        Assert.Empty(_server.Received());
    }

    [Fact]
    public void ARecordingBeforeLoginIsPostedToTheServerRootsUploadService()
    {
        _server.Answer = _ => Text(200, "{\"data\":{\"file_url\":\"f\"}}");
        SdkServices.VoiceRecorder = new FakeVoiceRecorder { Recording = "AAEC" };
        // Ended without a login and without a recordStart: the upload address falls back to the
        // one under server_root, and with no start time the duration is 0.
        _s.Run("OrvYVReVoiceCSToLua.endRecord(hear('up'))");
        Assert.Equal(["up f 0i"], HeardAfterReplies(1));
        Assert.Equal("POST /service/upload_file_client?dataType=byte HTTP/1.1", Assert.Single(_server.Received()).Line);
    }

    /// <summary>
    /// Both times are in milliseconds. No start gives 0, 999.9 is cut to 999 rather than rounded, a
    /// clock that went backwards gives 0, and a span too large for an int is capped at
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData(1000.0, 1999.9, 999)]
    [InlineData(1000.0, 999.0, 0)]
    [InlineData(0.0, 1e300, int.MaxValue)]
    public void ADurationIsWholeMillisecondsSinceTheStartWithinTheIntRange(double? start, double now, int expected) =>
        Assert.Equal(expected, YVoiceAgent.Duration(start, now));

    [Fact]
    public void ASecondEndWithoutANewStartHasNoDuration()
    {
        _server.Answer = _ => Text(200, "{\"data\":{\"file_url\":\"f\"}}");
        SdkServices.VoiceRecorder = new FakeVoiceRecorder { Recording = "AAEC" };
        _s.Run("OrvYVReVoiceCSToLua.recordStart()");
        _s.App.Clock.Advance(0.5);
        _s.Run("OrvYVReVoiceCSToLua.endRecord(hear('one'))");
        HeardAfterReplies(1);
        _s.App.Clock.Advance(0.5);
        // The first end used up the start time, so this one reports 0 and not the 1000 ms since
        // recordStart.
        _s.Run("OrvYVReVoiceCSToLua.endRecord(hear('two'))");
        Assert.Equal(["one f 500i", "two f 0i"], HeardAfterReplies(2));
    }

    /// <summary>
    /// A download must go to the server of the upload address. The rows differ in host, in a host
    /// hidden behind a user part that looks like the loopback address, in scheme, in having no host
    /// at all, in being empty, and in http where the upload address has https.
    /// </summary>
    [Theory]
    [InlineData("{server}service/upload", "https://game.example/files/v1")]
    [InlineData("{server}service/upload", "https://127.0.0.1@game.example/files/v1")]
    [InlineData("{server}service/upload", "ftp://127.0.0.1/files/v1")]
    [InlineData("{server}service/upload", "/files/v1")]
    [InlineData("{server}service/upload", "")]
    [InlineData("https://voice.example/up", "http://voice.example/files/v1")]
    public void ADownloadOffTheVoiceServerIsRefusedWithTheFailureValues(string upload, string url)
    {
        upload = upload.Replace("{server}", _server.Url, StringComparison.Ordinal);
        _s.Run("OrvYVReVoiceCSToLua.login('ann', 5, '" + upload + "')");
        _s.Run("OrvYVReVoiceCSToLua.donwload('" + url + "', 3, hear('down'))");
        // A refusal is told within the call, with an empty file name before the url, and no
        // request leaves the client.
        Assert.Equal(["down  " + url + " 3i false"], Heard());
        Assert.Empty(_server.Received());
    }

    /// <summary>
    /// The second row is one byte over the allowed size, so a good status alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(404, 10)]
    [InlineData(200, (int)(YVoiceAgent.MaxVoiceBytes + 1))]
    public void AFailedOrOversizedDownloadTellsTheHandleAndKeepsNoFile(int status, int length)
    {
        string url = _server.Url + "files/v1";
        _server.Answer = _ => (status, new byte[length]);
        _s.Run("OrvYVReVoiceCSToLua.donwload('" + url + "', 3, hear('down'))");
        string name = YVoiceAgent.VoiceName(url);
        // Unlike a refused url, a download that was tried and failed still reports the file name
        // derived from its url, and only the last value tells the failure.
        Assert.Equal(["down " + name + " " + url + " 3i false"], HeardAfterReplies(1));
        Assert.False(File.Exists(VoiceFile(name)));
    }

    /// <summary>
    /// A name is 64 lower-case hex digits computed from the url, so path separators and dots in it
    /// cannot reach the file system, and names stay distinct where letter case is ignored.
    /// </summary>
    [Fact]
    public void UrlsDifferingInTheirTailOrInLetterCaseGetFilesOfTheirOwn()
    {
        string[] names = [.. new[] { "a/x/voice-0001-0002-0003-0004", "b/x/voice-0001-0002-0003-0004", "a/x/VOICE-0001-0002-0003-0004", "a\\..\\..\\voice-0001" }
            .Select(tail => YVoiceAgent.VoiceName("https://v.example/" + tail))];
        Assert.Equal(names.Length, names.Distinct().Count());
        Assert.All(names, n => Assert.Matches("^[0-9a-f]{64}$", n));
    }

    [Theory]
    [InlineData("../voice-secret")]
    [InlineData("..")]
    [InlineData("sub/name")]
    [InlineData("sub\\name")]
    [InlineData("")]
    [InlineData("missing-file")]
    public void PlayingAFileIdThatIsNoDownloadedFileTellsTheHandleFalse(string fileid)
    {
        var recorder = new FakeVoiceRecorder();
        SdkServices.VoiceRecorder = recorder;
        File.WriteAllBytes(Path.Combine(AppPath.RootPath, "voice-secret"), [1]);
        Directory.CreateDirectory(Path.Combine(AppPath.RootPath, "voice", "download", "sub"));
        // The file sub/name does exist below the download folder, so the false for that id comes
        // from its folder part and not from a missing file.
        File.WriteAllBytes(Path.Combine(AppPath.RootPath, "voice", "download", "sub", "name"), [1]);
        // The id is placed in a Lua string literal, where a single backslash would start an
        // escape.
        _s.Run("OrvYVReVoiceCSToLua.playFile('" + fileid.Replace("\\", "\\\\", StringComparison.Ordinal) + "', '', 4, hear('played'))");
        Assert.Equal(["played 4i false"], Heard());
        Assert.DoesNotContain(recorder.Calls, c => c.StartsWith("PlayVoiceData", StringComparison.Ordinal));
    }

    [Fact]
    public void AVoiceFileThatCannotBePlayedTellsTheHandleFalse()
    {
        Directory.CreateDirectory(Path.Combine(AppPath.RootPath, "voice", "download"));
        // The bytes begin like a sound file but hold no sound data, and with no fake recorder
        // installed here the decoding itself has to fail.
        File.WriteAllBytes(VoiceFile("broken"), Encoding.ASCII.GetBytes("RIFF but nothing after"));
        _s.Run("OrvYVReVoiceCSToLua.playFile('broken', '', 4, hear('played'))");
        Assert.Equal(["played 4i false"], Heard());
    }

    [Fact]
    public void ThePlaybackEndFromTheRecordersThreadReachesTheScriptsOnTheMainThread()
    {
        var recorder = new FakeVoiceRecorder();
        SdkServices.VoiceRecorder = recorder;
        Directory.CreateDirectory(Path.Combine(AppPath.RootPath, "voice", "download"));
        File.WriteAllBytes(VoiceFile("v"), [9, 8, 7]);
        _s.Run("OrvYVReVoiceCSToLua.playFile('v', '', 6, hear('played'))");
        // The recorder gets the file's bytes 9, 8, 7 as base64 text.
        Assert.Contains("PlayVoiceData:CQgH", recorder.Calls);
        var other = new Thread(() => recorder.FinishPlayback());
        other.Start();
        // Joined before the check, so the end has surely been reported by then; that nothing is
        // heard shows that it waits for the next frame instead of calling Lua on the other thread.
        other.Join();
        Assert.Empty(Heard());
        _s.Frames(1, 0.02);
        Assert.Equal(["played 6i true"], Heard());
    }

    [Fact]
    public void AStoppedPlaybackReportsNoEnd()
    {
        var recorder = new FakeVoiceRecorder();
        SdkServices.VoiceRecorder = recorder;
        Directory.CreateDirectory(Path.Combine(AppPath.RootPath, "voice", "download"));
        File.WriteAllBytes(VoiceFile("v"), [1]);
        _s.Run("OrvYVReVoiceCSToLua.playFile('v', '', 6, hear('played'))");
        // Holding the end callback back lets it run after the stop, like a recorder that reports
        // late; the stopped handle must then hear nothing, even after further frames.
        Action late = recorder.TakePlayback()!;
        _s.Run("OrvYVReVoiceCSToLua.stopPlayFile()");
        late();
        _s.Frames(2, 0.02);
        Assert.Empty(Heard());
        Assert.Contains("DestroyRecorder", recorder.Calls);
    }

    [Fact]
    public void InitClearsTheVoiceFolderAndRefusesAnEmptyRoot()
    {
        Directory.CreateDirectory(Path.Combine(AppPath.RootPath, "voice", "download"));
        File.WriteAllBytes(VoiceFile("old"), [1]);
        _s.Run("OrvYVReVoiceCSToLua.init()");
        Assert.False(File.Exists(VoiceFile("old")));
        // The path ends in a slash and is joined by plain concatenation, so RootPath has to end in
        // one too.
        Assert.Equal(AppPath.RootPath + "voice/download/", YVoiceAgent.VoicePath);

        // With an empty root the voice path would be relative to the current directory. A voice
        // folder with a file is therefore laid there, and its survival shows that init cleared
        // nothing.
        string cwdVoice = Path.Combine(_s.App.Temp["cwd"], "voice", "download");
        Directory.CreateDirectory(cwdVoice);
        File.WriteAllBytes(Path.Combine(cwdVoice, "keep"), [1]);
        string cwd = Environment.CurrentDirectory;
        AppPath.RootPath = "";
        try
        {
            Environment.CurrentDirectory = _s.App.Temp["cwd"];
            _s.Run("OrvYVReVoiceCSToLua.init()");
        }
        finally
        {
            // The current directory belongs to the whole process, so it is put back even when init
            // throws.
            Environment.CurrentDirectory = cwd;
        }
        Assert.True(File.Exists(Path.Combine(cwdVoice, "keep")));
        Assert.Contains(_s.Log.Errors, e => e.StartsWith("initPath faild: ", StringComparison.Ordinal));
    }

    [Fact]
    public void AfterReleaseTheFacadeDoesNothingAndMakesNoNewAgent()
    {
        _s.Run("OrvYVReVoiceCSToLua.init()");
        // The agent is fetched through its scene object while it lives, to check after Release
        // that this very object was destroyed.
        SceneObject agent = SceneObject.Find("Singleton of YVoice.YVoiceAgent")!;
        _s.Run("OrvYVReVoiceCSToLua.Release()");
        _s.Frames(1, 0.02);
        Assert.True(agent.IsDestroyed);
        // Every facade call is made once more. None may throw, call its callback or bring the
        // agent back, not even init.
        _s.Run("""
            OrvYVReVoiceCSToLua.init() OrvYVReVoiceCSToLua.login('a', 1, 'x') OrvYVReVoiceCSToLua.recordStart()
            OrvYVReVoiceCSToLua.endRecord(hear('up')) OrvYVReVoiceCSToLua.donwload('u', 1, hear('down'))
            OrvYVReVoiceCSToLua.playFile('v', 'u', 1, hear('played')) OrvYVReVoiceCSToLua.stopPlayFile()
            OrvYVReVoiceCSToLua.Release()
            """);
        _s.Frames(1, 0.02);
        Assert.Null(YVoiceAgent.Instance);
        Assert.Null(SceneObject.Find("Singleton of YVoice.YVoiceAgent"));
        Assert.Empty(Heard());
    }

    /// <summary>
    /// Queries answer false, commands return nil, and calling either facade like a constructor
    /// yields an object.
    /// </summary>
    [Theory]
    [InlineData("return OrvYVVoiceCSToLua.CheckInit()", false)]
    [InlineData("return OrvYVVoiceCSToLua.CheckInRoom()", false)]
    [InlineData("return OrvYVVoiceCSToLua.JoinRoom('u', 'r') == nil", true)]
    [InlineData("return OrvYVVoiceCSToLua.ChatMic(true) == nil", true)]
    [InlineData("return type(OrvYVVoiceCSToLua()) == 'userdata' and type(OrvYVReVoiceCSToLua()) == 'userdata'", true)]
    public void TheVoiceRoomFacadeAnswersAsAStub(string chunk, bool expected) => Assert.Equal(expected, _s.Run(chunk)[0]);

    /// <summary>
    /// A missing argument is told apart from a nil one ("no value" against "nil"). In the last row
    /// two arguments are nil and the message names the earlier one.
    /// </summary>
    [Theory]
    [InlineData("OrvYVVoiceCSToLua.ChatMic()", "arg 1 expect boolean, got no value")]
    [InlineData("OrvYVVoiceCSToLua.PausePlayAudio(1)", "arg 1 expect boolean, got number")]
    [InlineData("OrvYVReVoiceCSToLua.login('a', 'b', 'c')", "arg 2 expect number, got string")]
    [InlineData("OrvYVReVoiceCSToLua.playFile('v', 'u', nil, nil)", "arg 3 expect number, got nil")]
    public void WrongArgumentsFailWithTheTemplatesMessage(string chunk, string message) =>
        Assert.Contains(message, _s.Fails(chunk));

    [Fact]
    public void LoginWithoutAnUploadUrlUsesTheDefault()
    {
        // Leaving the third argument out selects the default under server_root; giving one
        // replaces it.
        _s.Run("OrvYVReVoiceCSToLua.login('name', 5)");
        Assert.Equal(_server.Url + "service/upload_file_client", YVoiceAgent.UploadUrl);
        _s.Run("OrvYVReVoiceCSToLua.login('name', 5, 'https://v.example/up')");
        Assert.Equal("https://v.example/up", YVoiceAgent.UploadUrl);
    }

    [Fact]
    public void OnAndroidWithoutTheHostsRecorderRecordingGivesTheFailureValues()
    {
        // The fake VM puts the code on its Android path, and no recorder class is registered with
        // it.
        using var java = new FakeJavaVm();
        _s.Run("OrvYVReVoiceCSToLua.recordStart() OrvYVReVoiceCSToLua.endRecord(hear('up'))");
        Assert.Equal(["up  0i"], Heard());
        // One error only, although both the start and the end needed the recorder.
        Assert.Single(_s.Log.Errors, e => e == "RaoRecorder java init faild");
    }

    [Fact]
    public void OnAndroidTheHostsRecorderRecordsAndItsPlaybackEndReachesTheMainThread()
    {
        using var java = new FakeJavaVm();
        AndroidJavaProxy? proxy = null;
        // The Java side gets the data first and the end callback second; the proxy is kept so that
        // the test can fire it later.
        java.Class(OrvShareScript.HostClassName(JavaVoiceRecorder.RecorderClass))
            .Returns("startRecord", null)
            .Returns("endRecord", "AAEC")
            .On("playVoiceData", a => proxy = (AndroidJavaProxy)a[1]!);
        _server.Answer = _ => Text(200, "{\"data\":{\"file_url\":\"f\"}}");
        _s.Run("OrvYVReVoiceCSToLua.recordStart()");
        _s.App.Clock.Advance(0.75);
        _s.Run("OrvYVReVoiceCSToLua.endRecord(hear('up'))");
        Assert.Equal(["up f 750i"], HeardAfterReplies(1));
        Assert.Equal([0, 1, 2], Assert.Single(_server.Received()).Body);

        Directory.CreateDirectory(Path.Combine(AppPath.RootPath, "voice", "download"));
        File.WriteAllBytes(VoiceFile("v"), [9, 8, 7]);
        _s.Run("OrvYVReVoiceCSToLua.playFile('v', '', 2, hear('played'))");
        Assert.Equal("CQgH", java.CallsOf("playVoiceData").Single().Args[0]);
        // The callback runs on a worker thread that is joined here, yet only the upload line is
        // heard until a frame brings the end to the main thread.
        FakeJavaVm.InvokeProxyOnWorker(proxy!, "Callback", "done").Join();
        Assert.Single(Heard());
        _s.Frames(1, 0.02);
        Assert.Equal("played 2i true", Heard()[1]);
        _s.Run("OrvYVReVoiceCSToLua.stopPlayFile()");
        Assert.Single(java.CallsOf("destroyRecorder"));
    }
}
