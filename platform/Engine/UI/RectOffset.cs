namespace Engine.UI;

/// <summary>Space inside a rectangle's edges (a layout group's padding), in local units.</summary>
[Serializable]
public sealed class RectOffset
{
    /// <summary>Space at the left edge.</summary>
    public int left;

    /// <summary>Space at the right edge.</summary>
    public int right;

    /// <summary>Space at the top edge.</summary>
    public int top;

    /// <summary>Space at the bottom edge.</summary>
    public int bottom;

    /// <summary>No space at any edge.</summary>
    public RectOffset()
    {
    }

    /// <summary>Space at each edge.</summary>
    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    /// <summary>Left plus right.</summary>
    public int horizontal => left + right;

    /// <summary>Top plus bottom.</summary>
    public int vertical => top + bottom;

    /// <inheritdoc/>
    public override string ToString() => $"RectOffset (l:{left} r:{right} t:{top} b:{bottom})";
}
