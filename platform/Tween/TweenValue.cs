namespace Tween;

/// <summary>Up to four floats: the stored form of every value kind a tween animates.</summary>
internal struct TweenValue
{
    public float x;
    public float y;
    public float z;
    public float w;

    public TweenValue(float x, float y = 0f, float z = 0f, float w = 0f)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static TweenValue operator +(TweenValue a, TweenValue b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);

    public static TweenValue operator -(TweenValue a, TweenValue b) => new(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w);
}
