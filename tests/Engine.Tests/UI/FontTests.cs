/*
 * Checks font parsing, glyph lookup and the growth of the glyph atlas. TrueTypeFace is tested
 * directly for parse errors and code point coverage, while Font is tested through its requests: a
 * character has to be requested at a size before GetCharacterInfo can find it at that size. The
 * tests read real font files from Font.fontsFolder, and those that listen to static events
 * unsubscribe in a finally block.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public class FontTests
{
    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 5, 0, 0 })]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0x68, 0x65, 0x61, 0x64, 0, 0, 0, 0, 0x7F, 0, 0, 0, 0, 0, 0, 10 })]
    public void BadFontBytesAreRefusedWithAnError(byte[] bytes)
    {
        // The same bytes are refused in two ways: Parse throws, while Font.FromBytes returns null
        // and logs exactly one error.
        Assert.Throws<InvalidDataException>(() => TrueTypeFace.Parse(bytes));
        var errors = new List<string>();
        void OnMessage(string m, string s, LogType t) { if (t == LogType.Error) errors.Add(m); }
        EngineLog.MessageReceived += OnMessage;
        try
        {
            Assert.Null(Font.FromBytes("broken", bytes));
        }
        finally
        {
            // The event is static, so a handler left behind after a failed assertion would go on
            // collecting messages from later tests.
            EngineLog.MessageReceived -= OnMessage;
        }
        Assert.Single(errors);
    }

    [Fact]
    public void AFontKnowsWhichCodePointsItHas()
    {
        var face = TrueTypeFace.Parse(File.ReadAllBytes(Path.Combine(Font.fontsFolder!, "NotoSans-Regular.ttf")));
        Assert.True(face.HasGlyph('A'));
        Assert.False(face.HasGlyph('中'));
        // The highest Unicode code point does not fit in one char, so lookup has to work on whole
        // code points.
        Assert.False(face.HasGlyph(0x10FFFF));
        Assert.Equal("Noto Sans", face.FamilyName);
        var cjk = TrueTypeFace.Parse(File.ReadAllBytes(Path.Combine(Font.fontsFolder!, "DroidSansFallbackFull.ttf")));
        Assert.True(cjk.HasGlyph('中'));
    }

    [Fact]
    public void AGlyphNotRequestedOrMissingEverywhereHasNoInfo()
    {
        var font = Font.GetDefault()!;
        // Holds only if nothing has asked this font for 'Q' at size 77 before, hence the unusual
        // size.
        Assert.False(font.GetCharacterInfo('Q', out _, 77));
        // The second character is a surrogate pair in the string but counts as one code point,
        // looked up below as 0x10FFFD. Having no glyph for it must not stop 'Q' from being added.
        font.RequestCharactersInTexture("Q\U0010FFFD", 77);
        Assert.True(font.GetCharacterInfo('Q', out var q, 77));
        Assert.True(q.uvTopRight.x > q.uvBottomLeft.x && q.uvTopRight.y > q.uvBottomLeft.y);
        Assert.False(font.GetCharacterInfo(0x10FFFD, out _, 77));
    }

    [Fact]
    public void AFullPictureGrowsAndTellsTheTexts()
    {
        var font = Font.FromFile(Path.Combine(Font.fontsFolder!, "DroidSansFallbackFull.ttf"))!;
        int rebuilt = 0;
        // The event is raised for fonts in general, so rebuilds of others are left out of the
        // count.
        void OnRebuilt(Font f) { if (f == font) rebuilt++; }
        Font.textureRebuilt += OnRebuilt;
        try
        {
            var chars = new string(Enumerable.Range(0x4E00, 300).Select(c => (char)c).ToArray());
            font.RequestCharactersInTexture(chars, 40);
        }
        finally
        {
            Font.textureRebuilt -= OnRebuilt;
        }
        Assert.True(rebuilt > 0);
        // Areas are compared, so growth in either direction counts.
        Assert.True(font.Atlas.Width * font.Atlas.Height > FontAtlas.InitialSize * FontAtlas.InitialSize);
        // The first and last characters requested must both be found, so growing the atlas may not
        // lose the glyphs placed earlier.
        Assert.True(font.GetCharacterInfo((char)0x4E00, out _, 40));
        Assert.True(font.GetCharacterInfo((char)(0x4E00 + 299), out _, 40));
    }
}
