using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A dynamic font made from TrueType files (or from a prebuilt glyph atlas): glyphs are rasterised (or scaled) on
/// request at the sizes and styles texts ask for, into one picture that all its texts share; code points it lacks
/// come from its fallback fonts.
/// </summary>
public sealed class Font
{
    internal struct Glyph
    {
        public int CodePoint;
        public float Advance;
        public int Left, Top, Width, Height; // pixels, against the pen on the baseline (Top above the baseline)
        public int AtlasX, AtlasY;           // top-left in the atlas, in pixels
        public bool SyntheticItalic;
        public bool Missing;
    }

    readonly struct Key : IEquatable<Key>
    {
        readonly int codePoint;
        readonly int size;
        readonly int style;

        public Key(int codePoint, int size, FontStyle style)
        {
            this.codePoint = codePoint;
            this.size = size;
            this.style = (int)style;
        }

        public bool Equals(Key other) => codePoint == other.codePoint && size == other.size && style == other.style;
        public override bool Equals(object? obj) => obj is Key k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(codePoint, size, style);
    }

    /// <summary>
    /// The largest size, in pixels, glyphs are made at: a text asking for more (a size from server data, a rich-text
    /// size tag) is laid out and drawn at this size, since the glyph rasteriser fails or stalls on huge bitmaps.
    /// </summary>
    public const int MaxSize = FontRasterizer.MaxEmSize;

    static bool sizeCapLogged;

    /// <summary>The shipped prebuilt atlases of the shaped Indic fonts (metrics files in the fonts folder).</summary>
    public static readonly IReadOnlyList<string> ShapedAtlases = ["ShapedBengali.json", "ShapedDevanagari.json"];

    static Font? defaultFont;
    static string? fontFolder;

    readonly TrueTypeFace? regular;
    readonly PrebuiltGlyphAtlas? prebuilt;
    readonly TrueTypeFace? bold;
    readonly TrueTypeFace? italic;
    readonly TrueTypeFace? boldItalic;
    readonly Dictionary<Key, Glyph> glyphs = new();
    readonly List<int> pending = new();
    internal readonly FontAtlas atlas = new();

    /// <summary>Raised after a font's glyph picture was cleared or resized: texts using it must build their meshes again.</summary>
    public static event Action<Font>? textureRebuilt;

    /// <summary>The font's name (the family name of its regular file unless given).</summary>
    public string name { get; set; }

    /// <summary>The size a text uses when it asks for size 0.</summary>
    public int fontSize { get; set; } = 14;

    /// <summary>Always true: glyphs are made on request.</summary>
    public bool dynamic => true;

    /// <summary>Fonts asked, in order, for code points this font lacks.</summary>
    public List<Font> fallbackFonts { get; } = new();

    /// <summary>The picture holding the glyphs, as coverage bytes; its version changes with every change.</summary>
    internal FontAtlas Atlas => atlas;

    Engine.Rendering.Texture2D? texture;
    int textureVersion = -1;

    /// <summary>
    /// The glyph picture as a texture (white, the coverage in alpha), brought up to date with the glyphs made so far.
    /// </summary>
    public Engine.Rendering.Texture2D mainTexture
    {
        get
        {
            if (texture == null || texture.width != atlas.Width || texture.height != atlas.Height)
            {
                texture = new Engine.Rendering.Texture2D(atlas.Width, atlas.Height) { name = name + " glyphs" };
                textureVersion = -1;
            }
            if (textureVersion != atlas.Version)
            {
                // The atlas keeps its top row first; textures keep the bottom row first.
                int w = atlas.Width, h = atlas.Height;
                byte[] rgba = texture.PixelBuffer;
                byte[] coverage = atlas.Pixels;
                for (int y = 0; y < h; y++)
                {
                    int src = (h - 1 - y) * w, dst = y * w * 4;
                    for (int x = 0; x < w; x++)
                    {
                        rgba[dst++] = 255;
                        rgba[dst++] = 255;
                        rgba[dst++] = 255;
                        rgba[dst++] = coverage[src + x];
                    }
                }
                texture.Apply();
                textureVersion = atlas.Version;
            }
            return texture;
        }
    }

    Font(string name, PrebuiltGlyphAtlas prebuilt)
    {
        this.name = name;
        this.prebuilt = prebuilt;
    }

    Font(string name, TrueTypeFace regular, TrueTypeFace? bold, TrueTypeFace? italic, TrueTypeFace? boldItalic)
    {
        this.name = name;
        this.regular = regular;
        this.bold = bold;
        this.italic = italic;
        this.boldItalic = boldItalic;
    }

    /// <summary>
    /// Makes a font from the bytes of its TrueType files (the regular face, and optionally faces for the styles;
    /// missing styles are drawn by emboldening or slanting the regular face). Gives null and logs an error for bad bytes.
    /// </summary>
    public static Font? FromBytes(string? name, byte[] regular, byte[]? bold = null, byte[]? italic = null, byte[]? boldItalic = null)
    {
        try
        {
            var r = TrueTypeFace.Parse(regular);
            var font = new Font(string.IsNullOrEmpty(name) ? r.FamilyName : name, r,
                bold != null ? TrueTypeFace.Parse(bold) : null,
                italic != null ? TrueTypeFace.Parse(italic) : null,
                boldItalic != null ? TrueTypeFace.Parse(boldItalic) : null);
            return font;
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException)
        {
            EngineLog.LogError("Font: cannot read font \"" + name + "\": " + e.Message);
            return null;
        }
    }

    /// <summary>Makes a font from a TrueType file on disk; null with a logged error when it cannot be read.</summary>
    public static Font? FromFile(string path, string? name = null)
    {
        try
        {
            return FromBytes(name ?? Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("Font: cannot read font file " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Makes a font from a prebuilt glyph atlas: its metrics JSON and its picture (see <see cref="PrebuiltGlyphAtlas"/>).
    /// Its glyphs are scaled to the sizes texts ask for. Gives null and logs an error for malformed input.
    /// </summary>
    public static Font? FromGlyphAtlas(string? name, string json, ReadOnlySpan<byte> picture)
    {
        try
        {
            var atlas = PrebuiltGlyphAtlas.Parse(json, picture);
            return new Font(string.IsNullOrEmpty(name) ? atlas.Name : name, atlas);
        }
        catch (InvalidDataException e)
        {
            EngineLog.LogError("Font: cannot read glyph atlas \"" + name + "\": " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Makes a font from a prebuilt glyph atlas on disk: the metrics JSON at <paramref name="jsonPath"/> and the
    /// picture it names beside it. Null with a logged error when either cannot be read.
    /// </summary>
    public static Font? FromGlyphAtlasFile(string jsonPath, string? name = null)
    {
        try
        {
            string json = File.ReadAllText(jsonPath);
            string image = PrebuiltGlyphAtlas.ImageNameOf(json);
            byte[] picture = File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(jsonPath))!, image));
            return FromGlyphAtlas(name ?? Path.GetFileNameWithoutExtension(jsonPath), json, picture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            EngineLog.LogError("Font: cannot read glyph atlas " + jsonPath + ": " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The folder holding the client's shipped fonts; by default "content/fonts" beside the program or in one of
    /// its parent folders. Settable for tests and hosts.
    /// </summary>
    public static string? fontsFolder
    {
        get => fontFolder ??= FindFontsFolder();
        set
        {
            fontFolder = value;
            defaultFont = null;
        }
    }

    /// <summary>
    /// The built-in font: Noto Sans (regular and bold) with the shaped Bengali and Devanagari atlases, Noto Naskh
    /// Arabic and Droid Sans Fallback (Chinese) behind it; null with a logged error when the shipped fonts are missing.
    /// </summary>
    public static Font? GetDefault()
    {
        if (defaultFont != null)
            return defaultFont;
        string? folder = fontsFolder;
        if (folder == null)
        {
            EngineLog.LogError("Font: the shipped fonts folder content/fonts was not found");
            return null;
        }
        try
        {
            var font = FromBytes("Default", File.ReadAllBytes(Path.Combine(folder, "NotoSans-Regular.ttf")),
                File.ReadAllBytes(Path.Combine(folder, "NotoSans-Bold.ttf")));
            if (font == null)
                return null;
            // The shaped Bengali and Devanagari atlases come first: their plain letters must come from the same
            // atlas as the private-use clusters beside them, so the two sit on one baseline at one scale.
            foreach (string shaped in ShapedAtlases)
            {
                var f = FromGlyphAtlasFile(Path.Combine(folder, shaped));
                if (f != null)
                    font.fallbackFonts.Add(f);
            }
            foreach (string fallback in new[] { "NotoNaskhArabic-Regular.ttf", "DroidSansFallbackFull.ttf" })
            {
                var f = FromFile(Path.Combine(folder, fallback));
                if (f != null)
                    font.fallbackFonts.Add(f);
            }
            defaultFont = font;
            return font;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("Font: cannot read the shipped fonts: " + e.Message);
            return null;
        }
    }

    static string? FindFontsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "fonts");
            if (File.Exists(Path.Combine(candidate, "NotoSans-Regular.ttf")))
                return candidate;
        }
        return null;
    }

    /// <summary>True when this font or one of its fallbacks has a glyph for the code point.</summary>
    public bool HasCharacter(int codePoint) => SourceFor(codePoint, FontStyle.Normal, out _, out _) != null;

    /// <summary>True when this font or one of its fallbacks has a glyph for the character.</summary>
    public bool HasCharacter(char c) => HasCharacter((int)c);

    /// <summary>Line height in pixels at a size: ascent plus descent plus the line gap of the regular face.</summary>
    public float GetLineHeight(int size)
    {
        if (prebuilt != null)
            return (prebuilt.Ascent + prebuilt.Descent + prebuilt.LineGap) * Effective(size) / prebuilt.Size;
        var regular = this.regular!;
        FontRasterizer.PixelHeightFor(regular, Effective(size), out float scale);
        return (regular.Ascent - regular.Descent + regular.LineGap) * scale;
    }

    /// <summary>Ascent above the baseline in pixels at a size.</summary>
    public float GetAscent(int size)
    {
        if (prebuilt != null)
            return prebuilt.Ascent * Effective(size) / prebuilt.Size;
        var regular = this.regular!;
        FontRasterizer.PixelHeightFor(regular, Effective(size), out float scale);
        return regular.Ascent * scale;
    }

    /// <summary>Descent below the baseline in pixels at a size (a positive number).</summary>
    public float GetDescent(int size)
    {
        if (prebuilt != null)
            return prebuilt.Descent * Effective(size) / prebuilt.Size;
        var regular = this.regular!;
        FontRasterizer.PixelHeightFor(regular, Effective(size), out float scale);
        return -regular.Descent * scale;
    }

    /// <summary>The height of one line of this font at its default size.</summary>
    public int lineHeight => (int)MathF.Ceiling(GetLineHeight(fontSize));

    /// <summary>Makes sure the glyphs of these characters exist at this size and style (0 is the default size).</summary>
    public void RequestCharactersInTexture(string characters, int size = 0, FontStyle style = FontStyle.Normal)
    {
        if (string.IsNullOrEmpty(characters))
            return;
        size = Effective(size);
        pending.Clear();
        for (int i = 0; i < characters.Length; i++)
        {
            int cp = TextCodePoints.At(characters, ref i);
            if (!glyphs.ContainsKey(new Key(cp, size, style)) && !pending.Contains(cp))
                pending.Add(cp);
        }
        RasterizePending(size, style);
    }

    /// <summary>Makes sure the glyphs of these code points exist at this size and style.</summary>
    internal void Request(ReadOnlySpan<int> codePoints, int size, FontStyle style)
    {
        size = Capped(size);
        pending.Clear();
        foreach (int cp in codePoints)
        {
            if (!glyphs.ContainsKey(new Key(cp, size, style)) && !pending.Contains(cp))
                pending.Add(cp);
        }
        RasterizePending(size, style);
    }

    /// <summary>
    /// The glyph of a character at a size and style, once requested: advance and bitmap box in pixels (y up from the
    /// baseline) and its corners in the font picture. False when it was not requested or no font has it.
    /// </summary>
    public bool GetCharacterInfo(char ch, out CharacterInfo info, int size = 0, FontStyle style = FontStyle.Normal)
        => GetCharacterInfo((int)ch, out info, size, style);

    /// <summary>As the char form, for any code point.</summary>
    public bool GetCharacterInfo(int codePoint, out CharacterInfo info, int size = 0, FontStyle style = FontStyle.Normal)
    {
        size = Effective(size);
        if (!glyphs.TryGetValue(new Key(codePoint, size, style), out var g) || g.Missing)
        {
            info = default;
            return false;
        }
        float w = atlas.Width, h = atlas.Height;
        float u0 = g.AtlasX / w, u1 = (g.AtlasX + g.Width) / w;
        float v1 = 1f - g.AtlasY / h, v0 = 1f - (g.AtlasY + g.Height) / h;
        info = new CharacterInfo
        {
            index = codePoint,
            size = size,
            style = style,
            advance = (int)MathF.Round(g.Advance),
            advanceExact = g.Advance,
            minX = g.Left,
            maxX = g.Left + g.Width,
            minY = g.Top - g.Height,
            maxY = g.Top,
            uvBottomLeft = new Vector2(u0, v0),
            uvBottomRight = new Vector2(u1, v0),
            uvTopLeft = new Vector2(u0, v1),
            uvTopRight = new Vector2(u1, v1),
        };
        return true;
    }

    internal bool TryGetGlyph(int codePoint, int size, FontStyle style, out Glyph glyph)
        => glyphs.TryGetValue(new Key(codePoint, Capped(size), style), out glyph) && !glyph.Missing;

    internal int Effective(int size) => Capped(size <= 0 ? Math.Max(1, fontSize) : size);

    /// <summary>The size glyphs are made at for a size asked for: at most <see cref="MaxSize"/>, logged the first time.</summary>
    internal static int Capped(int size)
    {
        if (size <= MaxSize)
            return size;
        if (!sizeCapLogged)
        {
            sizeCapLogged = true;
            EngineLog.LogWarning("Font: size " + size + " is larger than the largest glyphs are made at; drawn at " + MaxSize);
        }
        return MaxSize;
    }

    // What draws a code point: a TrueType face or a prebuilt atlas, of this font or of a fallback.
    object? SourceFor(int cp, FontStyle style, out bool syntheticBold, out bool syntheticItalic)
    {
        syntheticBold = syntheticItalic = false;
        bool wantBold = style is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool wantItalic = style is FontStyle.Italic or FontStyle.BoldAndItalic;
        TrueTypeFace? styled = style switch
        {
            FontStyle.Bold => bold,
            FontStyle.Italic => italic,
            FontStyle.BoldAndItalic => boldItalic ?? (italic == null ? bold : null),
            _ => null,
        };
        if (styled != null && styled.HasGlyph(cp))
        {
            syntheticBold = wantBold && styled != bold && styled != boldItalic;
            syntheticItalic = wantItalic && styled != italic && styled != boldItalic;
            return styled;
        }
        if (regular != null && regular.HasGlyph(cp))
        {
            syntheticBold = wantBold;
            syntheticItalic = wantItalic;
            return regular;
        }
        if (prebuilt != null && prebuilt.HasGlyph(cp))
        {
            syntheticBold = wantBold;
            syntheticItalic = wantItalic;
            return prebuilt;
        }
        foreach (var f in fallbackFonts)
        {
            if (f == this)
                continue;
            var face = f.SourceFor(cp, style, out syntheticBold, out syntheticItalic);
            if (face != null)
                return face;
        }
        return null;
    }

    void RasterizePending(int size, FontStyle style)
    {
        if (pending.Count == 0)
            return;
        // Group by the face that draws each code point, so each face is rasterised in one call.
        var byFace = new Dictionary<object, (List<int> cps, bool bold, bool italic)>();
        foreach (int cp in pending)
        {
            var face = SourceFor(cp, style, out bool sb, out bool si);
            if (face == null)
            {
                glyphs[new Key(cp, size, style)] = new Glyph { CodePoint = cp, Missing = true };
                continue;
            }
            if (!byFace.TryGetValue(face, out var group))
                byFace[face] = group = (new List<int>(), sb, si);
            group.cps.Add(cp);
        }
        bool rebuilt = false;
        foreach (var (source, group) in byFace)
        {
            var (bitmaps, advances) = Draw(source, size, group.cps);
            int embolden = group.bold ? Math.Max(1, (int)MathF.Round(size / 24f)) : 0;
            for (int b = 0; b < bitmaps.Length; b++)
            {
                var bmp = bitmaps[b];
                float advance = advances[b] + embolden;
                var g = new Glyph
                {
                    CodePoint = bmp.CodePoint,
                    Advance = advance,
                    SyntheticItalic = group.italic,
                };
                if (bmp.Width > 0)
                {
                    byte[] coverage = bmp.Coverage;
                    int w = bmp.Width;
                    if (embolden > 0)
                        coverage = Embolden(coverage, bmp.Width, bmp.Height, embolden, out w);
                    if (!atlas.TryAdd(w, bmp.Height, coverage, out int ax, out int ay, out bool grew))
                    {
                        // Full: start the picture again; the glyphs asked for now are added to the new one.
                        glyphs.Clear();
                        atlas.Clear();
                        rebuilt = true;
                        if (!atlas.TryAdd(w, bmp.Height, coverage, out ax, out ay, out _))
                            continue;
                    }
                    rebuilt |= grew;
                    g.Left = bmp.Left;
                    g.Top = bmp.Top;
                    g.Width = w;
                    g.Height = bmp.Height;
                    g.AtlasX = ax;
                    g.AtlasY = ay;
                }
                glyphs[new Key(bmp.CodePoint, size, style)] = g;
            }
        }
        pending.Clear();
        if (rebuilt)
        {
            try
            {
                textureRebuilt?.Invoke(this);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }

    // The glyph bitmaps of code points one source draws, and their advances in pixels.
    static (GlyphBitmap[] bitmaps, float[] advances) Draw(object source, int size, List<int> cps)
    {
        if (source is PrebuiltGlyphAtlas atlas)
            return ([.. cps.Select(cp => atlas.Render(cp, size))], [.. cps.Select(cp => atlas.AdvanceAt(cp, size))]);
        var face = (TrueTypeFace)source;
        var bitmaps = FontRasterizer.Rasterize(face, size, cps.ToArray());
        FontRasterizer.PixelHeightFor(face, size, out float scale);
        return (bitmaps, [.. bitmaps.Select(b => face.AdvanceWidth(face.GlyphIndex(b.CodePoint)) * scale)]);
    }

    static byte[] Embolden(byte[] src, int w, int h, int extra, out int newWidth)
    {
        newWidth = w + extra;
        var dst = new byte[newWidth * h];
        for (int y = 0; y < h; y++)
        {
            int srow = y * w, drow = y * newWidth;
            for (int x = 0; x < newWidth; x++)
            {
                byte m = 0;
                for (int k = 0; k <= extra; k++)
                {
                    int sx = x - k;
                    if (sx >= 0 && sx < w && src[srow + sx] > m)
                        m = src[srow + sx];
                }
                dst[drow + x] = m;
            }
        }
        return dst;
    }

    internal static void ResetForTests()
    {
        defaultFont = null;
        fontFolder = null;
        textureRebuilt = null;
        sizeCapLogged = false;
    }
}
