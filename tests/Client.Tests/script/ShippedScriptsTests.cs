/*
 * Starts the real client over the shipped content and checks, from captured log lines, what the
 * Lua scripts did. ScriptRun sets up the log, content, HTTP client, input and user configuration
 * before it adds the launcher, because the scripts use these as they start. It then returns once
 * the entry script has logged that its main is done. One test gives the scripts a local EchoServer
 * to post to, the other an address where nothing listens. Both read results through ScriptRun's
 * filtered views of the log, and disposal quits the client and puts the shared HTTP service back.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Client.App;
using Client.Script;
using Client.Tests.App;
using Client.Tests.Foundation;
using Engine;
using OrvAppLancher;

namespace Client.Tests.Script;

/// <summary>
/// The client's own scripts, built into the shipped content, run through the real start-up: every facade call they
/// make is answered, their deliberate error is logged with its Lua traceback, and the host goes on.
/// </summary>
[Collection("Engine")]
public sealed class ShippedScriptsTests
{
    // The answers the entry script logs, one per facade call it makes.
    private static readonly string[] Answers =
    [
        "GetFormat = Asha has 250 chips",
        "StrFullReplace = x-{1}-x",
        "StrReplace = pot 20",
        "StrContain = true",
        "ReverseStr = abc",
        "GetStrLen = 4",
        "ValidateStr = false",
        "CheckStrIsLegal = true",
        "ReplaceHtmlTag = win",
        "decodeXx = seat 3",
        "GetString = 9007199254740993",
        "ByteOrByte = 5",
        "ByteToLeft = 16",
        "ByteToRight = 16",
        "ParseStrToJson = true",
        "GetUniqueID = true",
        "GetNowTime = true",
        "GetUserConfigByKey = gold",
        "GetUserSocialityConfig = yes",
        "Version = 1.0.0",
        "Language = en",
        "IsClickUI = false",
    ];

    [Fact]
    public void TheScriptsAnswerEveryCallReportTheirErrorWithItsTracebackAndTheHostGoesOn()
    {
        // The server comes first because its address goes into the configuration the client reads;
        // disposal runs in reverse, so the client quits while the server still answers.
        using var server = new EchoServer();
        using var run = new ScriptRun(server.Url);
        run.WaitFor(l => l.Contains("[demo] http reply"));
        run.WaitFor(l => l.Contains("[demo] timer count-down ended"));

        // Serve stores a body before it replies, so once the reply line is logged the body is
        // already here. The exact list also proves that the scripts posted only once.
        Assert.Equal(["game=demo&seat=3"], server.Bodies);
        Assert.Contains(run.Demo, l => l.StartsWith("[demo] http reply ", StringComparison.Ordinal) && l.EndsWith("echo:game=demo&seat=3", StringComparison.Ordinal));
        // Compares the whole sequence, so a missing, extra or reordered answer fails; a facade
        // call added to the entry script needs its line in Answers at the same place.
        Assert.Equal(Answers, run.Demo.Where(l => l.StartsWith("[demo] answer ", StringComparison.Ordinal)).Select(l => l["[demo] answer ".Length..]));
        Assert.Contains("[demo] named event demo.ready 2 table 7", run.Demo);
        // The click of the shipped sound bundle plays (silently on the null device) and reports its end.
        Assert.Contains("[demo] audio play true", run.Demo);
        Assert.Contains("[demo] audio done click", run.Demo);

        // The one error is the deliberate one, with the Lua frames that led to it.
        string error = Assert.Single(run.ScriptErrors);
        Assert.StartsWith("demo.boom:6: deliberate script error (count-down)\nstack traceback:", error, StringComparison.Ordinal);
        Assert.Contains("demo.boom:10: in function 'demo.boom.Explode'", error, StringComparison.Ordinal);
        Assert.Contains("main:", error, StringComparison.Ordinal);

        // Afterwards frames go on: the repeating timer still ticks, host events and input still reach the scripts.
        int ticks = run.Demo.Count(l => l.StartsWith("[demo] timer every second", StringComparison.Ordinal));
        // 60 frames of 0.05 s make 3 s of game time. Asking for only two more ticks of the
        // one-second timer leaves room for where in its period the count began.
        run.Frames(60, 0.05);
        Assert.True(run.Demo.Count(l => l.StartsWith("[demo] timer every second", StringComparison.Ordinal)) >= ticks + 2);
        ScriptEventBridge.Notify(CodeConstants.Code910);
        ScriptEventBridge.Notify(CodeConstants.Code931, false, -1);
        run.Input.PressKey(KeyCode.A);
        // A frame follows each input change, so the scripts meet down and up one after the other.
        run.Frames(1, 0.05);
        run.Input.ReleaseKey(KeyCode.A);
        run.Frames(1, 0.05);
        run.Input.MoveMouse(10, 20).PressMouse();
        run.Frames(1, 0.05);
        run.Input.ReleaseMouse();
        run.Frames(1, 0.05);
        // The filter covers the log from its beginning, so the match also demands that no host
        // event or input line appeared during start-up.
        string[] tail = run.Demo.Where(l => l.Contains("host event") || l.Contains("input")).ToArray();
        Assert.Equal(
        [
            "[demo] host event 910 ()",
            "[demo] host event 931 (false,-1)",
            $"[demo] input key down {(int)KeyCode.A}",
            $"[demo] input key up {(int)KeyCode.A}",
            "[demo] input touch began 10 20",
            "[demo] input click 10 20",
            "[demo] input touch ended 10 20",
        ], tail);
        // Still one error in total: neither the later frames nor the events and input added
        // another.
        Assert.Single(run.ScriptErrors);
    }

    [Fact]
    public void WithNoServerThePostFailureIsLoggedAndTheScriptsGoOn()
    {
        using var run = new ScriptRun("http://127.0.0.1:" + FreePort() + "/echo");
        run.WaitFor(l => l.StartsWith("[demo] http post failed", StringComparison.Ordinal));
        run.WaitFor(l => l.Contains("[demo] timer every second 3"));
        Assert.Contains("[demo] main done", run.Demo);
        // The failed post must be a warning; logged as an error it would also break the
        // single-error check below.
        Assert.Contains(run.Log.Lines, l => l.Type == LogType.Warning && l.Message.StartsWith("[demo] http post failed", StringComparison.Ordinal));
        Assert.Contains("deliberate script error", Assert.Single(run.ScriptErrors), StringComparison.Ordinal);
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port. The probe is stopped before returning, so
        // that EchoServer can bind the number or a post to it finds no listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>A started client over the shipped content, its input injected and its log captured.</summary>
    internal sealed class ScriptRun : IDisposable
    {
        private readonly AppScope _scope = new();
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the service as it was
        /// before the replacement, for Dispose to restore.
        /// </summary>
        private readonly IScriptHttpClient _http = Client.App.AppServices.ScriptHttp;

        public ScriptRun(string echoUrl)
        {
            Log = new LogCapture();
            Resources.ShippedContent.Install();
            Client.App.AppServices.ScriptHttp = new Client.Update.Http.ScriptHttpClient();
            Engine.Input.source = Input;
            // The scripts read the address to post to from the user configuration; ':' is escaped in that store.
            string store = Path.Combine(_scope.Root, "Cfg", UserAuthConfig.FileName);
            Directory.CreateDirectory(Path.GetDirectoryName(store)!);
            File.WriteAllText(store, "echo_url:" + echoUrl.Replace(":", "\\:") + ",");
            var app = new SceneObject("root");
            app.AddComponent<AppLauncher>();
            WaitFor(l => l == "[demo] main done");
        }

        public LogCapture Log { get; }

        public InjectedInputSource Input { get; } = new();

        /// <summary>
        /// Evaluated anew on each use, so counts taken before and after some frames differ by what
        /// those frames logged.
        /// </summary>
        public IEnumerable<string> Demo => Log.Lines.Select(l => l.Message).Where(m => m.StartsWith("[demo] ", StringComparison.Ordinal));

        /// <summary>The errors logged once the script host was up (the start-up writes its own lines as errors before).</summary>
        public IEnumerable<string> ScriptErrors =>
            Log.Lines.SkipWhile(l => l.Message != LuaBoot.StartMessage).Where(l => l.Type == LogType.Error).Select(l => l.Message);

        /// <summary>
        /// Searches the whole log, so a line written before the call satisfies it too.
        /// </summary>
        public void WaitFor(Func<string, bool> line) => Update.FrameWait.Until(_scope, () => Log.Lines.Any(l => line(l.Message)));

        public void WaitUntil(Func<bool> done) => Update.FrameWait.Until(_scope, done);

        public void Frames(int count, double seconds) => _scope.Frames(count, seconds);

        public void Dispose()
        {
            // The quit needs one more frame to take the script host down, so the scope must still
            // be alive here and is disposed last.
            Application.Quit();
            _scope.Frames(1, 0.05);
            Client.App.AppServices.ScriptHttp = _http;
            Log.Dispose();
            _scope.Dispose();
        }
    }

    /// <summary>A local HTTP server that answers every request with "echo:" and its body.</summary>
    private sealed class EchoServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly List<string> _bodies = [];
        private readonly Task _loop;

        public EchoServer()
        {
            // HttpListener accepts only prefixes that end in a slash.
            Url = "http://127.0.0.1:" + FreePort() + "/echo/";
            _listener.Prefixes.Add(Url);
            _listener.Start();
            _loop = Task.Run(Serve);
        }

        public string Url { get; }

        public string[] Bodies
        {
            get
            {
                // Serve adds bodies from a pool thread while the test reads, so both take this
                // lock and the caller gets a copy.
                lock (_bodies)
                    return [.. _bodies];
            }
        }

        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await _listener.GetContextAsync().ConfigureAwait(false);
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
                {
                    // Stopping the listener makes the pending wait throw, which is the normal way
                    // out of the loop.
                    return;
                }
                using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
                string body = await reader.ReadToEndAsync().ConfigureAwait(false);
                lock (_bodies)
                    _bodies.Add(body);
                byte[] reply = Encoding.UTF8.GetBytes("echo:" + body);
                // The length counts bytes, not characters: "echo:game=demo&seat=3" gives 21.
                context.Response.ContentLength64 = reply.Length;
                await context.Response.OutputStream.WriteAsync(reply).ConfigureAwait(false);
                context.Response.Close();
            }
        }

        public void Dispose()
        {
            _listener.Stop();
            _listener.Close();
            // Waits for the loop to end after the stop, for five seconds at most; an exception
            // that escaped Serve surfaces here.
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
    }
}
