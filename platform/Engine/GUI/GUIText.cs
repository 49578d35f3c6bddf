using Engine.Rendering;
using Engine.UI;

namespace Engine;

/// <summary>
/// Measures and draws the GUI's texts with the built-in TrueType font (Chinese included, through its fallbacks),
/// glyph by glyph from the font picture and cut to the command's clip. Without the shipped fonts it measures by an
/// estimate and draws with the backend's own text.
/// </summary>
internal static class GUIText
{
    public const int DefaultSize = 14;

    private static readonly TextGenerator s_generator = new();
    private static Font? s_font;
    private static bool s_looked;

    /// <summary>The font the GUI draws with (looked up once), or null without the shipped fonts.</summary>
    public static Font? Font
    {
        get
        {
            if (!s_looked)
            {
                s_looked = true;
                s_font = Font.GetDefault();
            }
            return s_font;
        }
    }

    public static float LineHeight(int size = DefaultSize) =>
        Font is { } f ? MathF.Ceiling(f.GetLineHeight(size)) : MathF.Ceiling(size * 1.25f);

    /// <summary>The width and height a text takes: unwrapped, or wrapped at a width.</summary>
    public static Vector2 Measure(string? text, float wrapWidth = float.PositiveInfinity, int size = DefaultSize)
    {
        if (string.IsNullOrEmpty(text))
            return new Vector2(0f, LineHeight(size));
        if (Font is not { } font)
        {
            int longest = 0, lines = 1, current = 0;
            foreach (char c in text)
            {
                if (c == '\n')
                {
                    lines++;
                    current = 0;
                    continue;
                }
                longest = Math.Max(longest, ++current);
            }
            return new Vector2(longest * size * 0.6f, lines * LineHeight(size));
        }
        bool wrap = !float.IsPositiveInfinity(wrapWidth);
        var settings = Settings(font, size, Color.white, TextAnchor.UpperLeft, wrap, new Vector2(wrap ? wrapWidth : 0f, 0f));
        float width = s_generator.GetPreferredWidth(text, settings);
        float height = s_generator.GetPreferredHeight(text, settings);
        return new Vector2(wrap ? Math.Min(width, wrapWidth) : width, Math.Max(height, LineHeight(size)));
    }

    /// <summary>Draws a text command.</summary>
    public static void Draw(IRenderBackend backend, in GUICommand command)
    {
        string text = command.text ?? "";
        if (Font is not { } font)
        {
            if (command.clip.Contains(command.rect.position))
                backend.DrawText(text, command.rect.position, command.fontSize, command.color);
            return;
        }
        Rect rect = command.rect;
        var settings = Settings(font, command.fontSize, command.color, command.anchor, command.wrap, rect.size);
        if (!s_generator.Populate(text, settings))
            return;
        // The atlas may have grown while the text was laid out: take the picture afterwards.
        Texture2D picture = font.mainTexture;
        float tw = picture.width, th = picture.height;
        List<UIVertex> verts = s_generator.verts;
        for (int i = 0; i + 3 < verts.Count; i += 4)
        {
            // Corners come top-left, top-right, bottom-right, bottom-left, y up from the rect's top-left.
            UIVertex tl = verts[i], tr = verts[i + 1], br = verts[i + 2], bl = verts[i + 3];
            var dest = new Rect(rect.x + tl.position.x, rect.y - tl.position.y, br.position.x - tl.position.x, tl.position.y - br.position.y);
            var source = new Rect(tl.uv0.x * tw, bl.uv0.y * th, (tr.uv0.x - tl.uv0.x) * tw, (tl.uv0.y - bl.uv0.y) * th);
            if (dest.width <= 0f || dest.height <= 0f)
                continue;
            if (!Cut(ref dest, ref source, command.clip))
                continue;
            backend.DrawTexture(picture, source, dest, tl.color);
        }
    }

    /// <summary>Cuts a quad and its source rect (y up) to a clip; false when nothing is left.</summary>
    public static bool Cut(ref Rect dest, ref Rect source, Rect clip)
    {
        float left = Math.Max(0f, clip.xMin - dest.xMin), right = Math.Max(0f, dest.xMax - clip.xMax);
        float top = Math.Max(0f, clip.yMin - dest.yMin), bottom = Math.Max(0f, dest.yMax - clip.yMax);
        if (left + right >= dest.width || top + bottom >= dest.height)
            return false;
        if (left == 0f && right == 0f && top == 0f && bottom == 0f)
            return true;
        float sx = source.width / dest.width, sy = source.height / dest.height;
        source = new Rect(source.x + left * sx, source.y + bottom * sy, source.width - (left + right) * sx, source.height - (top + bottom) * sy);
        dest = new Rect(dest.x + left, dest.y + top, dest.width - left - right, dest.height - top - bottom);
        return true;
    }

    private static TextGenerationSettings Settings(Font font, int size, Color tint, TextAnchor anchor, bool wrap, Vector2 extents)
    {
        var settings = TextGenerationSettings.Default(font);
        settings.fontSize = size;
        settings.color = tint;
        settings.richText = false;
        settings.textAnchor = anchor;
        settings.horizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        settings.verticalOverflow = VerticalWrapMode.Overflow;
        settings.generationExtents = extents;
        settings.pivot = new Vector2(0f, 1f);
        return settings;
    }

    internal static void ResetForTests()
    {
        s_font = null;
        s_looked = false;
    }
}
