using System.Text.Json;

namespace ShapedFonts.Tests;

/// <summary>Runs the build into a temporary folder over the shipped fonts and compares it with the committed atlases.</summary>
public sealed class ShapedFontBuildTests : IDisposable
{
    static readonly string Shipped = FindFonts();
    readonly string _out = Path.Combine(Path.GetTempPath(), "ryl-shaped-" + Guid.NewGuid().ToString("N"));

    public ShapedFontBuildTests()
    {
        Directory.CreateDirectory(_out);
        foreach (string font in new[] { "NotoSansBengali-Regular.ttf", "NotoSansDevanagari-Regular.ttf" })
            File.Copy(Path.Combine(Shipped, font), Path.Combine(_out, font));
        Assert.Equal(0, ShapedFontBuild.Bengali(_out));
        Assert.Equal(0, ShapedFontBuild.Devanagari(_out));
    }

    public void Dispose() => Directory.Delete(_out, true);

    static string FindFonts()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "fonts");
            if (File.Exists(Path.Combine(candidate, "NotoSansBengali-Regular.ttf")))
                return candidate;
        }
        throw new DirectoryNotFoundException("content/fonts");
    }

    Dictionary<int, JsonElement> Glyphs(string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_out, name + ".json")));
        return doc.RootElement.GetProperty("glyphs").EnumerateArray()
            .ToDictionary(g => g.GetProperty("codePoint").GetInt32(), g => g.Clone());
    }

    [Theory]
    [InlineData("ShapedBengali")]
    [InlineData("ShapedDevanagari")]
    public void TheCommittedAtlasesAreWhatTheToolMakesFromTheTables(string name)
    {
        foreach (string ext in new[] { ".json", ".png" })
        {
            Assert.True(File.ReadAllBytes(Path.Combine(Shipped, name + ext)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(_out, name + ext))),
                name + ext + " in content/fonts is stale: run tools/ShapedFonts and commit what it writes");
        }
    }

    [Theory]
    // The Bengali reph and the Devanagari reph and ra below are drawn over the letter before them: they start left
    // of their pen and move it on little or not at all.
    [InlineData("ShapedBengali", 0xE03F)]
    [InlineData("ShapedDevanagari", 0xF005)]
    [InlineData("ShapedDevanagari", 0xF1B0)]
    [InlineData("ShapedDevanagari", 0xF018)]
    public void MarksOverTheGlyphBeforeSitLeftOfTheirPen(string name, int codePoint)
    {
        var g = Glyphs(name)[codePoint];
        Assert.True(g.GetProperty("left").GetInt32() < 0, "left " + g.GetProperty("left"));
        Assert.True(g.GetProperty("width").GetInt32() > 0);
        Assert.True(g.GetProperty("advance").GetSingle() < 16, "advance " + g.GetProperty("advance"));
    }

    [Theory]
    // A conjunct and a pre-base i-sign variant stand on their own pen: ink starts near it and the pen moves on.
    [InlineData("ShapedBengali", 0xE07D)]
    [InlineData("ShapedDevanagari", 0xF337)]
    [InlineData("ShapedDevanagari", 0xF311)]
    public void ClustersStandOnTheirOwnPen(string name, int codePoint)
    {
        var g = Glyphs(name)[codePoint];
        Assert.InRange(g.GetProperty("left").GetInt32(), -4, 8);
        Assert.True(g.GetProperty("advance").GetSingle() > 16);
    }
}
