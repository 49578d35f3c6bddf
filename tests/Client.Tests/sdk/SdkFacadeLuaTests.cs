/*
 * Tests the SDK operations that scripts call on OrvSDKCSToLua, mostly by evaluating script text
 * through the SdkScope that is built afresh for each test and disposed after it. A result is read
 * in one of four ways: the value Eval returns, the calls recorded by the pay bridge, the event
 * lines the scripts received, or the error text that Fails hands back. The bridges are static
 * fields of OrvSDKCSToLua, so a test that clears them relies on the next scope to register them
 * again.
 */
using System.Globalization;
using System.Reflection;
using Bindings;
using Client.Sdk;
using LuaBinding;

namespace Client.Tests.Sdk;

/// <summary>The SDK facade as the scripts call it, with the exact answers they get.</summary>
[Collection("Engine")]
public sealed class SdkFacadeLuaTests : IDisposable
{
    private readonly SdkScope _sdk = new();

    public void Dispose() => _sdk.Dispose();

    private object? Eval(string expression) => _sdk.S.Eval(expression);

    [Fact]
    public void EveryDeclaredOperationReachesTheScriptsAsAFunction()
    {
        // The names come from the attribute on the binding class, so an operation added to that
        // list is checked here without editing the test.
        string[] names = typeof(Lua_OrvSDKCSToLua).GetCustomAttribute<LuaTypeAttribute>()!.Members!;
        // The script gathers the names that are not functions and joins them with spaces, so one
        // failure shows all the missing operations instead of stopping at the first.
        string missing = (string)Eval("(function(names) local m = {} for _, n in ipairs(names) do if type(OrvSDKCSToLua[n]) ~= 'function' then m[#m + 1] = n end end return table.concat(m, ' ') end)({'"
            + string.Join("','", names) + "'})")!;
        Assert.Equal("", missing);
        Assert.Equal("userdata", Eval("type(OrvSDKCSToLua())"));
    }

    [Theory]
    [InlineData("OrvSDKCSToLua.OpenApp('https://a.example')", "OpenApp https://a.example")]
    [InlineData("OrvSDKCSToLua.OpenApp('game', 'https://a.example')", "OpenApp game https://a.example")]
    public void OpenAppIsChosenByTheNumberOfArguments(string call, string expected)
    {
        _sdk.S.Run(call);
        Assert.Equal([expected], _sdk.Pay.Calls);
    }

    [Fact]
    public void OpenAppWithThreeArgumentsMatchesNoOverload()
    {
        // The pay bridge must stay untouched as well: the overload is refused before any call is
        // passed on.
        Assert.Contains("No matched override function OpenApp to call", _sdk.S.Fails("OrvSDKCSToLua.OpenApp('a', 'b', 'c')"));
        Assert.Empty(_sdk.Pay.Calls);
    }

    /// <summary>
    /// A space becomes a plus, and other reserved characters become lower-case hex of their UTF-8
    /// bytes, so ü gives the two bytes c3 and bc. The text is put inside a quoted script string, so
    /// backslashes are doubled before quotes are escaped; in the other order, the backslash added
    /// for a quote would itself be doubled and the string would end early.
    /// </summary>
    [Theory]
    [InlineData("a b", "a+b")]
    [InlineData("/", "%2f")]
    [InlineData("ü", "%c3%bc")]
    [InlineData("", "")]
    [InlineData("key=v&x?#", "key%3dv%26x%3f%23")]
    [InlineData("A-z_0.9~*()", "A-z_0.9~*()")]
    [InlineData("\t\"'+,:;<>@[\\]^`{|}!$%", "%09%22%27%2b%2c%3a%3b%3c%3e%40%5b%5c%5d%5e%60%7b%7c%7d%21%24%25")]
    public void UrlEncodingEscapesEachUtf8ByteOfTheReservedSet(string text, string expected) =>
        Assert.Equal(expected, Eval($"OrvSDKCSToLua.GetUrlEncode('{text.Replace("\\", "\\\\").Replace("'", "\\'")}')"));

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("RylTeenPatti", null)]
    public void Md5IsThirtyTwoLowerCaseHexDigits(string text, string? expected)
    {
        var md5 = (string)Eval($"OrvSDKCSToLua.GetStrMd5('{text}')")!;
        Assert.Matches("^[0-9a-f]{32}$", md5);
        // A row without an expected digest checks only the shape of the answer.
        if (expected != null)
            Assert.Equal(expected, md5);
    }

    [Fact]
    public void Base64GivesBackAnyTextAndRefusesWhatIsNotBase64()
    {
        Assert.Equal("नमस्ते ü 你好", Eval("OrvSDKCSToLua.GetBase64Decode(OrvSDKCSToLua.GetBase64Encode('नमस्ते ü 你好'))"));
        // Pins the bytes to UTF-8: three for the tick, one for the space and two for à make six,
        // hence eight characters without padding.
        Assert.Equal("4pyTIMOg", Eval("OrvSDKCSToLua.GetBase64Encode('✓ à')"));
        // This input decodes to the single byte 0xFF, which is not valid UTF-8, so the replacement
        // character comes back and no error is raised.
        Assert.Equal("\uFFFD", Eval("OrvSDKCSToLua.GetBase64Decode('/w==')"));
        Assert.Contains("Base-64", _sdk.S.Fails("OrvSDKCSToLua.GetBase64Decode('@@not base64@@')"));
        Assert.NotEmpty(_sdk.S.Fails("OrvSDKCSToLua.GetBase64Decode(nil)"));
    }

    [Fact]
    public void ShareBringsEvent1000WithIntegersToTheScripts()
    {
        _sdk.S.Run("OrvSDKCSToLua.Share('{\"x\":1}')");
        // The line holds only the event and its numbers; the shared text is not passed back to the
        // scripts.
        Assert.Equal(["1000i 1i 1i "], _sdk.Calls());
    }

    [Fact]
    public void AnswersKeepTheirKinds()
    {
        Assert.Equal("boolean true", Eval("type(OrvSDKCSToLua.IsLogined()) .. ' ' .. tostring(OrvSDKCSToLua.IsLogined())"));
        // math.type tells the integer and float subtypes apart, which a plain type check would
        // report alike as number.
        Assert.Equal("integer 0", Eval("math.type(OrvSDKCSToLua.IsEmulator()) .. ' ' .. OrvSDKCSToLua.IsEmulator()"));
        Assert.Equal("integer", Eval("math.type(OrvSDKCSToLua.GetNetWorkStatus())"));
        Assert.Equal("pc false", Eval("OrvSDKCSToLua.GetMobilePlatformTag() .. ' ' .. tostring(OrvSDKCSToLua.isMobilePlatform())"));
        Assert.Equal("[]", Eval("OrvSDKCSToLua.GetProductList()"));
        Assert.Equal(1.0, Eval("OrvSDKCSToLua.getBattery()"));
        Assert.Equal(Client.App.PlatformSetting.Channel, Eval("OrvSDKCSToLua.GetChannelId()"));
        Assert.Equal(OrvSDKCSToLua.GetDeviceID(), Eval("OrvSDKCSToLua.GetDeviceID()"));
    }

    [Fact]
    public void TheClipboardRoundTripsFromScripts()
    {
        _sdk.S.Run("OrvSDKCSToLua.Copy2Local('Join me: table 4411')");
        Assert.Equal("Join me: table 4411", Eval("OrvSDKCSToLua.CopyFromLocal()"));
    }

    /// <summary>
    /// A nil gets as far as the operation's own message, while a value of the wrong kind is refused
    /// with a type error.
    /// </summary>
    [Theory]
    [InlineData("OrvSDKCSToLua.RegisterPlugin(nil, nil)", "RegisterPlugin needs both bridges")]
    [InlineData("OrvSDKCSToLua.RegisterPlugin(nil, OrvSDKCSToLua())", "is not type of ISdkBridge")]
    [InlineData("OrvSDKCSToLua.Initialize(nil)", "Initialize needs an SDK host")]
    [InlineData("OrvSDKCSToLua.Initialize('host')", "is not type of ISdkHost")]
    public void AScriptCannotDropTheBridgesOrTheAgentsHost(string call, string error)
    {
        // Taken before the failing call, so that the later check can show the agent was not
        // replaced.
        var agent = Client.Sdk.SdkAgentHub.CurrentAgent;
        Assert.Contains(error, _sdk.S.Fails(call));
        Assert.Same(_sdk.Share, OrvSDKCSToLua.OrvShareScript);
        Assert.Same(agent, Client.Sdk.SdkAgentHub.CurrentAgent);
        // A working share after the failure shows that the registered bridge is still in use, not
        // merely still stored.
        _sdk.S.Run("OrvSDKCSToLua.Share('')");
        Assert.Equal(["1000i 1i 1i "], _sdk.Calls());
    }

    [Fact]
    public void BeforeRegistrationBridgeOperationsFailWithTheReason()
    {
        // Undoes the registration made by the scope, since the fixture never offers an
        // unregistered state.
        OrvSDKCSToLua.OrvShareScript = null;
        OrvSDKCSToLua.OrvPayUtilScript = null;
        Assert.Contains("The share bridge is not registered", _sdk.S.Fails("OrvSDKCSToLua.CopyFromLocal()"));
        Assert.Contains("The pay bridge is not registered", _sdk.S.Fails("OrvSDKCSToLua.GetProductList()"));
    }

    [Fact]
    public void AMissingTextArgumentPassesNullAndAnInvalidUrlIsAScriptError()
    {
        _sdk.S.Run("OrvSDKCSToLua.Login() OrvSDKCSToLua.SetAlias() OrvSDKCSToLua.IOSLog()");
        Assert.Contains("Invalid URI", _sdk.S.Fails("OrvSDKCSToLua.HttpGetReq('not a url', function() end)"));
        Assert.Contains("arg 1 expect number", _sdk.S.Fails("OrvSDKCSToLua.WechatLogin('x')"));
    }

    [Fact]
    public void ConsoleLinesJoinTheValuesWithNilAsNullAndNumbersInvariant()
    {
        var culture = CultureInfo.CurrentCulture;
        // German formatting would write 2.5 as 2,5, so output that followed the current culture
        // would fail here.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Assert.Equal("1  ,  null  ,  x  ,  2.5", OrvSDKCSToLua.ConsoleLine([1L, null, "x", 2.5]));
            Assert.Equal("", OrvSDKCSToLua.ConsoleLine([]));
        }
        finally
        {
            // The culture belongs to the running thread and would otherwise carry over into later
            // tests on it.
            CultureInfo.CurrentCulture = culture;
        }
    }
}
