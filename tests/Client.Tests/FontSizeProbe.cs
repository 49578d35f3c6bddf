using Engine;
using Engine.UI;

namespace Client.Tests;

/// <summary>
/// Asks the built-in font for a glyph at a huge size in one of the ways a script or server text can, in a child
/// process (the native rasteriser used to crash or stall on such sizes); prints the size the glyph was made at and
/// how many warnings were logged.
/// </summary>
public static class FontSizeProbe
{
    public static string Run(string way)
    {
        var warnings = 0;
        EngineLog.MessageReceived += (_, _, type) => warnings += type == LogType.Warning ? 1 : 0;
        var font = Font.GetDefault()!;
        var settings = new TextGenerationSettings
        {
            font = font,
            fontSize = 20,
            generationExtents = new Vector2(400, 100),
            scaleFactor = 1,
            lineSpacing = 1,
            color = Color.white,
            richText = true,
            horizontalOverflow = HorizontalWrapMode.Overflow,
            verticalOverflow = VerticalWrapMode.Overflow,
        };
        int asked;
        switch (way)
        {
            case "request":
                asked = int.MaxValue;
                font.RequestCharactersInTexture("W", asked);
                font.RequestCharactersInTexture("WA", asked);
                break;
            case "font-size":
                asked = 1_000_000;
                font.fontSize = asked;
                font.RequestCharactersInTexture("W");
                asked = 0;
                break;
            case "rich-text":
                asked = 1_000_000;
                new TextGenerator().Populate("<size=1000000>W</size><size=2147483647>W</size>", settings);
                break;
            case "label-size":
                asked = 1_000_000;
                settings.fontSize = asked;
                new TextGenerator().Populate("W", settings);
                break;
            default:
                throw new ArgumentException(way);
        }

        return font.GetCharacterInfo('W', out var info, asked) ? "made at " + info.size + ", warnings " + warnings : "not made";
    }
}
