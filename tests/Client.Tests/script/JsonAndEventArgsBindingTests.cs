/*
 * Runs short Lua chunks against the event record and JSON node bindings; one theory compares the
 * returned values, the other the text of the error raised. Lua numbers come back as doubles and
 * nil as null, which is why counts are written as 2.0.
 */
namespace Client.Tests.Script;

/// <summary>The event record and JSON node types as scripts use them.</summary>
[Collection("Engine")]
public sealed class JsonAndEventArgsBindingTests : IDisposable
{
    private readonly ScriptScope _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// GetData counts from 0, so with two items index 2 is past the end and gives nil. A new node
    /// has an empty type until a value or key is set, and unparsable text gives nil, not an error.
    /// </summary>
    [Theory]
    [InlineData("local e = OrvEvent.TriggerEventArgs('n', {1, 'two'}) return e.Length, e:GetData(0), e:GetData(2), e.EventName",
        new object?[] { 2.0, 1.0, null, "n" })]
    [InlineData("local e = OrvEvent.TriggerEventArgs() return e.Length, e:GetData(0), e.EventName", new object?[] { 0.0, null, "" })]
    [InlineData("local j = OrvJson.JsonData() return j.Type, j.Count", new object?[] { "", 0.0 })]
    [InlineData("local j = OrvJson.JsonData() j:SetValue('k', OrvJson.JsonData()) return j.Type, j:GetKeys() ~= nil, j:Get('k') ~= nil",
        new object?[] { "object", true, true })]
    [InlineData("local j = OrvJson.JsonData() j:SetValue(5) return j.Type, j:ToValue(), j:ToInt()", new object?[] { "number", 5.0, 5.0 })]
    [InlineData("local j = OrvJson.JsonData() j:setItem('h', OrvJson.JsonData()) return j:GetKeys():getItem(0), j:getItem('h') ~= nil, j.Type",
        new object?[] { "h", true, "object" })]
    [InlineData("local j = OrvOtherCSToLua.ParseStrToJson('{\"a\":{\"b\":true}}') return j:Get('a'):Get('b'):ToBool(), OrvOtherCSToLua.ParseStrToJson('{')",
        new object?[] { true, null })]
    public void ScriptsReadAndBuildRecords(string chunk, object?[] expected) => Assert.Equal(expected, _s.Run(chunk));

    /// <summary>
    /// Only a part of each message is matched, so text around it does not matter.
    /// </summary>
    [Theory]
    [InlineData("local e = OrvEvent.TriggerEventArgs('n', {}) e.EventName = 'x'", "property EventName is read only")]
    [InlineData("OrvJson.JsonData().Count = 1", "property Count is read only")]
    [InlineData("OrvJson.JsonData():SetValue(nil)", "ArgumentNullException")]
    [InlineData("OrvJson.JsonData():SetValue(1, 2, 3)", "No matched override function SetValue to call")]
    [InlineData("LuaCallMgr.RegisterHandle(5)", "arg 1 expect function, got number")]
    public void WrongUsesRaiseTheirTexts(string chunk, string text) => Assert.Contains(text, _s.Fails(chunk));
}
