using System.Globalization;

namespace Engine;

/// <summary>An axis-aligned 2D rectangle given by its position (the minimum corner) and its size.</summary>
public struct Rect : IEquatable<Rect>, IFormattable
{
    private float m_XMin;
    private float m_YMin;
    private float m_Width;
    private float m_Height;

    public Rect(float x, float y, float width, float height)
    {
        m_XMin = x;
        m_YMin = y;
        m_Width = width;
        m_Height = height;
    }

    public Rect(Vector2 position, Vector2 size)
        : this(position.x, position.y, size.x, size.y)
    {
    }

    public Rect(Rect source)
        : this(source.m_XMin, source.m_YMin, source.m_Width, source.m_Height)
    {
    }

    public static Rect zero => new(0f, 0f, 0f, 0f);

    /// <summary>The rectangle spanning the given minimum and maximum corners.</summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public void Set(float x, float y, float width, float height)
    {
        m_XMin = x;
        m_YMin = y;
        m_Width = width;
        m_Height = height;
    }

    public float x
    {
        readonly get => m_XMin;
        set => m_XMin = value;
    }

    public float y
    {
        readonly get => m_YMin;
        set => m_YMin = value;
    }

    public float width
    {
        readonly get => m_Width;
        set => m_Width = value;
    }

    public float height
    {
        readonly get => m_Height;
        set => m_Height = value;
    }

    public Vector2 position
    {
        readonly get => new(m_XMin, m_YMin);
        set
        {
            m_XMin = value.x;
            m_YMin = value.y;
        }
    }

    public Vector2 size
    {
        readonly get => new(m_Width, m_Height);
        set
        {
            m_Width = value.x;
            m_Height = value.y;
        }
    }

    /// <summary>The centre; setting it moves the rectangle and keeps its size.</summary>
    public Vector2 center
    {
        readonly get => new(m_XMin + m_Width / 2f, m_YMin + m_Height / 2f);
        set
        {
            m_XMin = value.x - m_Width / 2f;
            m_YMin = value.y - m_Height / 2f;
        }
    }

    /// <summary>The minimum corner; setting it keeps the maximum corner.</summary>
    public Vector2 min
    {
        readonly get => new(xMin, yMin);
        set
        {
            xMin = value.x;
            yMin = value.y;
        }
    }

    /// <summary>The maximum corner; setting it keeps the minimum corner.</summary>
    public Vector2 max
    {
        readonly get => new(xMax, yMax);
        set
        {
            xMax = value.x;
            yMax = value.y;
        }
    }

    /// <summary>The smaller x edge; setting it keeps xMax.</summary>
    public float xMin
    {
        readonly get => MathF.Min(m_XMin, m_XMin + m_Width);
        set
        {
            float oldXMax = xMax;
            m_XMin = value;
            m_Width = oldXMax - m_XMin;
        }
    }

    /// <summary>The smaller y edge; setting it keeps yMax.</summary>
    public float yMin
    {
        readonly get => MathF.Min(m_YMin, m_YMin + m_Height);
        set
        {
            float oldYMax = yMax;
            m_YMin = value;
            m_Height = oldYMax - m_YMin;
        }
    }

    /// <summary>The larger x edge; setting it keeps xMin.</summary>
    public float xMax
    {
        readonly get => MathF.Max(m_XMin, m_XMin + m_Width);
        set => m_Width = value - m_XMin;
    }

    /// <summary>The larger y edge; setting it keeps yMin.</summary>
    public float yMax
    {
        readonly get => MathF.Max(m_YMin, m_YMin + m_Height);
        set => m_Height = value - m_YMin;
    }

    /// <summary>True when the point is inside: minimum edges included, maximum edges excluded.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.x >= xMin && point.x < xMax && point.y >= yMin && point.y < yMax;

    /// <summary>Contains on the point's x and y.</summary>
    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.x, point.y));

    /// <summary>
    /// Contains; with allowInverse false a rectangle of negative width or height contains nothing.
    /// </summary>
    public readonly bool Contains(Vector3 point, bool allowInverse)
    {
        if (allowInverse)
            return Contains(point);
        return point.x >= m_XMin && point.x < m_XMin + m_Width && point.y >= m_YMin && point.y < m_YMin + m_Height;
    }

    /// <summary>True when the two rectangles share some area (touching edges do not count).</summary>
    public readonly bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    /// <summary>Overlaps; with allowInverse false rectangles of negative size are taken as given.</summary>
    public readonly bool Overlaps(Rect other, bool allowInverse)
    {
        if (allowInverse)
            return Overlaps(other);
        return other.m_XMin + other.m_Width > m_XMin && other.m_XMin < m_XMin + m_Width
            && other.m_YMin + other.m_Height > m_YMin && other.m_YMin < m_YMin + m_Height;
    }

    public static bool operator ==(Rect lhs, Rect rhs) => lhs.Equals(rhs);
    public static bool operator !=(Rect lhs, Rect rhs) => !lhs.Equals(rhs);

    public readonly bool Equals(Rect other) =>
        m_XMin.Equals(other.m_XMin) && m_YMin.Equals(other.m_YMin) && m_Width.Equals(other.m_Width) && m_Height.Equals(other.m_Height);

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(m_XMin, m_YMin, m_Width, m_Height);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    /// <summary>"(x:0.00, y:0.00, width:1.00, height:1.00)" style.</summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F2";
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"(x:{m_XMin.ToString(format, formatProvider)}, y:{m_YMin.ToString(format, formatProvider)}, width:{m_Width.ToString(format, formatProvider)}, height:{m_Height.ToString(format, formatProvider)})";
    }
}
