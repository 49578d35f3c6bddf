/*
 * Checks what OrvNetCSToLua sends, returns and dispatches when Lua calls it, with no network
 * traffic. The constructor puts a RecordingHttp into AppServices.ScriptHttp, which stores each
 * post with its handler, and a test plays the server by invoking a stored handler itself. Net
 * events need a frame of the scope's clock before listeners hear them. The address choice is
 * tested apart from Lua, by handing PickAddress made-up interface lists.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Client.Script;
using OrvNet;

namespace Client.Tests.Script;

/// <summary>The net facade from Lua over a recording HTTP client, and the address choice.</summary>
[Collection("Engine")]
public sealed class NetFacadeTests : IDisposable
{
    private readonly ScriptScope _s = new();
    private readonly RecordingHttp _http = new();

    /// <summary>
    /// The scope's field initializer has finished before this body runs, so the recorder is the
    /// client left in place for the test.
    /// </summary>
    public NetFacadeTests() => Client.App.AppServices.ScriptHttp = _http;

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Keys and values are escaped separately, so only the joining &amp; and = stay bare: the value
    /// v&amp;w=1 becomes v%26w%3D1, a space becomes + and 中 becomes its three UTF-8 bytes. An empty
    /// object is still posted, with an empty string as body and not null.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1,\"b\":\"x y\"}", "a=1&b=x+y")]
    [InlineData("{\"k&=\":\"v&w=1\",\"u\":\"中\"}", "k%26%3D=v%26w%3D1&u=%E4%B8%AD")]
    [InlineData("{}", "")]
    public void FormBodiesAreUrlEncoded(string json, string body)
    {
        _s.Run($"OrvNetCSToLua.HttpPosReqData('http://127.0.0.1/a', '{json}', nil)");
        Assert.Equal([("http://127.0.0.1/a", body)], _http.Posts);
    }

    [Fact]
    public void ATextThatIsNotAnObjectFailsBeforeAnythingIsSent()
    {
        // [1] is valid JSON but an array, so the refusal depends on the kind of value and not on a
        // parse error.
        Assert.Contains("expects a JSON object", _s.Fails("OrvNetCSToLua.HttpPosReqData('http://127.0.0.1/a', '[1]', nil)"));
        Assert.Empty(_http.Posts);
    }

    [Fact]
    public void TheReplyReachesTheScriptCallbackAndAPostWithoutBodySendsNone()
    {
        _s.Run("""
            reply = nil
            OrvNetCSToLua.HttpPosReq('http://127.0.0.1/p', function(ok, code, text) reply = tostring(ok) .. code .. text end)
            """);
        Assert.Equal([("http://127.0.0.1/p", (string?)null)], _http.Posts);
        // The code is joined as 100003, without a decimal part, so it must reach Lua as an
        // integer; a float would read 100003.0.
        _http.Handlers[0]!(true, 100003, "pong");
        Assert.Equal("true100003pong", _s.Eval("reply"));
        Assert.Empty(_s.Run("return OrvNetCSToLua.Disconnect()"));
        // The address depends on the machine running the test, so only its type is checked.
        Assert.IsType<string>(_s.Eval("OrvNetCSToLua.GetMyIpAddress()"));
    }

    [Fact]
    public void DispatchedValuesReachTheListenersInOrderWithNilKept()
    {
        // Removing listeners of an unknown name must not raise. Length is 4 because the nil in
        // third place counts, and GetData indexes from zero.
        _s.Run("""
            got = nil
            OrvNetCSToLua.RemoveAllNetListener('none')
            OrvNetCSToLua.AddNetListener('e', function(a)
              local d = a.Data
              got = a.Length .. ':' .. tostring(a:GetData(0)) .. ',' .. a:GetData(1) .. ',' .. tostring(a:GetData(2)) .. ',' .. tostring(a:GetData(3))
            end)
            OrvNetCSToLua.DispatchNetEvent('e', 1, 's', nil, true)
            """);
        _s.Frames(1);
        Assert.Equal("4:1,s,nil,true", _s.Eval("got"));
    }

    public static TheoryData<string, string> Interfaces => new()
    {
        { "wifi up 192.168.1.5 | lo up-loop 127.0.0.1", "192.168.1.5" },
        { "wifi up 192.168.1.5 | eth up 10.0.0.2", "10.0.0.2" },
        { "wifi up 192.168.1.5 | eth down 10.0.0.2", "192.168.1.5" },
        { "v6 up ::1 fe80::1 | lo up-loop 127.0.0.1", "" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Interfaces))]
    public void TheAddressIsTheLastUpNonLoopbackInterfaces(string list, string expected)
    {
        var interfaces = list.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(entry =>
        {
            string[] p = entry.Split(' ');
            // The state word carries two facts: up-loop starts with up and ends with loop, so it
            // is an interface that is up but of the loopback kind.
            var status = p[1].StartsWith("up", StringComparison.Ordinal) ? OperationalStatus.Up : OperationalStatus.Down;
            var kind = p[1].EndsWith("loop", StringComparison.Ordinal) ? NetworkInterfaceType.Loopback : NetworkInterfaceType.Ethernet;
            return (status, kind, (IEnumerable<IPAddress>)p.Skip(2).Select(IPAddress.Parse).ToList());
        });
        Assert.Equal(expected, OrvNetCSToLua.PickAddress(interfaces, AddressFamily.InterNetwork));
    }

    /// <summary>
    /// Both lists grow in the same call, so Handlers[i] belongs to Posts[i]. Handlers are kept and
    /// not called, which leaves the moment of the reply to the test.
    /// </summary>
    private sealed class RecordingHttp : IScriptHttpClient
    {
        public List<(string Url, string? Body)> Posts { get; } = [];

        public List<HttpResult?> Handlers { get; } = [];

        public void Post(string url, string? body, HttpResult? handler)
        {
            Posts.Add((url, body));
            Handlers.Add(handler);
        }

        /// <summary>
        /// The prefix marks this route, so a form post that came through here would not match the
        /// plain encoded body the tests expect.
        /// </summary>
        public void PostFields(string url, string json, HttpResult? handler) => Post(url, "fields:" + json, handler);
    }
}
