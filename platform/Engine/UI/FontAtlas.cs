namespace Engine.UI;

/// <summary>
/// The glyph picture store of a dynamic font: an 8-bit coverage image packed in shelves, which grows by doubling
/// up to a limit and is cleared when full.
/// </summary>
internal sealed class FontAtlas
{
    internal const int InitialSize = 256;
    internal const int MaxSize = 4096;
    const int Padding = 1;

    int shelfX, shelfY, shelfHeight;

    public int Width { get; private set; } = InitialSize;
    public int Height { get; private set; } = InitialSize;

    /// <summary>Coverage bytes, row 0 at the top of the picture.</summary>
    public byte[] Pixels { get; private set; } = new byte[InitialSize * InitialSize];

    /// <summary>Changes whenever the pixels change, so a drawing backend knows to upload them again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Places a bitmap; gives its top-left pixel, or false when it cannot fit even in the largest picture.
    /// <paramref name="grew"/> tells the caller that the picture changed size (so normalised coordinates changed).
    /// </summary>
    public bool TryAdd(int w, int h, byte[] coverage, out int x, out int y, out bool grew)
    {
        grew = false;
        x = y = 0;
        if (w + 2 * Padding > MaxSize || h + 2 * Padding > MaxSize)
            return false;
        while (!TryPlace(w, h, out x, out y))
        {
            if (Width >= MaxSize && Height >= MaxSize)
                return false;
            Grow();
            grew = true;
        }
        for (int row = 0; row < h; row++)
            Buffer.BlockCopy(coverage, row * w, Pixels, (y + row) * Width + x, w);
        Version++;
        return true;
    }

    /// <summary>Empties the picture and returns it to its first size.</summary>
    public void Clear()
    {
        Width = Height = InitialSize;
        Pixels = new byte[InitialSize * InitialSize];
        shelfX = shelfY = shelfHeight = 0;
        Version++;
    }

    bool TryPlace(int w, int h, out int x, out int y)
    {
        int pw = w + Padding, ph = h + Padding;
        if (shelfX + pw + Padding > Width)
        {
            shelfY += shelfHeight;
            shelfX = 0;
            shelfHeight = 0;
        }
        if (shelfY + ph + Padding > Height)
        {
            x = y = 0;
            return false;
        }
        x = shelfX + Padding;
        y = shelfY + Padding;
        shelfX += pw;
        shelfHeight = Math.Max(shelfHeight, ph);
        return true;
    }

    void Grow()
    {
        // Doubling the height keeps every placed glyph where it is; widen only once height caught up.
        int newW = Width, newH = Height;
        if (Height <= Width)
            newH = Height * 2;
        else
            newW = Width * 2;
        var pixels = new byte[newW * newH];
        for (int row = 0; row < Height; row++)
            Buffer.BlockCopy(Pixels, row * Width, pixels, row * newW, Width);
        if (newW != Width)
        {
            // New width: the shelves may go on to the right of the old edge on the current shelf only;
            // start a fresh shelf so no glyph overlaps.
            shelfY += shelfHeight;
            shelfX = 0;
            shelfHeight = 0;
        }
        Width = newW;
        Height = newH;
        Pixels = pixels;
    }
}
