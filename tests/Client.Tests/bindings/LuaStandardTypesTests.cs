using Client.Tests.Script;
using Engine;
using OrvJson;

namespace Client.Tests.Bindings;

/// <summary>The list and string types: what scripts get from JSON nodes and build for host members.</summary>
[Collection("Engine")]
public sealed class LuaStandardTypesTests : IDisposable
{
    private readonly ScriptScope _s = new();

    public void Dispose() => _s.Dispose();

    [Theory]
    // the members of a parsed object, in their order, and the elements of a parsed array
    [InlineData("local k = OrvOtherCSToLua.ParseStrToJson('{\"b\":1,\"a\":2}'):GetKeys() return k.Count, #k, k:getItem(0), k:getItem(1)",
        new object?[] { 2.0, 2.0, "b", "a" })]
    [InlineData("local l = OrvOtherCSToLua.ParseStrToJson('[10,20,30]'):GetList() return l.Count, #l, l:getItem(2):ToInt()",
        new object?[] { 3.0, 3.0, 30.0 })]
    // number keys find the children of parsed arrays, whole numbers of any kind
    [InlineData("local j = OrvOtherCSToLua.ParseStrToJson('[10,20,30]') return j:Get(0):ToInt(), j:getItem(2):ToInt(), j:Get(1.5), j:Get(3)",
        new object?[] { 10.0, 30.0, null, null })]
    [InlineData("local j = OrvJson.JsonData() j:SetValue(1, OrvJson.JsonData()) return j:Get(1) ~= nil, j:GetKeys():getItem(0)",
        new object?[] { true, "1" })]
    // a script builds a list of nodes and hands it to SetValue: the node becomes an array of them
    [InlineData("local l = ListJsonData() local a = OrvJson.JsonData() a:SetValue(7) l:Add(a) l:Add(OrvJson.JsonData()) "
        + "local j = OrvJson.JsonData() j:SetValue(l) return j.Type, j.Count, j:Get(0):ToInt()",
        new object?[] { "array", 2.0, 7.0 })]
    // the number lists: add, sort with a Lua comparison, find with a Lua predicate, for-each, conversion to an array
    [InlineData("local l = ListInt() l:Add(3) l:Add(1) l:Add(2) l:Sort(function(a, b) return a - b end) "
        + "local seen = {} l:ForEach(function(v) seen[#seen + 1] = v end) "
        + "return l:getItem(0), l:Find(function(v) return v > 1 end), table.concat(seen, ','), l:IndexOf(3), l:Contains(5)",
        new object?[] { 1.0, 2.0, "1,2,3", 2.0, false })]
    [InlineData("local l = ListLong() l:Add(5000000000) l:setItem(0, l:getItem(0) + 1) return l:getItem(0), l.Capacity >= 1",
        new object?[] { 5000000001.0, true })]
    [InlineData("local l = ListByte() l:Add(255) l:Add(256) return l.Count, l:getItem(0), l:getItem(1)", new object?[] { 2.0, 255.0, 0.0 })]
    [InlineData("local l = ListVector3() l:Add(Engine.Vector3(1, 2, 3)) local v = l:getItem(0) return v.x, v.z, l:Exists(function(p) return p.y == 2 end)",
        new object?[] { 1.0, 3.0, true })]
    // the app's string functions, on the type and on every string
    [InlineData("return String.MD5('a'), ('a'):MD5(), ('x'):ChineseLength(), ('中?'):ChineseLength(), String.isURL('see https://x')",
        new object?[] { "0C-C1-75-B9-C0-F1-B6-A8-31-C3-99-E2-69-77-26-61", "0C-C1-75-B9-C0-F1-B6-A8-31-C3-99-E2-69-77-26-61", 1.0, 4.0, true })]
    [InlineData("return String.DecompressText(('hello'):CompressText()), String.IsNullOrEmpty(''), String.Format('{0}-{1}', 1, 'b'), String.Join(',', 'a', 'b')",
        new object?[] { "hello", true, "1-b", "a,b" })]
    [InlineData("return String.JsonDeserialize('{\"a\":true}'):Get('a'):ToBool(), String.JsonDeserialize(''), ('x.object'):IsAssetBundle()",
        new object?[] { true, null, true })]
    public void ScriptsReadAndBuildLists(string chunk, object?[] expected) => Assert.Equal(expected, _s.Run(chunk));

    [Fact]
    public void AListSortWhoseComparisonAnswersNothingFailsAndLeavesTheStackAsItWas()
    {
        var error = _s.Fails("local l = ListInt() l:Add(2) l:Add(1) l:Sort(function(a, b) end)");
        Assert.Contains("arg", error);
        Assert.Equal(new object?[] { 1.0 }, _s.Run("local l = ListInt() l:Add(2) l:Add(1) l:Sort(function(a, b) return a - b end) return l:getItem(0)"));
    }

    [Fact]
    public void ScriptsReadFilesOnlyInsideTheClientsStorage()
    {
        Application.persistentDataPath = _s.App.Temp["data"];
        Directory.CreateDirectory(Application.persistentDataPath);
        File.WriteAllText(Path.Combine(Application.persistentDataPath, "n.txt"), "kept");
        Assert.Equal("kept", _s.Eval("('n.txt'):ReadFileString()"));
        Assert.Contains("outside the storage folders", _s.Fails("return String.ReadFileString('/etc/hostname')"));
        Assert.Contains("This is not a file format string !", _s.Fails("return String.ReadFileString('missing.txt')"));
    }

    [Fact]
    public void HostListsReachScriptsWithTheirTypes()
    {
        _s.Run("function count(l) return l.Count, l:getItem(0) end");
        var keys = new List<string> { "k" };
        Assert.Equal(new object?[] { 1.0, "k" }, _s.Lua.GetFunction("count")!.Invoke(keys));
        var bytes = new byte[] { 9, 8 };
        _s.Run("function bytes(b) b:setItem(1, 7) return b.Length, b:getItem(0) end");
        Assert.Equal(new object?[] { 2.0, 9.0 }, _s.Lua.GetFunction("bytes")!.Invoke(bytes));
        Assert.Equal(7, bytes[1]);
        var nodes = new List<JsonData> { new() };
        Assert.Equal(1.0, _s.Lua.GetFunction("count")!.Invoke(nodes)[0]);
    }
}
