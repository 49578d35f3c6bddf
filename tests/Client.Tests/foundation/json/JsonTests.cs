using Client.Foundation;
using OrvJson;

namespace Client.Tests.Foundation;

// LogCapture subscribes to the static engine log, which the engine tests reset.
[Collection("Engine")]
public class JsonTests
{
    public class IntRecord
    {
        public int a;
    }

    public class Ordered
    {
        public int a = 1;
        public static int S = 9;
        public int b = 2;
    }

    public class Base
    {
        public string? inherited;
    }

    public class Derived : Base
    {
        public string? own;
        public bool flag;
        public string? text;
        public long big;
        public short small;
        public byte tiny;
        public float f;
        public double d;
        public List<int>? list;
        public int[]? array;
        public Dictionary<string, int>? map;
        public IntRecord? child;
        public List<IntRecord> children = [new IntRecord()];
    }

    public class NoDefaultCtor
    {
        public int a;

        public NoDefaultCtor(int a) => this.a = a;
    }

    public class Holder
    {
        public NoDefaultCtor? inner;
    }

    [Fact]
    public void EmptyTextGivesNull()
    {
        Assert.Null(Json.ToObject(""));
        Assert.Null(LauncherJson.ToObject(""));
        Assert.Null(Json.Deserialize(""));
    }

    [Theory]
    [InlineData("")]
    [InlineData("[1,2")]
    [InlineData("[[[[")]
    public void OnlyTheLauncherTwinLogsAFailedParse(string text)
    {
        using var log = new LogCapture();
        Assert.Null(Json.ToObject(text));
        Assert.Empty(log.Lines);
        Assert.Null(LauncherJson.ToObject(text));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void AFailedArrayAtTheTopGivesNullWithoutALogLine()
    {
        using var log = new LogCapture();
        Assert.Null(LauncherJson.ToObject("[1,2 "));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("   ")]
    [InlineData("bogus ")]
    [InlineData("null ")]
    public void BlankOrUnknownWordGivesTheNullText(string text)
    {
        var node = Json.ToObject(text)!;
        Assert.Equal("string", node.Type);
        Assert.Equal("null", node.ToString());
        Assert.Null(Json.Deserialize(text));
    }

    [Fact]
    public void ATokenRightAtTheEndFailsTheWholeParse()
    {
        Assert.Null(Json.ToObject("[1,2"));
        Assert.Null(Json.ToObject("[1,2 "));
        Assert.Null(Json.ToObject("{\"a\":[1,}"));
        Assert.Null(LauncherJson.Deserialize("[1,2"));
    }

    [Fact]
    public void StrayCommasAreAccepted()
    {
        var array = Json.ToObject("[1 ,,3,]")!;
        Assert.Equal([1L, 3L], array.GetList()!.Select(n => n!.content));
        var spaced = Json.ToObject("[1 2,,3,]")!;
        Assert.Equal(3, spaced.Count);
        var obj = Json.ToObject("{,\"a\":1,}")!;
        Assert.Equal(["a"], obj.GetKeys()!);
    }

    [Fact]
    public void RepeatedKeysKeepTheirFirstPositionAndTheLastValue()
    {
        var node = Json.ToObject("{\"a\":1,\"b\":2,\"a\":3}")!;
        Assert.Equal(["a", "b"], node.GetKeys()!);
        Assert.Equal(3, node["a"]!.ToInt());
        Assert.Equal("{\"a\":3,\"b\":2}", Json.ToJson(node));
    }

    [Fact]
    public void NullWordIsTheNullTextInTheTreeAndNullInPlainValues()
    {
        var node = Json.ToObject("{\"a\":null}")!;
        Assert.Equal("string", node["a"]!.Type);
        Assert.Equal("{\"a\":\"null\"}", Json.ToJson(node));
        var plain = (Dictionary<string, object?>)Json.Deserialize("{\"a\":null}")!;
        Assert.Null(plain["a"]);
        Assert.Equal("{\"a\":null}", Json.Serialize(plain, false));
    }

    [Theory]
    [InlineData("1e5 ", 0L)]
    [InlineData("- ", 0L)]
    [InlineData("42 ", 42L)]
    [InlineData("-7 ", -7L)]
    [InlineData("2.50 ", 2.5)]
    [InlineData("1.5e3 ", 1500.0)]
    [InlineData("1.2.3 ", 0.0)]
    public void NumberWordsAreIntegersWithoutAPoint(string text, object expected)
    {
        using var culture = new CultureScope("de-DE");
        var node = Json.ToObject(text)!;
        Assert.Equal("number", node.Type);
        Assert.Equal(expected, node.content);
    }

    // Integers followed straight by a comma or a closing bracket are read digit by digit; the rest by their word.
    [Theory]
    [InlineData("[123456789012345678]", 123456789012345678L)]
    [InlineData("[-123456789012345678]", -123456789012345678L)]
    [InlineData("[1234567890123456789]", 1234567890123456789L)]
    [InlineData("[-9223372036854775808]", long.MinValue)]
    [InlineData("[-0]", 0L)]
    [InlineData("[007]", 7L)]
    [InlineData("[1023]", 1023L)]
    [InlineData("[-129]", -129L)]
    [InlineData("[5x]", 0L)]
    [InlineData("[-]", 0L)]
    [InlineData("[1e3]", 0L)]
    [InlineData("[12 ]", 12L)]
    [InlineData("[3.25]", 3.25)]
    public void NumberWordsInsideContainers(string text, object expected)
    {
        Assert.Equal(expected, Json.ToObject(text)!.GetList()![0]!.content);
        Assert.Equal(expected, ((List<object?>)Json.Deserialize(text)!)[0]);
        Assert.Equal(expected, Json.ToObject("{\"a\":" + text[1..^1] + "}")!["a"]!.content);
    }

    [Fact]
    public void NumbersRoundTripUnderADecimalCommaCulture()
    {
        using var culture = new CultureScope("de-DE");
        var node = Json.ToObject("{\"x\":2.5,\"y\":-0.125,\"n\":12345678901}")!;
        Assert.Equal(2.5, node["x"]!.ToFloat());
        Assert.Equal("2.5", node["x"]!.ToString());
        Assert.Equal("{\"x\":2.5,\"y\":-0.125,\"n\":12345678901}", Json.ToJson(node));
        Assert.Equal("[1.5,0.25,3]", Json.Serialize(new List<object> { 1.5, 0.25f, 3 }, false));
        Assert.Equal(2.5f, Json.ToObject<Derived>("{\"f\":2.5}")!.f);
    }

    [Theory]
    [InlineData(1e20)]
    [InlineData(1e-7)]
    [InlineData(-3.5e-300)]
    [InlineData(123456789012345678.0)]
    [InlineData(0.1)]
    public void WrittenDoublesReadBackAsTheSameNumber(double value)
    {
        var text = Json.Serialize(new List<double> { value }, false);
        var back = Json.ToObject(text)!.GetList()![0]!;
        Assert.Equal(value, Convert.ToDouble(back.content, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void NonFiniteNumbersAreWrittenAsNull() =>
        Assert.Equal("[null,null]", Json.Serialize(new object[] { double.NaN, float.PositiveInfinity }, false));

    [Fact]
    public void TextAfterTheFirstValueIsIgnored()
    {
        var empty = Json.ToObject("{}abc")!;
        Assert.Equal("", empty.Type);
        Assert.Equal("null", Json.ToJson(empty));
        var array = Json.ToObject("[] x")!;
        Assert.Equal("array", array.Type);
        Assert.Equal(0, array.Count);
        Assert.Equal("[]", Json.ToJson(array));
    }

    [Theory]
    [InlineData("\"\\u00e9\"", "é")]
    [InlineData("\"a\\qb\"", "ab")]
    [InlineData("\"tab\\t\\/\\\\\"", "tab\t/\\")]
    [InlineData("\"open", "open")]
    [InlineData("\"end\\", "end")]
    public void StringEscapesAreDecoded(string text, string expected) =>
        Assert.Equal(expected, Json.ToObject(text)!.ToString());

    [Theory]
    [InlineData("\"\\u00g9\"")]
    [InlineData("\"\\u00")]
    public void ABadUnicodeEscapeFailsTheParse(string text) => Assert.Null(Json.ToObject(text));

    [Theory]
    [InlineData("é\t", true, "\"\\u00e9\\t\"")]
    [InlineData("é\t", false, "\"é\\t\"")]
    [InlineData("a\u0001b\u001f", false, "\"a\\u0001b\\u001f\"")]
    [InlineData("a\u0001b", true, "\"a\\u0001b\"")]
    [InlineData("q\"/\\", false, "\"q\\\"/\\\\\"")]
    [InlineData("😀", true, "\"\\ud83d\\ude00\"")]
    public void WriterEscapes(string text, bool isUnicode, string expected)
    {
        Assert.Equal(expected, Json.Serialize(text, isUnicode));
        Assert.Equal(text, Json.ToObject(expected)!.ToString());
    }

    [Fact]
    public void NestingDeeperThan512IsAParseFailure()
    {
        var deep = new string('[', 100_000) + new string(']', 100_000);
        Assert.Null(Json.ToObject(deep));
        Assert.Null(Json.Deserialize(deep));
        Assert.Null(LauncherJson.ToObject(deep));
        var fine = new string('[', 512) + new string(']', 512);
        Assert.NotNull(Json.ToObject(fine));
        Assert.Null(Json.ToObject("[" + fine + "]"));
    }

    [Fact]
    public void BuiltObjectIsWrittenInKeyOrderWithoutBlanks()
    {
        var node = new LauncherJsonNode();
        foreach (var (key, value) in new[] { ("os", "linux"), ("channelId", "7"), ("developTag", "d") })
        {
            var child = new LauncherJsonNode();
            child.SetValue(value);
            node.SetValue(key, child);
        }

        Assert.Equal("{\"os\":\"linux\",\"channelId\":\"7\",\"developTag\":\"d\"}", LauncherJson.ToJson(node));
    }

    [Fact]
    public void IntKeysAreListedButWrittenAsNull()
    {
        var node = new JsonData();
        var child = new JsonData();
        child.SetValue("v");
        node.SetValue(5, child);
        Assert.Equal(["5"], node.keys);
        Assert.Equal("{\"5\":null}", Json.ToJson(node));
    }

    [Fact]
    public void SetMakesAnObjectWithoutKeys()
    {
        var node = new JsonData();
        node.Set("a", new JsonData());
        Assert.Equal("object", node.Type);
        Assert.Empty(node.GetKeys()!);
        Assert.Equal("{}", Json.ToJson(node));
    }

    [Fact]
    public void GetListOfAPlainSequenceMakesFreshNodes()
    {
        var node = new JsonData();
        node.SetValue(new object[] { 1, "a", true });
        Assert.Equal("array", node.Type);
        var list = node.GetList()!;
        Assert.Equal(["number", "string", "bool"], list.Select(n => n!.Type));
        Assert.Null(new JsonData().GetList());
        Assert.Throws<ArgumentNullException>(() => node.SetValue((object)null!));
    }

    [Fact]
    public void NodeConversions()
    {
        var node = Json.ToObject("{\"i\":\"12\",\"b\":\"TRUE\",\"d\":1.5,\"t\":true,\"a\":[1,2]}")!;
        Assert.Equal(12, node["i"]!.ToInt());
        Assert.True(node["b"]!.ToBool());
        Assert.Equal(1.5, node["d"]!.ToValue());
        Assert.Equal(true, node["t"]!.ToValue());
        Assert.Equal("True", node["t"]!.ToString());
        Assert.Equal(2, ((List<JsonData?>)node["a"]!.ToValue()!).Count);
        Assert.Throws<FormatException>(() => node["d"]!.ToInt());
        Assert.Equal(0, new JsonData().ToInt());
        Assert.False(new JsonData().ToBool());
    }

    [Fact]
    public void MappingFillsRecordsByMemberName()
    {
        const string text = "{\"own\":\"o\",\"inherited\":\"i\",\"flag\":\"TRUE\",\"text\":true,\"big\":12345678901," +
            "\"small\":\"-3\",\"tiny\":200,\"f\":1.25,\"d\":\"2.5\",\"list\":[1,2],\"array\":[3,4],\"map\":{\"x\":1,\"y\":2}," +
            "\"child\":{\"a\":\"5\"},\"children\":[],\"extra\":1}";
        using var culture = new CultureScope("de-DE");
        var r = Json.ToObject<Derived>(text)!;
        Assert.Equal(("o", "i", true, "True"), (r.own, r.inherited, r.flag, r.text));
        Assert.Equal((12345678901L, (short)-3, (byte)200, 1.25f, 2.5), (r.big, r.small, r.tiny, r.f, r.d));
        Assert.Equal([1, 2], r.list!);
        Assert.Equal([3, 4], r.array!);
        Assert.Equal(["x", "y"], r.map!.Keys);
        Assert.Equal(5, r.child!.a);
        Assert.Empty(r.children);
        Assert.Equal(r.map, Json.ToObject<Dictionary<string, int>>("{\"x\":1,\"y\":2}"));
    }

    [Fact]
    public void MissingMembersKeepTheirDefaults()
    {
        var r = LauncherJson.ToObject<Derived>("{}")!;
        Assert.Null(r.own);
        Assert.Single(r.children);
        Assert.Equal(7, Json.ToObject<IntRecord[]>("[{\"a\":7}]")![0].a);
        Assert.Null(Json.ToObject<IntRecord>(""));
        Assert.Empty(Json.ToObject<Derived>("{\"map\":{}}")!.map!);
    }

    [Theory]
    [InlineData("{\"a\":5.5}")]
    [InlineData("{\"a\":null}")]
    [InlineData("{\"a\":{}}")]
    public void ANumberTextThatDoesNotConvertReachesTheCaller(string text) =>
        Assert.Throws<FormatException>(() => Json.ToObject<IntRecord>(text));

    [Fact]
    public void OtherMappingErrorsReachTheCaller()
    {
        Assert.ThrowsAny<Exception>(() => Json.ToObject<Derived>("{\"map\":[1]}"));
        Assert.Throws<MissingMethodException>(() => Json.ToObject<Holder>("{\"inner\":{\"a\":1}}"));
        Assert.Throws<NotSupportedException>(() => Json.ToObject<Dictionary<int, int>>("{\"1\":1}"));
    }

    [Fact]
    public void RecordsAreWrittenWithoutStaticMembers()
    {
        Assert.Equal("{\"a\":1,\"b\":2}", Json.Serialize(new Ordered(), false));
        Assert.StartsWith("{\"own\":null,\"flag\":false,", Json.Serialize(new Derived(), false));
        Assert.EndsWith("\"inherited\":null}", Json.Serialize(new Derived(), false));
    }

    [Fact]
    public void PlainValuesAreWritten()
    {
        var value = new Dictionary<string, object?>
        {
            ["n"] = null,
            ["s"] = "x",
            ["b"] = true,
            ["l"] = new List<object?> { 1, 2L, (byte)3, 'c' },
            ["u"] = ulong.MaxValue,
            ["e"] = DayOfWeek.Monday,
            ["m"] = 1.5m,
        };
        Assert.Equal("{\"n\":null,\"s\":\"x\",\"b\":true,\"l\":[1,2,3,\"c\"],\"u\":18446744073709551615," +
            "\"e\":\"Monday\",\"m\":1.5}", Json.Serialize(value, false));
    }

    [Theory]
    [InlineData(typeof(int), "number")]
    [InlineData(typeof(byte), "number")]
    [InlineData(typeof(uint), "object")]
    [InlineData(typeof(decimal), "object")]
    [InlineData(typeof(DayOfWeek), "object")]
    [InlineData(typeof(string), "string")]
    [InlineData(typeof(bool), "bool")]
    [InlineData(typeof(List<int>), "array")]
    [InlineData(typeof(int[]), "array")]
    [InlineData(typeof(IntRecord), "object")]
    [InlineData(typeof(IDisposable), "other")]
    [InlineData(typeof(EmptyStruct), "other")]
    public void KindsOfHostTypes(Type type, string kind)
    {
        Assert.Equal(kind, JsonTools.GetDataType(type));
        Assert.Equal(kind, LauncherJson.JsonKindOf(type));
    }

    public struct EmptyStruct;

    [Fact]
    public void ParsedTreeIsWrittenBackCharacterForCharacter()
    {
        const string text = "{\"a\":[1,2.5,\"x\",true,false,{\"b\":[]}],\"c\":{\"d\":\"é\"}}";
        Assert.Equal(text, Json.ToJson(Json.ToObject(text)!));
        Assert.Equal(text, LauncherJson.ToJson(LauncherJson.ToObject(text)!));
        Assert.Equal(text, Json.Serialize(Json.Deserialize(text), false));
    }

    [Fact]
    public void ParsedTreesReadAndChangeLikeBuiltOnes()
    {
        var node = Json.ToObject("{\"a\":1,\"b\":[1,\"x\",true,{\"c\":2.5}]}")!;
        Assert.Same(node["a"], node["a"]);
        var array = node["b"]!;
        Assert.Same(array.Get(3), array.GetList()![3]);
        Assert.Equal(["0", "1", "2", "3"], array.keys);
        Assert.Equal([0, 1, 2, 3], array.contentDict.Keys);
        Assert.Null(array.Get("0"));

        var child = new JsonData();
        child.SetValue("new");
        node.SetValue("d", child);
        node.contentDict["a"] = child;
        array.contentDict[1] = null;
        Assert.Equal(["a", "b", "d"], node.GetKeys()!);
        Assert.Equal("{\"a\":\"new\",\"b\":[1,null,true,{\"c\":2.5}],\"d\":\"new\"}", Json.ToJson(node));
    }

    [Fact]
    public void NestedParsedContainersAreOneNodeEachAndCarryTheirChanges()
    {
        var node = Json.ToObject("{\"o\":{\"p\":[{},[],{\"r\":1},[2,[3]]]},\"e\":{},\"a\":[]}")!;
        var list = node["o"]!["p"]!;
        Assert.Same(list, node["o"]!["p"]);
        Assert.Equal("array", list.Type);
        Assert.Equal(4, list.Count);
        Assert.Equal("", list.Get(0)!.Type);
        Assert.Equal(("array", 0), (list.Get(1)!.Type, list.Get(1)!.Count));
        Assert.Equal("", node["e"]!.Type);
        Assert.Equal(["o", "e", "a"], node.GetKeys()!);

        list.Get(2)!.SetValue("r", Json.ToObject("\"changed\""));
        list.GetList()![3]!.Get(1)!.SetValue(new List<JsonData> { Json.ToObject("4")! });
        Assert.Equal("{\"o\":{\"p\":[null,[],{\"r\":\"changed\"},[2,[4]]]},\"e\":null,\"a\":[]}", Json.ToJson(node));
    }

    [Fact]
    public void RowsOfOneKindStayApartWhenOneChanges()
    {
        var rows = Json.ToObject("[{\"a\":1,\"b\":2},{\"a\":3,\"b\":4},{\"b\":5,\"a\":6},{\"a\":7}]")!;
        rows.Get(0)!.SetValue("a", Json.ToObject("10"));
        rows.Get(0)!.SetValue("c", Json.ToObject("11"));
        rows.Get(1)!.contentDict["b"] = null;
        Assert.Equal(["a", "b"], rows.Get(1)!.GetKeys()!);
        Assert.Equal(["b", "a"], rows.Get(2)!.GetKeys()!);
        Assert.Equal("[{\"a\":10,\"b\":2,\"c\":11},{\"a\":3,\"b\":null},{\"b\":5,\"a\":6},{\"a\":7}]", Json.ToJson(rows));
    }

    [Theory]
    // Each row after the first is read against the names of the row before it at its depth.
    [InlineData("[{\"a\":1,\"b\":2},{\"a\":3,\"c\":4},{\"a\":5,\"c\":6}]", null)]
    [InlineData("[{\"a\":1,\"b\":2},{\"b\":3,\"a\":4},{\"a\":5}]", null)]
    [InlineData("[{\"a\":1,\"b\":2},{\"a\":3,\"b\":4,\"c\":5},{\"a\":6,\"b\":7,\"a\":8}]",
        "[{\"a\":1,\"b\":2},{\"a\":3,\"b\":4,\"c\":5},{\"a\":8,\"b\":7}]")]
    [InlineData("[{\"a\":1,\"b\":2},{\"a\":3,\"a\":4},{\"b\":5,\"b\":6}]", "[{\"a\":1,\"b\":2},{\"a\":4},{\"b\":6}]")]
    [InlineData("[{\"ab\":1},{\"a\":2},{\"abc\":3},{\"\":4},{\"\":5}]", null)]
    [InlineData("[{\"a\\\"b\":1},{\"a\\\"b\":2},{\"a\\\\\":3},{\"a\\\\\":4}]", null)]
    [InlineData("[{\"a\":1},{\"\\u0061\":2},{\"a\":3}]", "[{\"a\":1},{\"a\":2},{\"a\":3}]")]
    [InlineData("[{\"o\":{\"x\":1},\"p\":[{\"x\":2}]},{\"o\":{\"y\":3},\"p\":[{\"x\":4,\"y\":5}]}]", null)]
    [InlineData("[{\"a\":1 , \"b\" : 2},{ \"a\":3,\"b\":4 }]", "[{\"a\":1,\"b\":2},{\"a\":3,\"b\":4}]")]
    public void RowsAreReadByTheirOwnNames(string text, string? expected)
    {
        for (var round = 0; round < 2; round++)
        {
            Assert.Equal(expected ?? text, Json.ToJson(Json.ToObject(text)!));
        }
    }

    [Theory]
    // A row whose text holds, unescaped, what the row before it held escaped does not read.
    [InlineData("[{\"a\\\"b\":1},{\"a\"b\":2}]")]
    [InlineData("[{\"a\\\\\":1},{\"a\\\":2}]")]
    public void RowsReadByTheirOwnNamesFailAlike(string text)
    {
        Assert.Null(Json.ToObject(text));
        Assert.Null(Json.ToObject(text));
    }

    [Theory]
    // Rows whose lists hold the same values: a change to the list of one row reaches none of the others, nor a
    // tree parsed from the same text before or after.
    [InlineData("[{\"t\":[\"a\",1]},{\"t\":[\"a\",1]},{\"t\":[\"a\",1]},{\"t\":[\"a\",1]}]", 0,
        "[{\"t\":[\"a\",\"changed\"]},{\"t\":[\"a\",1]},{\"t\":[\"a\",1]},{\"t\":[\"a\",1]}]")]
    [InlineData("[{\"t\":[\"a\",1]},{\"t\":[\"a\",1]},{\"t\":[\"a\",1]},{\"t\":[\"a\",1]}]", 2,
        "[{\"t\":[\"a\",1]},{\"t\":[\"a\",1]},{\"t\":[\"a\",\"changed\"]},{\"t\":[\"a\",1]}]")]
    [InlineData("[{\"t\":[[true,false],[true,false]]},{\"t\":[[true,false],[true,false]]},{\"t\":[[true,false],[true,false]]}]", 1,
        "[{\"t\":[[true,false],[true,false]]},{\"t\":[[true,false],[true,\"changed\"]]},{\"t\":[[true,false],[true,false]]}]")]
    [InlineData("[{\"t\":[2.5,\"\"]},{\"t\":[2.5,\"\"]},{\"t\":[2.5,\"\"]}]", 2,
        "[{\"t\":[2.5,\"\"]},{\"t\":[2.5,\"\"]},{\"t\":[2.5,\"changed\"]}]")]
    public void RowsWithEqualListsStayApartWhenOneChanges(string text, int row, string expected)
    {
        var before = Json.ToObject(text)!;
        var rows = Json.ToObject(text)!;
        var after = Json.ToObject(text)!;
        var list = rows.Get(row)!["t"]!;
        while (list.Get(list.Count - 1) is { Type: "array" } inner)
        {
            list = inner;
        }

        // The last element's own node is changed in place.
        list.Get(list.Count - 1)!.SetValue("changed");
        Assert.Equal(expected, Json.ToJson(rows));
        Assert.Equal(text, Json.ToJson(before));
        Assert.Equal(text, Json.ToJson(after));
        Assert.Equal(text, Json.ToJson(Json.ToObject(text)!));
    }

    [Fact]
    public void EqualListsAtTheTopOfTwoParsesAreTwoTrees()
    {
        var texts = Enumerable.Range(0, 3).Select(_ => Json.ToObject("[\"a\",1,false]")!).ToArray();
        texts[1].Get(0)!.SetValue(2L);
        Assert.Equal(["[\"a\",1,false]", "[2,1,false]", "[\"a\",1,false]"], texts.Select(t => Json.ToJson(t)));
    }

    [Fact]
    public void NamesOfRowsOfOneKindAreWrittenEscapedForEachFlag()
    {
        // The rows share their names (a raw control character is read as it stands), so their written form is kept.
        var rows = Json.ToObject("[{\"é\":1,\"a\u0001\":2},{\"é\":3,\"a\u0001\":4},{\"é\":5,\"a\u0001\":6}]")!;
        for (var round = 0; round < 2; round++)
        {
            Assert.Equal("[{\"é\":1,\"a\\u0001\":2},{\"é\":3,\"a\\u0001\":4},{\"é\":5,\"a\\u0001\":6}]", Json.ToJson(rows));
            Assert.Equal("[{\"\\u00e9\":1,\"a\\u0001\":2},{\"\\u00e9\":3,\"a\\u0001\":4},{\"\\u00e9\":5,\"a\\u0001\":6}]",
                Json.ToJson(rows, true));
        }
    }

    [Fact]
    public void TextsAreWrittenWholeWhereverTheWriterMovesOnToAFreshBuffer()
    {
        // A small text before each, so each write starts from the smallest buffer and moves on to others at known
        // places: each padding puts the names of the second row (kept once written) at another one.
        var empty = Json.ToObject("[]")!;
        for (var pad = 180; pad < 300; pad++)
        {
            var row = "{\"k" + pad + "éa\":1,\"k" + pad + "b\":[2]}";
            var text = "[\"" + new string('p', pad) + "\"," + row + "," + row + "," + row + "]";
            var tree = Json.ToObject(text)!;
            Assert.Equal("[]", Json.ToJson(empty));
            Assert.Equal(text, Json.ToJson(tree));
            Assert.Equal("[]", Json.ToJson(empty));
            Assert.Equal(text.Replace("é", "\\u00e9", StringComparison.Ordinal), Json.ToJson(tree, true));
        }
    }

    [Fact]
    public void LargeObjectsKeepFirstPositionsAndLastValuesOfRepeatedKeys()
    {
        var members = Enumerable.Range(0, 40).Select(i => $"\"k{i}\":{i}").ToList();
        members.Add("\"k3\":\"again\"");
        members.Insert(10, "\"k1\":\"early\"");
        var node = Json.ToObject("{" + string.Join(",", members) + "}")!;

        Assert.Equal(Enumerable.Range(0, 40).Select(i => "k" + i), node.GetKeys()!);
        Assert.Equal("again", node["k3"]!.ToString());
        Assert.Equal("early", node["k1"]!.ToString());
    }

    [Fact]
    public void ParsesOnSeveralThreadsAtOnceKeepTheirOwnTrees()
    {
        var texts = Enumerable.Range(0, 8)
            .Select(t => "{\"t\":" + t + ",\"rows\":[" + string.Join(",", Enumerable.Range(0, 2000)
                .Select(i => "{\"i\":" + i + ",\"v\":[" + t + ",\"" + i + "\"]}")) + "]}")
            .ToArray();
        var written = new string[texts.Length];
        Parallel.For(0, texts.Length, t => written[t] = Json.ToJson(Json.ToObject(texts[t])!));
        Assert.Equal(texts, written);
    }
}
