/*
 * Holds a colour as four unclamped floats and converts it to and from hue, saturation and value,
 * Vector4 and text. Nothing limits a channel on construction, assignment or arithmetic, so values
 * above 1 or below 0 pass through until a caller clamps them. RGBToHSV drops alpha and HSVToRGB
 * returns alpha 1, so a round trip loses transparency. The == operator goes through the Vector4
 * conversion and is approximate, while Equals and GetHashCode work on the exact channels.
 */
using System.Globalization;

namespace Engine;

/// <summary>A colour with float red, green, blue and alpha, normally each in [0, 1].</summary>
public struct Color : IEquatable<Color>, IFormattable
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>An opaque colour.</summary>
    public Color(float r, float g, float b)
        : this(r, g, b, 1f)
    {
    }

    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    public static Color red => new(1f, 0f, 0f, 1f);
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);
    /// <summary>
    /// Not pure red plus green, so comparing it with (1, 1, 0) gives false.
    /// </summary>
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color cyan => new(0f, 1f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color grey => new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>
    /// Black with zero alpha, so blending from it also darkens: halfway to white is (0.5, 0.5, 0.5,
    /// 0.5).
    /// </summary>
    public static Color clear => new(0f, 0f, 0f, 0f);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => r,
            1 => g,
            2 => b,
            3 => a,
            _ => throw new IndexOutOfRangeException("Invalid Color index(" + index + ")!"),
        };
        set
        {
            switch (index)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default: throw new IndexOutOfRangeException("Invalid Color index(" + index + ")!");
            }
        }
    }

    /// <summary>The perceived brightness (luma weights 0.299, 0.587, 0.114).</summary>
    public readonly float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;

    /// <summary>The largest of red, green and blue.</summary>
    public readonly float maxColorComponent => MathF.Max(MathF.Max(r, g), b);

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// t is not limited, so it can extrapolate: from 0 to 1 with t = 1.5 a channel becomes 1.5.
    /// Alpha is blended like the rest.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>Hue, saturation and value, each in [0, 1], of a colour's red, green and blue.</summary>
    public static void RGBToHSV(Color rgbColor, out float H, out float S, out float V)
    {
        float max = rgbColor.maxColorComponent;
        float min = MathF.Min(MathF.Min(rgbColor.r, rgbColor.g), rgbColor.b);
        float delta = max - min;
        V = max;
        // Greys have no hue, and this exit keeps both divisions below away from zero. V still
        // holds the largest channel.
        if (delta <= 0f || max <= 0f)
        {
            H = 0f;
            S = 0f;
            return;
        }
        S = delta / max;
        float h;
        // The largest channel picks the base sector (0, 2 or 4) and the other two shift it by up
        // to 1 either way. On a tie both branches agree: for (1, 1, 0) red gives 1 and green would
        // give 2 - 1 = 1.
        if (rgbColor.r >= max)
            h = (rgbColor.g - rgbColor.b) / delta;
        else if (rgbColor.g >= max)
            h = 2f + (rgbColor.b - rgbColor.r) / delta;
        else
            h = 4f + (rgbColor.r - rgbColor.g) / delta;
        h /= 6f;
        // Only the red branch can go negative. For (1, 0, 0.5), h is -0.5 / 6 = -0.083, which
        // wraps to 0.917.
        if (h < 0f)
            h += 1f;
        H = h;
    }

    /// <summary>The opaque colour of the given hue, saturation and value (each in [0, 1]).</summary>
    public static Color HSVToRGB(float H, float S, float V) => HSVToRGB(H, S, V, true);

    /// <summary>
    /// The opaque colour of the given hue, saturation and value; with hdr false the result is clamped to [0, 1].
    /// </summary>
    public static Color HSVToRGB(float H, float S, float V, bool hdr)
    {
        Color c = white;
        if (S == 0f)
        {
            c.r = c.g = c.b = V;
        }
        else if (V == 0f)
        {
            c.r = c.g = c.b = 0f;
        }
        else
        {
            float h = H * 6f;
            // Floor rather than a plain cast keeps f in [0, 1) for negative hues: H = -0.25 gives
            // h = -1.5, sector -2 and f = 0.5.
            int sector = (int)MathF.Floor(h);
            float f = h - sector;
            // p is the lowest channel, q falls and t rises across the sector. With S = V = 1 and f
            // = 0.25 they are 0, 0.75 and 0.25.
            float p = V * (1f - S);
            float q = V * (1f - S * f);
            float t = V * (1f - S * (1f - f));
            // The double remainder wraps any sector into 0 to 5, as % keeps the sign: -2 becomes
            // 4, and 6 (H = 1) becomes 0, red again.
            switch (((sector % 6) + 6) % 6)
            {
                case 0: c.r = V; c.g = t; c.b = p; break;
                case 1: c.r = q; c.g = V; c.b = p; break;
                case 2: c.r = p; c.g = V; c.b = t; break;
                case 3: c.r = p; c.g = q; c.b = V; break;
                case 4: c.r = t; c.g = p; c.b = V; break;
                default: c.r = V; c.g = p; c.b = q; break;
            }
        }
        if (!hdr)
        {
            c.r = Mathf.Clamp01(c.r);
            c.g = Mathf.Clamp01(c.g);
            c.b = Mathf.Clamp01(c.b);
        }
        return c;
    }

    public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public static Color operator -(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    /// <summary>
    /// Alpha is scaled too: white * 0.5f is half transparent.
    /// </summary>
    public static Color operator *(Color a, float b) => new(a.r * b, a.g * b, a.b * b, a.a * b);
    public static Color operator *(float b, Color a) => new(a.r * b, a.g * b, a.b * b, a.a * b);
    public static Color operator /(Color a, float b) => new(a.r / b, a.g / b, a.b / b, a.a / b);

    /// <summary>True when the colours are closer than 1e-5, as for vectors.</summary>
    public static bool operator ==(Color lhs, Color rhs) => (Vector4)lhs == (Vector4)rhs;
    public static bool operator !=(Color lhs, Color rhs) => !(lhs == rhs);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.x, v.y, v.z, v.w);

    /// <summary>Exact, channel by channel (unlike ==).</summary>
    public readonly bool Equals(Color other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);
    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);
    /// <summary>
    /// Agrees with Equals, not with ==: two colours that are == may hash differently.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    /// <summary>"RGBA(1.000, 0.000, 0.000, 1.000)" style.</summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F3";
        // The invariant culture keeps the decimal point from becoming a comma, which would blur
        // into the separators.
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"RGBA({r.ToString(format, formatProvider)}, {g.ToString(format, formatProvider)}, {b.ToString(format, formatProvider)}, {a.ToString(format, formatProvider)})";
    }
}
