using Engine;
using Engine.Rendering;

namespace Skeleton;

/// <summary>
/// A picture fixed to a slot's bone: an atlas region drawn as a quad of <see cref="Width"/> by <see cref="Height"/>
/// centred at (<see cref="X"/>, <see cref="Y"/>) in the bone's space, turned and scaled about that centre.
/// </summary>
public sealed class RegionAttachment
{
    internal RegionAttachment(string name, Sprite region)
    {
        Name = name;
        Region = region;
        Width = region.rect.width;
        Height = region.rect.height;
    }

    public string Name { get; }

    /// <summary>The atlas region drawn.</summary>
    public Sprite Region { get; }

    public float X { get; internal set; }

    public float Y { get; internal set; }

    public float Rotation { get; internal set; }

    public float ScaleX { get; internal set; } = 1f;

    public float ScaleY { get; internal set; } = 1f;

    public float Width { get; internal set; }

    public float Height { get; internal set; }

    /// <summary>
    /// The four corners in the bone's space, counter-clockwise from the bottom left, written to
    /// <paramref name="corners"/> (length 4).
    /// </summary>
    public void GetLocalCorners(Span<Vector2> corners)
    {
        float rad = Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float hw = Width * ScaleX * 0.5f, hh = Height * ScaleY * 0.5f;
        ReadOnlySpan<float> xs = [-hw, hw, hw, -hw];
        ReadOnlySpan<float> ys = [-hh, -hh, hh, hh];
        for (int i = 0; i < 4; i++)
            corners[i] = new Vector2(X + xs[i] * cos - ys[i] * sin, Y + xs[i] * sin + ys[i] * cos);
    }
}
