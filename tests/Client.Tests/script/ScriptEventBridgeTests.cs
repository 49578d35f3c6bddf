/*
 * Follows events from C# senders through ScriptEventBridge and a sink to the single handler that
 * Lua registers with LuaCallMgr, then checks how the scripts look up protocol files. The
 * constructor registers a ScriptEventSink and runs ScriptScope.EventRecorder, whose record Calls
 * returns as one line per event. Handler events arrive within the call that sends them, while net
 * messages wait for a later frame. The protocol tests build a scope for each platform and serve
 * files from FakeServices.
 */
using Client.App;
using Client.Foundation;
using Client.Script;
using Client.Tests.Foundation;
using Engine;
using OrvEvent;

namespace Client.Tests.Script;

/// <summary>The host-to-script path: the bridge, the sinks and the one Lua handler.</summary>
[Collection("Engine")]
public sealed class ScriptEventBridgeTests : IDisposable
{
    private readonly ScriptScope _s = new();

    public ScriptEventBridgeTests()
    {
        ScriptEventBridge.Register(new ScriptEventSink());
        _s.Run(ScriptScope.EventRecorder);
    }

    public void Dispose() => _s.Dispose();

    private string[] Calls() => _s.Calls();

    /// <summary>
    /// The recorder marks integers with i and floats with f, so 5 and 5L both read 5i while 3.5f
    /// reads 3.5f. 9007199254740993 is 2^53 + 1 and would lose its last digit as a double. In the
    /// last row null stands fifth and must not shift the values behind it.
    /// </summary>
    public static TheoryData<object?[], string> Shapes => new()
    {
        { [CodeConstants.Code910], "910i" },
        { [916, 3], "916i 3i" },
        { [917, 9_007_199_254_740_993L, true], "917i 9007199254740993i true" },
        { [920, 5L, 0], "920i 5i 0i" },
        { [921, 0.5f, "玩命加载场景中........"], "921i 0.5f 玩命加载场景中........" },
        { [931, false, -1], "931i false -1i" },
        { [931, true, 3.5f], "931i true 3.5f" },
        { [940, "receipt", "rylpro_diamond1"], "940i receipt rylpro_diamond1" },
        { [925, "uid", 3, "token", 1_700_000_000L, 1_700_000_100L], "925i uid 3i token 1700000000i 1700000100i" },
        { [1, 2, 3, 4, null, 6, 7, 8, 9], "1i 2i 3i 4i nil 6i 7i 8i 9i" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EachEventReachesTheHandlerWithItsValuesInOrderAndKind(object?[] values, string expected)
    {
        ScriptEventBridge.NotifyValues(values);
        Assert.Equal([expected], Calls());
    }

    [Fact]
    public void NineFurtherValuesArriveAsTenArgumentsWithANilKeptInPlace()
    {
        // Sent straight to the sink with ten arguments, one more than the longest overload of
        // IScriptEventSink. The final nil survives only if the argument count is passed along,
        // since Lua's length operator cannot be relied on with nils at the end.
        new ScriptEventSink().Dispatch(944, 1, null, "x", 2.5, true, null, 7L, 8, null);
        Assert.Equal(["944i 1i nil x 2.5f true nil 7i 8i nil"], Calls());
    }

    [Fact]
    public void SdkSinkAndHostAdapterCallTheSameHandler()
    {
        // The values look numeric but are strings, so they are recorded without an i or f mark.
        new SdkScriptSink().Dispatch(927, "22.5", "88.3");
        var host = new SdkHostAdapter();
        // The adapter puts its own event number in front: 1000 for a result and 1001 for a
        // message. The empty text still takes its place, hence the space at the end of the
        // expected line.
        host.SendSdkResult(1, 1, "");
        host.SendSdkMessage(2, 0, "n");
        Assert.Equal(["927i 22.5 88.3", "1000i 1i 1i ", "1001i 2i 0i n"], Calls());
    }

    [Fact]
    public void TheHostAdapterGivesTheBuiltInSdkConfigurationOrNothing()
    {
        AppSetting.initilize();
        var host = new SdkHostAdapter();
        _s.App.WriteResource(AppSetting.InternalSDKCfg + ".json", "{\"sdk\":1}");
        Assert.Equal("{\"sdk\":1}", host.GetInternalSdkConfig());
        // With the file gone the adapter must answer an empty string, not null or an exception.
        File.Delete(Path.Combine(_s.App.Content, AppSetting.InternalSDKCfg + ".json"));
        Assert.Equal("", host.GetInternalSdkConfig());
        Assert.Equal(PlatformSetting.Channel, host.GetChannel());
    }

    [Fact]
    public void AHostObjectReachesTheScriptAsAnObject()
    {
        var t = new SceneObject("label").transform;
        OrvOtherCSToLua.TextLocalize("key_1", t);
        Assert.Equal(["939i key_1 obj"], Calls());
    }

    [Fact]
    public void WithoutSinkOrHandlerEventsAreDroppedAndTheFirstSinkStays()
    {
        // The constructor has already registered a sink, so this later one is ignored and its
        // count stays at 0.
        var second = new CountingSink();
        ScriptEventBridge.Register(second);
        ScriptEventBridge.Notify(910);
        Assert.Equal(0, second.Count);
        // Clearing the handler leaves a sink with nobody to call, and the event is dropped without
        // an error.
        _s.Run("LuaCallMgr.luaHandle = nil");
        ScriptEventBridge.Notify(910);
        ScriptEventBridge.Release();
        // The handler is put back after Release, so the last event has a handler but no sink; the
        // empty record shows that both are needed.
        _s.Run(ScriptScope.EventRecorder);
        ScriptEventBridge.Notify(910);
        Assert.Empty(Calls());
    }

    [Fact]
    public void AScriptErrorInTheHandlerIsLoggedWithItsTracebackAndTheNextEventStillArrives()
    {
        // The count rises before the error is raised, so seen reaches 2 only if the second event
        // is delivered after the first one failed.
        _s.Run("""
            seen = 0
            LuaCallMgr.RegisterHandle(function(id)
              seen = seen + 1
              if id == 1 then error('handler broke') end
            end)
            """);
        ScriptEventBridge.Notify(1);
        ScriptEventBridge.Notify(2);
        Assert.Equal(2.0, _s.Eval("seen"));
        string logged = Assert.Single(_s.Log.Errors, e => e.Contains("handler broke"));
        Assert.Contains("stack traceback", logged);
    }

    [Fact]
    public void AClosedStateIsLoggedAndNeverThrowsIntoTheSender()
    {
        // The bridge and its sink stay registered while the Lua state beneath them is closed, so
        // the failure happens inside the delivery and has to end in the log.
        _s.Lua.Dispose();
        ScriptEventBridge.Notify(910);
        Assert.Contains(_s.Log.Errors, e => e.Contains("Script event handler failed"));
    }

    [Fact]
    public void ANetMessageReachesTheNetListenersOnALaterFrameWithCodeAndBuffer()
    {
        _s.Run("""
            got = nil
            OrvNetCSToLua.AddNetListener('login', function(e) got = e.EventName .. ':' .. e.Length .. ':' .. tostring(e:GetData(0)) end)
            """);
        // The listener sees two values, the code at index 0 and the buffer after it, which gives
        // login:2:7.
        ScriptEventBridge.OnNetMessage("login", 7, new ByteBuffer());
        Assert.Null(_s.Eval("got"));
        _s.Frames(1);
        Assert.Equal("login:2:7", _s.Eval("got"));
    }

    private sealed class CountingSink : ScriptEventSinkBase
    {
        public int Count;

        protected override void Any() => Count++;
    }

    /// <summary>
    /// Each overload leads to Any, so a subclass counts an event whichever argument count the
    /// bridge chooses.
    /// </summary>
    private abstract class ScriptEventSinkBase : IScriptEventSink
    {
        protected abstract void Any();

        public void Dispatch(object? a1, object? a2, object? a3) => Any();

        public void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5, object? a6, object? a7) => Any();

        public void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5, object? a6, object? a7, object? a8) => Any();

        public void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5, object? a6) => Any();

        public void Dispatch(object? a1, object? a2, object? a3, object? a4) => Any();

        public void Dispatch(object? a1, object? a2) => Any();

        public void Dispatch(object? a1) => Any();

        public void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5, object? a6, object? a7, object? a8, object? a9) => Any();

        public void OnNetMessage(string eventName, short code, ByteBuffer buffer) => Any();

        public void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5) => Any();
    }
}

/// <summary>The protocol files the scripts read through the call manager.</summary>
[Collection("Engine")]
public sealed class ProtocolFileTests
{
    [Theory]
    [InlineData(RuntimePlatform.Android, "proto/login.pb")]
    [InlineData(RuntimePlatform.LinuxPlayer, "Proto/Login.pb")]
    public void TheNameIsLowerCasedOnPhonesOnly(RuntimePlatform platform, string looked)
    {
        using var s = new ScriptScope(platform);
        // Declared after the scope, so it is disposed first, while the scope's temporary folder
        // still exists.
        using var fs = new FakeServices(s.App.Temp["fs"]);
        // Only one spelling is stocked, so a lookup in the wrong case would find nothing: Android
        // must ask for the lower-case name and LinuxPlayer for the name as given.
        fs.Shipped[looked] = [1, 2, 3];
        Assert.Equal(true, s.Eval("LuaCallMgr.IsExitPBFile('Proto/Login.pb')"));
        Assert.Equal(3, LuaCallMgr.LoadPBBytes("Proto/Login.pb").ToArray().Length);
    }

    [Fact]
    public void AMissingFileIsAScriptErrorAndANameLeavingTheFolderIsRefused()
    {
        using var s = new ScriptScope();
        using var fs = new FakeServices(s.App.Temp["fs"]);
        // The file is present under the climbing name, so the false answer below comes from the
        // refusal and not from absence.
        fs.Shipped["../secret.pb"] = [1];
        Assert.Contains("Protocol file not found: none.pb", s.Fails("LuaCallMgr.LoadPBBytes('none.pb')"));
        Assert.Equal(false, s.Eval("LuaCallMgr.IsExitPBFile('../secret.pb')"));
        Assert.Contains(s.Log.Errors, e => e.Contains("leaves its folder"));
    }
}
