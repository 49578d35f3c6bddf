/*
 * Covers the static helpers of CommonUtil: hashing, compression, ids, typed binary values,
 * colours, times, number and Chinese texts, files, JSON, XML and enum tables. Helpers that undo
 * each other are checked by a round trip, the others against fixed results. Fixed byte layouts and
 * strings matter where data may already be stored, because a round trip alone would still pass
 * after a format change.
 */
using System.ComponentModel;
using Client.Foundation;
using Engine;

namespace Client.Tests.Foundation;

public class CommonUtilTests
{
    /// <summary>
    /// One member has a description and the other has none, so the table test also covers the
    /// fallback to the member's name.
    /// </summary>
    public enum Suit
    {
        [Description("红桃")]
        Hearts,
        Spades,
    }

    public class Box
    {
        public int n;
        public string? s;
    }

    [Fact]
    public void Md5HexAndHashKey()
    {
        Assert.Equal("90-01-50-98-3C-D2-4F-B0-D6-96-3F-7D-28-E1-7F-72", CommonUtil.Md5Hex("abc"));
        // The key is made from the first eight characters of the dashed hex text, read as bytes in
        // machine order. It is not made from the raw digest, so changing the dashes or letter case
        // of the hex text can change keys.
        Assert.Equal(BitConverter.ToUInt64("90-01-50"u8.ToArray()), CommonUtil.HashKey64("abc"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("中文日志 line\n")]
    public void UnzipTextUndoesZipText(string text)
    {
        var packed = CommonUtil.ZipText(text);
        // The packed text is Base64, and 0x1F is the first byte of a gzip header. Empty text must
        // give a header too, as the index would fail on an empty array.
        Assert.Equal(0x1F, Convert.FromBase64String(packed)[0]);
        Assert.Equal(text, CommonUtil.UnzipText(packed));
    }

    [Fact]
    public void UniqueIdsAreDistinctPositiveAndFixed()
    {
        var ids = Enumerable.Range(0, 100_000).Select(_ => CommonUtil.NewUniqueId()).ToList();
        Assert.All(ids, id => Assert.True(id > 0));
        Assert.Equal(ids.Count, ids.Distinct().Count());
        var obj = new Sample();
        // Reading the property twice must give one number, so the id belongs to the object and is
        // not drawn anew at each read.
        Assert.Equal(obj.UniqueId, obj.UniqueId);
        Assert.NotEqual(new Sample().UniqueId, obj.UniqueId);
    }

    private sealed class Sample : UniqueIdObject;

    /// <summary>
    /// The values are chosen to expose a wrong width or sign: -70000 does not fit 16 bits, 65000
    /// does not fit a signed short, and the unsigned maxima would turn negative if read as signed.
    /// </summary>
    public static TheoryData<object> TypedValues => new()
    {
        (byte)200, (short)-300, -70000, long.MinValue, (sbyte)-5, (ushort)65000, uint.MaxValue, ulong.MaxValue,
        1.5f, -2.25, 3.5m, 'é', "中文", true, new byte[] { 1, 2 }, new sbyte[] { -1, 2 },
        new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4),
    };

    [Theory]
    [MemberData(nameof(TypedValues))]
    public void TypedValuesRoundTrip(object value)
    {
        var bytes = CommonUtil.WriteTypedValue(value);
        // Three bytes of padding in front prove that the start offset is respected.
        var data = new byte[3 + bytes.Length];
        bytes.CopyTo(data, 3);
        // The value passed by reference tells the reader which type to decode, so it must hold an
        // instance of that type beforehand. Strings and arrays have no parameterless constructor
        // for Activator and get their own cases.
        object? read = value switch
        {
            string => "",
            Array a => Array.CreateInstance(a.GetType().GetElementType()!, 0),
            _ => Activator.CreateInstance(value.GetType()),
        };
        // The result is the position after the value, not the number of bytes read, so calls can
        // be chained.
        Assert.Equal(3 + bytes.Length, CommonUtil.ReadTypedValue(data, 3, ref read));
        Assert.Equal(value, read);
    }

    [Fact]
    public void TypedValueLayouts()
    {
        // The two-byte prefix counts UTF-8 bytes, not characters: "é" is one character but gives
        // length 2, then C3 A9.
        Assert.Equal(new byte[] { 2, 0, 0xC3, 0xA9 }, CommonUtil.WriteTypedValue("é"));
        // A vector array has a one-byte count followed by three floats for each item; 1f is 00 00
        // 80 3F.
        Assert.Equal(new byte[] { 1, 0, 0, 0x80, 0x3F, 0, 0, 0, 0, 0, 0, 0, 0 }, CommonUtil.WriteTypedValue(new[] { new Vector3(1, 0, 0) }));
        Assert.Empty(CommonUtil.WriteTypedValue(DateTime.Now));
        Assert.Empty(CommonUtil.WriteTypedValue(null));
        // 65,536 and 256 are one more than the two-byte and one-byte prefixes can hold. Throwing
        // keeps a wrapped length out of the data.
        Assert.Throws<ArgumentException>(() => CommonUtil.WriteTypedValue(new string('a', 65536)));
        Assert.Throws<ArgumentException>(() => CommonUtil.WriteTypedValue(new Vector3[256]));
    }

    [Fact]
    public void ReadTypedValueNeverReadsPastTheData()
    {
        object? value = 0;
        // An int needs four bytes and three are left. In the next case the string prefix claims
        // nine bytes and one follows.
        Assert.Throws<EndOfStreamException>(() => CommonUtil.ReadTypedValue([1, 2, 3], 0, ref value));
        object? text = "";
        Assert.Throws<EndOfStreamException>(() => CommonUtil.ReadTypedValue([9, 0, 65], 0, ref text));
        object? other = DateTime.MinValue;
        // An unsupported type or null consumes nothing, so the start position comes back
        // unchanged.
        Assert.Equal(1, CommonUtil.ReadTypedValue([1, 2], 1, ref other));
        object? none = null;
        Assert.Equal(0, CommonUtil.ReadTypedValue([1], 0, ref none));
    }

    [Fact]
    public void ColoursToHexAndShades()
    {
        Assert.Equal("FF0000FF", CommonUtil.ColorToHexRGBA(Color.red, false));
        Assert.Equal("#FF0000FF", CommonUtil.ColorToHexRGBA(Color.red, true));
        Assert.Equal("FF0000", CommonUtil.ColorToHexRGB(Color.red, false));
        Assert.Equal("#FF0000", CommonUtil.ColorToHexRGB(Color.red, true));
        // 0.5 of 255 is 127.5, which rounds up to 128, or 80 in hex.
        Assert.Equal("80", CommonUtil.ColorToHexRGB(new Color(0.5f, 0, 0), false)[..2]);
        var c = new Color(0.5f, 0.2f, 1f, 0.5f);
        // Amounts beyond -1 and 1 are clamped to full black and full white. Alpha is kept, but
        // goes through eight bits: 0.5 comes back as 128/255.
        Assert.Equal(CommonUtil.ShadeColor(c, -1), CommonUtil.ShadeColor(c, -2));
        Assert.Equal(new Color(0, 0, 0, 128 / 255f), CommonUtil.ShadeColor(c, -2));
        Assert.Equal(new Color(1, 1, 1, 128 / 255f), CommonUtil.ShadeColor(c, 3));
        Assert.Equal(64 / 255f, CommonUtil.ShadeColor(new Color(0.5f, 0, 0), -0.5f).r);
    }

    [Fact]
    public void TimeAgoInDaysOrHours()
    {
        var now = new DateTime(2024, 3, 10, 12, 0, 0, DateTimeKind.Local);
        var at = (int)CommonUtil.ToUnixSeconds(now);
        Assert.Equal(now, CommonUtil.FromUnixSeconds(at));
        // Whole units are cut, not rounded: 3 days 5 hours gives 3 days, and 5 hours 59 minutes
        // gives 5 hours. Below one day the text changes to hours, and a time in the future gives
        // negative hours.
        Assert.Equal("3天前", CommonUtil.FormatTimeAgo(now, at - (3 * 86400) - (5 * 3600)));
        Assert.Equal("1天前", CommonUtil.FormatTimeAgo(now, at - (25 * 3600)));
        Assert.Equal("5小时前", CommonUtil.FormatTimeAgo(now, at - (5 * 3600) - (59 * 60)));
        Assert.Equal("0小时前", CommonUtil.FormatTimeAgo(now, at - (59 * 60)));
        Assert.Equal("-5小时前", CommonUtil.FormatTimeAgo(now, at + (5 * 3600)));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(-1234, "-1,234")]
    [InlineData(999, "999")]
    [InlineData(1234567, "1,234,567")]
    public void FormatThousandsGroupsByThree(int value, string expected)
    {
        // The group separator depends on the culture, so it is fixed here to make the expected
        // commas hold on any machine.
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, CommonUtil.FormatThousands(value));
    }

    [Fact]
    public void ChineseTexts()
    {
        // Digits are spelled one by one, without words for tens or hundreds. A minus sign has no
        // digit and is rejected.
        Assert.Equal("一零五", CommonUtil.ToChineseDigits(105));
        Assert.Equal("零", CommonUtil.ToChineseDigits(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => CommonUtil.ToChineseDigits(-1));
        Assert.Equal("", CommonUtil.RandomChineseText(0));
        Assert.All(CommonUtil.RandomChineseText(50), c => Assert.InRange(c, '\u4E00', '\u9FFE'));
        Assert.Equal(0, CommonUtil.TextWidth(""));
        Assert.Equal(7, CommonUtil.TextWidth("ab中?c"));
    }

    [Theory]
    [InlineData("see HTTPS://x.y", true)]
    [InlineData("ftp://a", true)]
    [InlineData("mailto:a", false)]
    public void IsUrlIgnoresCase(string text, bool expected) => Assert.Equal(expected, CommonUtil.IsUrl(text));

    [Fact]
    public void IsAssetFileByExtension()
    {
        Assert.True(CommonUtil.IsAssetFile("a/b.ASSET"));
        Assert.True(CommonUtil.IsAssetFile("x" + CommonUtil.BundleExtension));
        Assert.False(CommonUtil.IsAssetFile("a.txt"));
    }

    [Fact]
    public void FilesJsonXmlAndBinaryShortcuts()
    {
        using var temp = new TempFolder();
        var path = temp.Write("t.txt", "héllo");
        Assert.Equal("héllo", CommonUtil.ReadTextFile(path));
        using (var stream = CommonUtil.ReadFileToStream(path))
        {
            // "héllo" has five characters but six bytes, since "é" takes two in UTF-8.
            Assert.Equal(6, stream.Length);
        }

        // Assert.Throws wants the exact type, so a FileNotFoundException, though derived from
        // IOException, would fail here.
        var missing = Assert.Throws<IOException>(() => CommonUtil.ReadTextFile(temp["none"]));
        Assert.Equal("This is not a file format string !", missing.Message);
        Assert.Null(CommonUtil.JsonToTree(""));
        Assert.Equal(3, CommonUtil.JsonToObject<Box>("{\"n\":3}")!.n);
        Assert.Equal("", CommonUtil.ValueToJson<Box>(null));
        var xml = CommonUtil.ToXml(new Box { n = 4, s = "x" })!;
        // The declaration names utf-16 because the XML is produced as a .NET string. Callers that
        // store it as UTF-8 bytes need to mind this.
        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"utf-16\"?><Box>", xml);
        Assert.DoesNotContain("xmlns", xml);
        Assert.Equal(4, CommonUtil.FromXml<Box>(xml)!.n);
        Assert.Null(CommonUtil.FromXml<Box>(""));
        var back = CommonUtil.DeserializeBinary<Box>(CommonUtil.SerializeBinary(new Box { n = 5, s = "y" }))!;
        Assert.Equal((5, "y"), (back.n, back.s));
        Assert.Equal(12, CommonUtil.ConvertTo<int>("12"));
    }

    [Fact]
    public void FromXmlRefusesDocumentTypeDeclarations()
    {
        const string xml = "<?xml version=\"1.0\"?><!DOCTYPE Box [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><Box><s>&e;</s></Box>";
        // The declaration must cause an exception before the entity is resolved. ThrowsAny also
        // accepts types derived from InvalidOperationException.
        Assert.ThrowsAny<InvalidOperationException>(() => CommonUtil.FromXml<Box>(xml));
    }

    [Fact]
    public void EnumTables()
    {
        Assert.Equal(new Dictionary<Suit, string> { [Suit.Hearts] = "红桃", [Suit.Spades] = "Spades" },
            CommonUtil.EnumDescriptions<Suit>(typeof(Suit)));
        // The two functions receive the enum's static fields, so GetValue takes null as its
        // target.
        var names = CommonUtil.EnumToDictionary(typeof(Suit), m => m.Name, m => (int)m.GetValue(null)!);
        Assert.Equal(["Hearts", "Spades"], names.Keys);
        var error = Assert.Throws<ArgumentException>(() => CommonUtil.EnumToDictionary(typeof(int), m => m.Name, m => 0));
        Assert.Equal("enumType", error.ParamName);
    }
}
