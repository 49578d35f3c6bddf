/*
 * Turns a string and its settings into quads, line records and caret positions. Populate caps the
 * text, settles the font size, then runs Layout and Emit. Layout calls Parse to strip the tags
 * into chars, RequestGlyphs to fill in the advances, and AddLine to cut chars into rows; Emit
 * places those rows in the rectangle and fills the public lists. The preferred-size methods stop
 * after Layout, so they overwrite chars and rows but leave the last populated output as it was.
 * Sizes in chars are in pixels, while widths, heights and positions are in local units, which are
 * pixels divided by the scale factor.
 */
using System.Globalization;

namespace Engine.UI;

/// <summary>
/// Lays a text out in a rectangle: rich-text tags, wrapping, truncation, alignment, line spacing and best fit, and
/// gives one quad (four vertices: top left, top right, bottom right, bottom left) per visible character in text order.
/// </summary>
public sealed class TextGenerator
{
    /// <summary>Slant of synthetic italics: x moves by this much per unit of height above the baseline.</summary>
    const float ItalicSlant = 0.2f;

    /// <summary>
    /// One character that takes part in layout, with tags and carriage returns already removed.
    /// Parse fills everything but Advance, which stays 0 until RequestGlyphs has looked the glyph
    /// up.
    /// </summary>
    struct Ch
    {
        public int CodePoint;
        public int Source;      // index of the first UTF-16 unit in the source text
        public int Size;        // pixel size the glyph is made at
        public FontStyle Style;
        public Color32 Color;
        public float Advance;   // local units
    }

    /// <summary>
    /// A row of laid-out text as a range of chars, not of the source string. Start equals End for
    /// an empty row. Height includes the line spacing and Ascent doesn't, which Emit relies on to
    /// place the baseline.
    /// </summary>
    struct Line
    {
        public int Start, End;  // range in chars, End exclusive
        public float Width;
        public float Height;
        public float Ascent;
        public int MaxSize;
    }

    /// <summary>
    /// Working lists kept between calls to save allocations. Each Layout refills chars and rows, so
    /// their content belongs to the latest layout, whatever its size was.
    /// </summary>
    readonly List<Ch> chars = new();
    readonly List<Line> rows = new();
    /// <summary>
    /// Open size (kind 2) and color (kind 3) tags, each with the size and colour in force before
    /// it, so that its closing tag can restore them. Bold and italic are counted in Parse instead.
    /// </summary>
    readonly List<(int kind, int size, Color32 color)> tagStack = new();
    readonly List<int> requestList = new();

    /// <summary>Vertices of the last populated text, four per visible character.</summary>
    public List<UIVertex> verts { get; } = new();

    /// <summary>Lines of the last populated text.</summary>
    public List<UILineInfo> lines { get; } = new();

    /// <summary>Where each source character went in the last populated text.</summary>
    public List<UICharInfo> characters { get; } = new();

    /// <summary>Number of vertices of the last populated text.</summary>
    public int vertexCount => verts.Count;

    /// <summary>Number of visible characters (quads) of the last populated text.</summary>
    public int characterCountVisible => verts.Count / 4;

    /// <summary>Number of lines shown of the last populated text.</summary>
    public int lineCount => lines.Count;

    /// <summary>The size best fit chose in the last populated text (the base size without best fit).</summary>
    public int fontSizeUsedForBestFit { get; private set; }

    /// <summary>Bounds of the laid-out lines in local space (width and height of the block).</summary>
    public Rect rectExtents { get; private set; }

    /// <summary>Lines of the last populated text.</summary>
    public IList<UILineInfo> GetLinesArray() => lines;

    /// <summary>
    /// The most UTF-16 units of a text that are laid out: the rest of a longer text (a server or script text of
    /// megabytes in a label or a dropdown row) is not drawn, since laying it out would hold the frame for seconds.
    /// </summary>
    public const int MaxTextLength = 16384;

    /// <summary>
    /// Static, so the warning appears once per process and not once per generator or per frame.
    /// </summary>
    static bool lengthCapLogged;

    /// <summary>The part of a text that is laid out: at most <see cref="MaxTextLength"/> units, logged the first time.</summary>
    internal static string Bounded(string? text)
    {
        // Null is laid out as an empty string, which still gives one empty row.
        if (text == null)
            return "";
        if (text.Length <= MaxTextLength)
            return text;
        if (!lengthCapLogged)
        {
            lengthCapLogged = true;
            EngineLog.LogWarning("Text: a text of " + text.Length + " characters is laid out up to its first " + MaxTextLength);
        }
        // A surrogate pair must not be split: if unit 16383 is the first half of a pair, its
        // second half would fall beyond the cap, so the cut moves back to 16383 units.
        int cut = char.IsHighSurrogate(text[MaxTextLength - 1]) ? MaxTextLength - 1 : MaxTextLength;
        return text[..cut];
    }

    /// <summary>Lays the text out with the settings; false (and no vertices) when there is no font.</summary>
    public bool Populate(string? text, TextGenerationSettings settings)
    {
        // The lists are emptied before the font check so that a failed call leaves no old quads
        // behind. Emit only appends, so it needs them empty too.
        verts.Clear();
        lines.Clear();
        characters.Clear();
        if (settings.font == null)
            return false;
        text = Bounded(text);
        // The scale is a divisor throughout the layout, so zero (as in default settings), negative
        // and NaN values are replaced by 1.
        float scale = settings.scaleFactor > 0f ? settings.scaleFactor : 1f;
        int size = settings.fontSize;
        if (settings.resizeTextForBestFit)
            size = BestFitSize(text, settings, scale);
        fontSizeUsedForBestFit = size;
        // The search in BestFitSize leaves chars and rows at the last size it tried, which need
        // not be the one it chose, so the layout has to run again here.
        Layout(text, settings, size, scale, settings.horizontalOverflow == HorizontalWrapMode.Wrap ? settings.generationExtents.x : float.PositiveInfinity);
        Emit(text, settings, scale);
        return true;
    }

    /// <summary>Width of the widest line with no wrapping.</summary>
    public float GetPreferredWidth(string? text, TextGenerationSettings settings)
    {
        if (settings.font == null)
            return 0f;
        float scale = settings.scaleFactor > 0f ? settings.scaleFactor : 1f;
        // With best fit the preferred width is taken at the largest allowed size, the room the
        // text would need for no shrinking. GetPreferredHeight uses the smallest size instead.
        int size = settings.resizeTextForBestFit ? settings.resizeTextMaxSize : settings.fontSize;
        Layout(Bounded(text), settings, size, scale, float.PositiveInfinity);
        float w = 0f;
        foreach (var l in rows)
            w = MathF.Max(w, l.Width);
        return w;
    }

    /// <summary>Height of all lines when wrapped at the settings' width (when wrapping is on).</summary>
    public float GetPreferredHeight(string? text, TextGenerationSettings settings)
    {
        if (settings.font == null)
            return 0f;
        float scale = settings.scaleFactor > 0f ? settings.scaleFactor : 1f;
        int size = settings.resizeTextForBestFit ? settings.resizeTextMinSize : settings.fontSize;
        Layout(Bounded(text), settings, size, scale, settings.horizontalOverflow == HorizontalWrapMode.Wrap ? settings.generationExtents.x : float.PositiveInfinity);
        return TotalHeight();
    }

    /// <summary>
    /// Binary search over whole sizes, with a full layout per step. For 10 to 40 it tries 25 first,
    /// then 33 if that fits or 17 if it doesn't. It relies on a size above one that doesn't fit not
    /// fitting either. When nothing fits, the minimum is returned. Text inside a size tag keeps its
    /// own size, so only the rest shrinks or grows.
    /// </summary>
    int BestFitSize(string text, TextGenerationSettings settings, float scale)
    {
        // Keeps 1 <= lo <= hi, so the loop runs at least once even when the settings give a
        // minimum above the maximum.
        int lo = Math.Max(1, settings.resizeTextMinSize), hi = Math.Max(lo, settings.resizeTextMaxSize);
        float maxW = settings.horizontalOverflow == HorizontalWrapMode.Wrap ? settings.generationExtents.x : float.PositiveInfinity;
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            Layout(text, settings, mid, scale, maxW);
            // The small tolerance keeps float rounding in the summed heights from rejecting an
            // exact fit.
            bool fits = TotalHeight() <= settings.generationExtents.y + 0.001f;
            // When wrapping, the rows were already broken at the width, so height alone decides.
            // Without wrapping, each row's width has to be checked as well.
            if (fits && settings.horizontalOverflow == HorizontalWrapMode.Overflow)
            {
                foreach (var l in rows)
                    fits &= l.Width <= settings.generationExtents.x + 0.001f;
            }
            if (fits && mid > 0)
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return best;
    }

    float TotalHeight()
    {
        float h = 0f;
        foreach (var l in rows)
            h += l.Height;
        return h;
    }

    /// <summary>
    /// Greedy line breaking: characters are added to a row until one goes past maxWidth, then the
    /// row ends at the latest break opportunity. Parse must come first and RequestGlyphs second,
    /// since the widths are sums of the advances it stores. An infinite maxWidth leaves only the
    /// explicit newlines as breaks.
    /// </summary>
    void Layout(string text, TextGenerationSettings settings, int baseSize, float scale, float maxWidth)
    {
        var font = settings.font!;
        Parse(text, settings, baseSize, scale);
        RequestGlyphs(font);

        rows.Clear();
        float lineSpacing = settings.lineSpacing;
        int lineStart = 0;
        float width = 0f;
        int lastBreak = -1; // chars index where the next line may start
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.CodePoint == '\n')
            {
                // The newline belongs to neither row: this one ends before it and the next starts
                // after it. Two newlines in a row therefore give an empty row between them.
                AddLine(font, lineStart, i, baseSize, scale, lineSpacing);
                lineStart = i + 1;
                width = 0f;
                lastBreak = -1;
                continue;
            }
            if (IsSpace(c.CodePoint))
            {
                // Spaces hang past the edge; the line may break after them.
                width += c.Advance;
                continue;
            }
            if (i > lineStart)
            {
                // Records that a row may start at this character. After a space it may do so
                // whatever the character is; after a hyphen, or next to a CJK character, only if
                // it isn't closing punctuation, which stays with the text before it.
                int prev = chars[i - 1].CodePoint;
                if (IsSpace(prev) || ((IsBreakAfter(prev) || IsBreakBefore(c.CodePoint)) && !IsNoStart(c.CodePoint)))
                    lastBreak = i;
            }
            // Requiring i > lineStart keeps at least one character in a row, so a rectangle
            // narrower than a glyph gets one character per row and no empty rows.
            if (width + c.Advance > maxWidth + 0.001f && i > lineStart)
            {
                // With advances of 10 and a width of 50, "aaa bbb" overflows at its second b (50 +
                // 10). The latest break is index 4, so the row is "aaa " and the first b is
                // carried over. A word with no break opportunity is cut at i instead.
                int breakAt = lastBreak > lineStart ? lastBreak : i;
                AddLine(font, lineStart, breakAt, baseSize, scale, lineSpacing);
                // Spaces where the line broke are dropped.
                lineStart = breakAt;
                while (lineStart < i && IsSpace(chars[lineStart].CodePoint))
                    lineStart++;
                // The characters carried over to the new row are measured again; the current one
                // is added after this block. No break opportunity lies among them, because
                // lastBreak was the latest, so it can be reset.
                width = 0f;
                for (int k = lineStart; k < i; k++)
                    width += chars[k].Advance;
                lastBreak = -1;
            }
            width += c.Advance;
        }
        // The last row is added even when it is empty, so rows has at least one entry after a
        // layout. Empty text, or text ending in a newline, still has the height of that line.
        AddLine(font, lineStart, chars.Count, baseSize, scale, lineSpacing);
    }

    /// <summary>
    /// Closes a row over chars[start..end). Trailing spaces are cut from both range and width, so
    /// they don't shift centred or right-aligned text.
    /// </summary>
    void AddLine(Font font, int start, int end, int baseSize, float scale, float lineSpacing)
    {
        while (end > start && IsSpace(chars[end - 1].CodePoint))
            end--;
        float width = 0f;
        for (int i = start; i < end; i++)
            width += chars[i].Advance;
        int maxSize = 0;
        for (int i = start; i < end; i++)
            maxSize = Math.Max(maxSize, chars[i].Size);
        // Sizes in chars are at least 1, so 0 means that the row has no characters. Its height
        // then comes from the base size, rounded in the same way as in Parse.
        if (maxSize == 0)
            maxSize = Math.Max(1, (int)MathF.Round(font.Effective(baseSize) * scale));
        // Font metrics are in pixels at the row's largest size, hence the division by scale. A
        // line height of 40 pixels at scale 2 with spacing 1.5 gives 40 / 2 * 1.5 = 30 local
        // units.
        rows.Add(new Line
        {
            Start = start,
            End = end,
            Width = width,
            MaxSize = maxSize,
            Height = font.GetLineHeight(maxSize) / scale * lineSpacing,
            Ascent = font.GetAscent(maxSize) / scale,
        });
    }

    /// <summary>
    /// Places the rows of the last Layout and fills verts, lines and characters. The y axis points
    /// up, so lineTop falls from row to row.
    /// </summary>
    void Emit(string text, TextGenerationSettings settings, float scale)
    {
        var font = settings.font!;
        float extW = settings.generationExtents.x, extH = settings.generationExtents.y;
        // The rectangle's edges relative to its pivot: with a 200 by 100 rectangle and a pivot of
        // (0.5, 0.5), x runs from -100 to 100 and y from -50 to 50.
        float xMin = -settings.pivot.x * extW, xMax = xMin + extW;
        float yMin = -settings.pivot.y * extH, yMax = yMin + extH;
        int anchor = (int)settings.textAnchor;
        // Relies on the anchor values running row by row from the top, with three columns each: 5
        // gives column 2 and row 1, which is right and middle.
        int column = anchor % 3, row = anchor / 3;

        int shown = rows.Count;
        // Only whole rows are kept, and counting stops at the first that doesn't fit, even if a
        // later one is lower. None is shown when the first is already too tall.
        if (settings.verticalOverflow == VerticalWrapMode.Truncate)
        {
            float h = 0f;
            shown = 0;
            foreach (var l in rows)
            {
                if (h + l.Height > extH + 0.001f)
                    break;
                h += l.Height;
                shown++;
            }
        }
        float blockHeight = 0f;
        for (int i = 0; i < shown; i++)
            blockHeight += rows[i].Height;
        // In the middle case, a block of 60 in a height of 100 starts 20 below the top edge. A
        // block taller than the rectangle gives a negative gap, so it sticks out equally above and
        // below.
        float top = row switch
        {
            0 => yMax,
            1 => yMax - (extH - blockHeight) / 2f,
            _ => yMin + blockHeight,
        };

        float blockWidth = 0f;
        for (int i = 0; i < shown; i++)
            blockWidth = MathF.Max(blockWidth, rows[i].Width);
        rectExtents = new Rect(column switch { 0 => xMin, 1 => (xMin + xMax - blockWidth) / 2f, _ => xMax - blockWidth },
            top - blockHeight, blockWidth, blockHeight);

        // Counts the UTF-16 units that have an entry in characters. It stays equal to
        // characters.Count, and both end at text.Length, so a caret can look up a source index
        // directly.
        int sourceIndex = 0;
        float lineTop = top;
        for (int li = 0; li < shown; li++)
        {
            var line = rows[li];
            float x = column switch
            {
                0 => xMin,
                1 => (xMin + xMax - line.Width) / 2f,
                _ => xMax - line.Width,
            };
            // The room added by line spacing, half of which goes above the text: a natural height
            // of 20 at spacing 1.5 gives 30, so the baseline drops by 5. Spacing below 1 makes
            // this negative, and the clamp then stops the baseline from rising.
            float extraLead = line.Height - font.GetLineHeight(line.MaxSize) / scale;
            float baseline = lineTop - line.Ascent - MathF.Max(0f, extraLead) / 2f;
            lines.Add(new UILineInfo
            {
                startCharIdx = line.Start < chars.Count ? chars[line.Start].Source : text.Length,
                height = line.Height,
                topY = lineTop,
            });
            // Characters before the line's start (dropped spaces, tags) sit at its start.
            int lineSourceStart = line.Start < chars.Count ? chars[line.Start].Source : text.Length;
            while (sourceIndex < lineSourceStart)
            {
                characters.Add(new UICharInfo { cursorPos = new Vector2(x, lineTop), charWidth = 0f });
                sourceIndex++;
            }
            for (int i = line.Start; i < line.End; i++)
            {
                var c = chars[i];
                // Units skipped by Parse inside the row, such as tags and carriage returns, get
                // zero-width entries at the current pen position.
                while (sourceIndex < c.Source)
                {
                    characters.Add(new UICharInfo { cursorPos = new Vector2(x, lineTop), charWidth = 0f });
                    sourceIndex++;
                }
                characters.Add(new UICharInfo { cursorPos = new Vector2(x, lineTop), charWidth = c.Advance });
                sourceIndex++;
                // A code point above 0xFFFF takes two UTF-16 units, so a second entry is needed to
                // keep characters in step with the source. It sits after the glyph and has no
                // width.
                if (c.CodePoint > 0xFFFF)
                {
                    characters.Add(new UICharInfo { cursorPos = new Vector2(x + c.Advance, lineTop), charWidth = 0f });
                    sourceIndex++;
                }
                // Blank glyphs such as spaces move the pen but add no quad. Quad numbers therefore
                // can't be used as character indices.
                if (font.TryGetGlyph(c.CodePoint, c.Size, c.Style, out var g) && g.Width > 0)
                    AddQuad(font, g, c, x, baseline, scale);
                x += c.Advance;
            }
            lineTop -= line.Height;
        }
        // Units left over, such as trimmed spaces, closing tags or rows cut by truncation, take
        // the x of the right end of the last shown row, or the left edge when none is shown.
        float endX = shown > 0 ? (lines.Count > 0 ? x0(shown) : xMin) : xMin;
        while (sourceIndex < text.Length)
        {
            characters.Add(new UICharInfo { cursorPos = new Vector2(endX, lineTop), charWidth = 0f });
            sourceIndex++;
        }

        float x0(int n)
        {
            var l = rows[n - 1];
            return column switch { 0 => xMin, 1 => (xMin + xMax - l.Width) / 2f, _ => xMax - l.Width } + l.Width;
        }
    }

    /// <summary>
    /// Glyph offsets and sizes are in pixels and are divided by scale, while texture coordinates
    /// use the raw atlas pixels. Atlas rows count from the top but v counts from the bottom: in an
    /// atlas 512 high, a glyph at y 128 with height 64 spans v from 0.75 down to 0.625.
    /// </summary>
    void AddQuad(Font font, Font.Glyph g, Ch c, float penX, float baseline, float scale)
    {
        var atlas = font.Atlas;
        float aw = atlas.Width, ah = atlas.Height;
        float u0 = g.AtlasX / aw, u1 = (g.AtlasX + g.Width) / aw;
        float vTop = 1f - g.AtlasY / ah, vBottom = 1f - (g.AtlasY + g.Height) / ah;
        float left = penX + g.Left / scale;
        float right = left + g.Width / scale;
        float topY = baseline + g.Top / scale;
        float bottomY = topY - g.Height / scale;
        float slantTop = 0f, slantBottom = 0f;
        // Shears the quad about the baseline: a top edge 10 above it moves 2 to the right, and a
        // bottom edge 5 below it moves 1 to the left. The advance isn't changed.
        if (g.SyntheticItalic)
        {
            slantTop = (topY - baseline) * ItalicSlant;
            slantBottom = (bottomY - baseline) * ItalicSlant;
        }
        verts.Add(new UIVertex(new Vector3(left + slantTop, topY, 0f), c.Color, new Vector2(u0, vTop)));
        verts.Add(new UIVertex(new Vector3(right + slantTop, topY, 0f), c.Color, new Vector2(u1, vTop)));
        verts.Add(new UIVertex(new Vector3(right + slantBottom, bottomY, 0f), c.Color, new Vector2(u1, vBottom)));
        verts.Add(new UIVertex(new Vector3(left + slantBottom, bottomY, 0f), c.Color, new Vector2(u0, vBottom)));
    }

    /// <summary>
    /// Asks the font for the glyphs in runs of equal size and style, then stores the advances in
    /// chars. It returns after the first pass unless a character that the font has is still without
    /// a glyph.
    /// </summary>
    void RequestGlyphs(Font font)
    {
        // A font picture rebuilt while requesting drops glyphs asked for earlier; ask again once if that happens.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            bool missing = false;
            int i = 0;
            while (i < chars.Count)
            {
                int size = chars[i].Size;
                var style = chars[i].Style;
                requestList.Clear();
                int j = i;
                while (j < chars.Count && chars[j].Size == size && chars[j].Style == style)
                {
                    if (chars[j].CodePoint != '\n')
                        requestList.Add(chars[j].CodePoint);
                    j++;
                }
                font.Request(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(requestList), size, style);
                i = j;
            }
            // Advances are written in place through a ref, as Ch is a struct and the list's
            // indexer returns a copy. Nothing may be added to chars while the span is in use.
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(chars);
            for (int k = 0; k < span.Length; k++)
            {
                ref var c = ref span[k];
                if (c.CodePoint == '\n')
                {
                    c.Advance = 0f;
                    continue;
                }
                // A character the font doesn't have takes no room. One still missing after the
                // second pass keeps the advance it had, which is 0 unless the first pass found it.
                if (font.TryGetGlyph(c.CodePoint, c.Size, c.Style, out var g))
                    c.Advance = g.Advance / currentScale;
                else if (font.HasCharacter(c.CodePoint))
                    missing = true;
                else
                    c.Advance = 0f;
            }
            if (!missing)
                return;
        }
    }

    /// <summary>
    /// Set by Parse and read by RequestGlyphs to turn pixel advances into local units, so Parse has
    /// to run first.
    /// </summary>
    float currentScale = 1f;

    /// <summary>
    /// Turns the source into chars, applying tags on the way. A tag that is unknown, has a bad
    /// value or closes nothing is kept as visible text.
    /// </summary>
    void Parse(string text, TextGenerationSettings settings, int baseSize, float scale)
    {
        chars.Clear();
        tagStack.Clear();
        currentScale = scale;
        var font = settings.font!;
        int logical = font.Effective(baseSize);
        bool bold = settings.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool italic = settings.fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        // Depths rather than flags, so after one closing tag of two nested bold tags the text is
        // still bold. The base style is combined with them, so tags can add to it but not remove
        // it.
        int boldDepth = 0, italicDepth = 0;
        int size = logical;
        Color32 baseColor = settings.color;
        Color32 color = baseColor;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            // Dropped so that a "\r\n" pair makes one line break, from its newline alone.
            if (ch == '\r')
                continue;
            if (settings.richText && ch == '<' && TryTag(text, i, out int tagEnd, out int kind, out bool closing, out string? value))
            {
                bool applied = true;
                if (!closing)
                {
                    switch (kind)
                    {
                        case 0: boldDepth++; break;
                        case 1: italicDepth++; break;
                        case 2:
                            // The value must be a whole number above 0: "0", "12.5" or "50%"
                            // leaves the tag in the text.
                            if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) && s > 0)
                            {
                                tagStack.Add((2, size, color));
                                size = Font.Capped(s);
                            }
                            else
                            {
                                applied = false;
                            }
                            break;
                        case 3:
                            if (TryParseColor(value, out Color32 tc))
                            {
                                tagStack.Add((3, size, color));
                                // The tag's alpha is scaled by the base alpha, so fading the whole
                                // text also fades coloured parts: 128 * 128 / 255 gives 64.
                                color = new Color32(tc.r, tc.g, tc.b, (byte)(tc.a * baseColor.a / 255));
                            }
                            else
                            {
                                applied = false;
                            }
                            break;
                    }
                }
                else
                {
                    switch (kind)
                    {
                        case 0: applied = boldDepth > 0; if (applied) boldDepth--; break;
                        case 1: applied = italicDepth > 0; if (applied) italicDepth--; break;
                        default:
                            // A plain loop: a lambda here would capture the tag kind and allocate for every character.
                            int at = tagStack.Count - 1;
                            // Looks for the nearest open tag of the same kind, which need not be
                            // on top, so crossed tags work. In
                            // "<size=20><color=red>x</size>y</color>" the y is back at the old
                            // size but still red.
                            while (at >= 0 && tagStack[at].kind != kind)
                                at--;
                            applied = at >= 0;
                            if (applied)
                            {
                                if (kind == 2) size = tagStack[at].size;
                                else color = tagStack[at].color;
                                tagStack.RemoveAt(at);
                            }
                            break;
                    }
                }
                if (applied)
                {
                    // Moves to the closing bracket; the loop's own increment then steps past it.
                    i = tagEnd;
                    continue;
                }
            }
            // Must be read before the next call, which takes i by ref and can move it on.
            int source = i;
            int cp = TextCodePoints.At(text, ref i);
            var style = (bold || boldDepth > 0, italic || italicDepth > 0) switch
            {
                (true, true) => FontStyle.BoldAndItalic,
                (true, false) => FontStyle.Bold,
                (false, true) => FontStyle.Italic,
                _ => FontStyle.Normal,
            };
            // The glyph is made at the scaled size, so it is rounded to whole pixels here, and
            // never below 1: size 14 at scale 1.5 gives 21.
            chars.Add(new Ch
            {
                CodePoint = cp,
                Source = source,
                Size = Math.Max(1, (int)MathF.Round(size * scale)),
                Style = style,
                Color = color,
            });
        }
    }

    /// <summary>Recognises b, i, size=N and color=V tags (and their closings) starting at a '&lt;'.</summary>
    static bool TryTag(string text, int at, out int end, out int kind, out bool closing, out string? value)
    {
        // The tag runs to the nearest '>'. Names must match exactly, case included and without
        // spaces, so "a < b > c" stays plain text.
        end = text.IndexOf('>', at + 1);
        kind = -1;
        closing = false;
        value = null;
        if (end < 0)
            return false;
        var body = text.AsSpan(at + 1, end - at - 1);
        if (body.Length > 0 && body[0] == '/')
        {
            closing = true;
            body = body[1..];
        }
        int eq = body.IndexOf('=');
        var tagName = eq >= 0 ? body[..eq] : body;
        if (eq >= 0)
        {
            if (closing)
                return false;
            // Spaces are trimmed before quotes, so both size=20 and size="20" give 20.
            value = body[(eq + 1)..].Trim().Trim('"').ToString();
        }
        if (tagName.Equals("b", StringComparison.Ordinal)) kind = 0;
        else if (tagName.Equals("i", StringComparison.Ordinal)) kind = 1;
        else if (tagName.Equals("size", StringComparison.Ordinal)) kind = 2;
        else if (tagName.Equals("color", StringComparison.Ordinal)) kind = 3;
        else return false;
        // An opening size or color needs a value, and an opening b or i must have none. "<size=>"
        // passes here with an empty value and is then turned down in Parse.
        if (!closing && (kind >= 2) != (value != null))
            return false;
        return true;
    }

    /// <summary>Reads "#RRGGBB", "#RRGGBBAA", "#RGB", "#RGBA" or a colour name.</summary>
    public static bool TryParseColor(string? value, out Color32 color)
    {
        // The colour is white whenever the result is false, so callers have to check the result.
        color = new Color32(255, 255, 255, 255);
        if (string.IsNullOrEmpty(value))
            return false;
        if (value[0] == '#')
        {
            var hex = value.AsSpan(1);
            if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
                return false;
            // The digits were read as one number, so their count decides how it is split. Short
            // forms multiply each digit by 17, which repeats it: "#F80" becomes 255, 136, 0. Other
            // lengths are refused.
            switch (hex.Length)
            {
                case 6: color = new Color32((byte)(v >> 16), (byte)(v >> 8), (byte)v, 255); return true;
                case 8: color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v); return true;
                case 3: color = new Color32((byte)(((v >> 8) & 0xF) * 17), (byte)(((v >> 4) & 0xF) * 17), (byte)((v & 0xF) * 17), 255); return true;
                case 4: color = new Color32((byte)(((v >> 12) & 0xF) * 17), (byte)(((v >> 8) & 0xF) * 17), (byte)(((v >> 4) & 0xF) * 17), (byte)((v & 0xF) * 17)); return true;
                default: return false;
            }
        }
        (byte r, byte g, byte b)? named = value.ToLowerInvariant() switch
        {
            "black" => (0, 0, 0),
            "white" => (255, 255, 255),
            "red" => (255, 0, 0),
            "green" => (0, 128, 0),
            "lime" => (0, 255, 0),
            "blue" => (0, 0, 255),
            "yellow" => (255, 255, 0),
            "cyan" or "aqua" => (0, 255, 255),
            "magenta" or "fuchsia" => (255, 0, 255),
            "grey" or "gray" => (128, 128, 128),
            "orange" => (255, 165, 0),
            "purple" => (128, 0, 128),
            "brown" => (165, 42, 42),
            "navy" => (0, 0, 128),
            "maroon" => (128, 0, 0),
            "olive" => (128, 128, 0),
            "teal" => (0, 128, 128),
            "silver" => (192, 192, 192),
            _ => null,
        };
        if (named is not { } n)
            return false;
        color = new Color32(n.r, n.g, n.b, 255);
        return true;
    }

    /// <summary>
    /// Break spaces, including the ideographic one. A no-break space isn't among them, so it joins
    /// the words around it.
    /// </summary>
    static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;

    /// <summary>Ideographs, kana, Hangul and full-width forms may break on either side.</summary>
    static bool IsCjk(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF)
        || (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x3FFFF);

    /// <summary>Closing punctuation that must not start a line.</summary>
    static bool IsNoStart(int cp) => cp is '，' or '。' or '、' or '；' or '：' or '！' or '？' or '）' or '」' or '』' or '》' or '〉' or '】'
        or ',' or '.' or ';' or ':' or '!' or '?' or ')' or ']' or '}';

    static bool IsBreakBefore(int cp) => IsCjk(cp) && !IsNoStart(cp);

    /// <summary>
    /// Full-width punctuation lies in the CJK ranges, so a row may end after it. ASCII punctuation
    /// other than the hyphen gives no break of its own.
    /// </summary>
    static bool IsBreakAfter(int cp) => IsCjk(cp) || cp == '-';
}
