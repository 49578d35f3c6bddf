using Client.Foundation;
using OrvJson;

namespace Client.Tests.Foundation;

/// <summary>Texts and trees that used to hang the readers or overflow the writers' stack, each run in a child process.</summary>
[Collection("Engine")]
public class JsonHardeningTests
{
    public struct EmptyStruct
    {
    }

    [Theory]
    [InlineData("[:]")]
    [InlineData("[1:2]")]
    [InlineData("[\"a\":1]")]
    [InlineData("{\"channel\":[\"0\":\"1\"],\"appTag\":\"ryl\"}")]
    // The shipped platform configuration with one bit of its first byte flipped ("{" to "[").
    [InlineData("[\n  \"channel\": \"0\",\n  \"deviceId\": \"\",\n  \"licence\": \"\",\n  \"sdkTag\": \"desktop\",\n  \"appTag\": \"ryl\"\n}\n")]
    public void AColonInAnArrayFailsTheParseInEveryEntryPoint(string text)
    {
        var result = ChildProcess.Run("json-read", text);
        Assert.False(result.TimedOut, result.ToString());
        Assert.Equal(0, result.ExitCode);
        var lines = result.Output.Trim().Split('\n');
        Assert.Equal(["null", "null", "null", "null"], lines[..4]);
        Assert.True(int.Parse(lines[4]["allocated MB ".Length..]) < 64, result.ToString());
    }

    [Theory]
    [InlineData("deep-list", "nests deeper than 512")]
    [InlineData("deep-record", "nests deeper than 512")]
    [InlineData("deep-node", "nests deeper than 512")]
    [InlineData("self-list", "contains itself")]
    [InlineData("self-dictionary", "contains itself")]
    [InlineData("self-record", "contains itself")]
    [InlineData("self-node", "contains itself")]
    [InlineData("self-launcher-node", "contains itself")]
    public void TheWritersRefuseTreesTooDeepOrCyclic(string shape, string reason)
    {
        var result = ChildProcess.Run("json-write", shape);
        Assert.False(result.TimedOut, result.ToString());
        Assert.Equal(0, result.ExitCode);
        Assert.StartsWith("refused: ", result.Output.Trim());
        Assert.Contains(reason, result.Output);
    }

    [Theory]
    [InlineData("local j = OrvJson.JsonData() j:SetValue(j) return j:ToValue()")]
    [InlineData("local j = OrvJson.JsonData() j:SetValue(j) return j:ToInt()")]
    [InlineData("local j = OrvJson.JsonData() j:SetValue(j) return j:ToFloat()")]
    [InlineData("local j = OrvJson.JsonData() j:SetValue(j) return j:ToBool()")]
    [InlineData("local j = OrvJson.JsonData() j:SetValue(j) return tostring(j)")]
    [InlineData("local a, b = OrvJson.JsonData(), OrvJson.JsonData() a:SetValue(b) b:SetValue(a) return a:ToValue()")]
    [InlineData("return pcall(function() local j = OrvJson.JsonData() j:SetValue(j) return j:ToInt() end)")]
    public void AScriptCannotStoreANodeAsScalarContent(string chunk)
    {
        var result = ChildProcess.Run("script-run", chunk);
        Assert.False(result.TimedOut, result.ToString());
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("not scalar content", result.Output);
    }

    [Theory]
    [InlineData("content-self")]
    [InlineData("content-pair")]
    [InlineData("mapped-self")]
    [InlineData("mapped-list-self")]
    public void TheReadersRefuseNodeTreesThatHoldThemselves(string shape)
    {
        var result = ChildProcess.Run("json-node-read", shape);
        Assert.False(result.TimedOut, result.ToString());
        Assert.Equal(0, result.ExitCode);
        Assert.StartsWith("refused: ", result.Output.Trim());
        Assert.Contains("contains itself", result.Output);
    }

    [Fact]
    public void ANodeUnderAKeyAndADeepParsedTreeStillRead()
    {
        var node = new JsonData();
        node.SetValue("child", new JsonData());
        node.SetValue(7);
        Assert.Equal(7, node.ToInt());
        Assert.Throws<ArgumentException>(() => node.SetValue((object)new LauncherJsonNode()));
        var deepest = Json.Serialize(Probes.Nest(512));
        Assert.NotNull(Json.GetT(typeof(List<object>), Json.ToObject(deepest)!));
    }

    [Fact]
    public void TheWritersWriteExactlyWhatTheReadersReadBack()
    {
        var deepest = Json.Serialize(Probes.Nest(512));
        Assert.Equal(deepest, Json.Serialize(Json.Deserialize(deepest)));
        Assert.Equal(deepest, Json.ToJson(Json.ToObject(deepest)!));
        Assert.Throws<InvalidOperationException>(() => Json.Serialize(Probes.Nest(513)));
        Assert.Null(Json.Deserialize("[" + deepest + "]"));

        var nodes = Json.ToJson(Probes.NestNodes(512));
        Assert.Equal(nodes, LauncherJson.ToJson(LauncherJson.ToObject(nodes)!));
        Assert.Throws<InvalidOperationException>(() => Json.ToJson(Probes.NestNodes(513)));

        // A value met twice side by side is no cycle.
        var shared = new List<object> { 1 };
        Assert.Equal("[[1],[1]]", Json.Serialize(new List<object> { shared, shared }));
    }

    [Fact]
    public void ValueTypesTheMappingCannotFillGiveTheirDefault()
    {
        Assert.Equal(0, Json.ToObject<short>("5"));
        Assert.Equal(0, LauncherJson.ToObject<short>("5"));
        Assert.Equal(default, Json.ToObject<EmptyStruct>("{}"));
        Assert.Equal(default, LauncherJson.ToObject<EmptyStruct>("{\"a\":1}"));
        Assert.Equal(7, Json.ToObject<int>("7"));
    }

    [Theory]
    [InlineData("1.0e400", 0.0)]
    [InlineData("-1.5e999", 0.0)]
    [InlineData("1.5e3", 1500.0)]
    public void ARealNumberWordThatOverflowsReadsAsZero(string word, double expected)
    {
        var plain = (Dictionary<string, object?>)Json.Deserialize("{\"a\":" + word + "}")!;
        Assert.Equal(expected, plain["a"]);
        Assert.Equal(expected, LauncherJson.ToObject("[" + word + "]")!.GetList()![0]!.Content);
    }

    [Fact]
    public void AnIntegerWordThatOverflowsReadsAsZero()
    {
        Assert.Equal(0L, Json.Deserialize("[99999999999999999999]") is List<object?> list ? list[0] : null);
        Assert.Equal(0L, Json.ToObject("[-99999999999999999999 ]")!.GetList()![0]!.Content);
    }
}
