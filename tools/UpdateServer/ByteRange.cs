using System.Globalization;

namespace UpdateServer;

/// <summary>The one-range reading of a "Range" header, for the bodies the server sends by hand.</summary>
public static class ByteRange
{
    /// <summary>
    /// Null when the header is absent, names several ranges or does not parse, a number past the 64-bit range
    /// included (the whole body is sent, as the framework does for the files it serves); else whether the range is
    /// satisfiable, with its last byte clamped to the length.
    /// </summary>
    public static bool? TryParse(string header, long length, out long first, out long last)
    {
        first = 0;
        last = length - 1;
        if (!header.StartsWith("bytes=", StringComparison.Ordinal))
            return null;
        string spec = header["bytes=".Length..].Trim();
        int dash = spec.IndexOf('-');
        if (spec.Contains(',') || dash < 0)
            return null;
        string a = spec[..dash].Trim();
        string b = spec[(dash + 1)..].Trim();
        long start = 0, end = -1;
        if ((a.Length == 0 && b.Length == 0) || (a.Length > 0 && !Number(a, out start)) || (b.Length > 0 && !Number(b, out end)))
            return null;
        if (a.Length == 0)
        {
            // The last N bytes; N past the length is the whole body.
            first = Math.Max(0, length - end);
            return end > 0 && length > 0;
        }
        first = start;
        if (b.Length > 0)
        {
            if (end < first)
                return null;
            last = Math.Min(end, length - 1);
        }
        return first < length;
    }

    private static bool Number(string digits, out long value) =>
        long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
