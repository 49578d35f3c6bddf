using StbImageSharp;

namespace Engine.Rendering;

/// <summary>
/// Decodes PNG and JPEG pictures (downloaded or bundled) into RGBA pixels, refusing pictures over the byte and
/// pixel-size caps before any pixel memory is taken. A picture that does not decode is an error result, never an
/// exception.
/// </summary>
public static class ImageDecoder
{
    /// <summary>The default <see cref="maxBytes"/>: 64 MB.</summary>
    public const int DefaultMaxBytes = 64 * 1024 * 1024;

    /// <summary>The default <see cref="maxDimension"/>: 8192 pixels.</summary>
    public const int DefaultMaxDimension = 8192;

    static int s_maxBytes = DefaultMaxBytes;
    static int s_maxDimension = DefaultMaxDimension;

    /// <summary>The largest encoded picture accepted, in bytes.</summary>
    public static int maxBytes
    {
        get => Volatile.Read(ref s_maxBytes);
        set => Volatile.Write(ref s_maxBytes, value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value)));
    }

    /// <summary>The largest width and height accepted, in pixels.</summary>
    public static int maxDimension
    {
        get => Volatile.Read(ref s_maxDimension);
        set => Volatile.Write(ref s_maxDimension, value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value)));
    }

    /// <summary>
    /// Decodes the picture into RGBA rows, top row first; false with the reason when the bytes are empty, over a cap,
    /// or not a picture the decoder reads. Safe on any thread.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out byte[] rgba, out string error)
    {
        width = height = 0;
        rgba = [];
        if (data.IsEmpty)
        {
            error = "no image data";
            return false;
        }
        if (data.Length > maxBytes)
        {
            error = $"the image is {data.Length} bytes, more than the {maxBytes} allowed";
            return false;
        }
        byte[] bytes = data.ToArray();
        try
        {
            using (var probe = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(probe);
                if (info is null)
                {
                    error = "not a PNG or JPEG image";
                    return false;
                }
                if (info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > maxDimension || info.Value.Height > maxDimension)
                {
                    error = $"the image is {info.Value.Width}x{info.Value.Height}, outside the {maxDimension}x{maxDimension} allowed";
                    return false;
                }
            }
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image is null || image.Width <= 0 || image.Height <= 0 || image.Data is null
                || image.Data.Length < (long)image.Width * image.Height * 4)
            {
                error = "cannot decode the image";
                return false;
            }
            width = image.Width;
            height = image.Height;
            rgba = image.Data;
            error = "";
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = $"cannot decode the image ({e.Message})";
            return false;
        }
    }

    internal static void ResetForTests()
    {
        maxBytes = DefaultMaxBytes;
        maxDimension = DefaultMaxDimension;
    }
}
