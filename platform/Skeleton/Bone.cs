using Engine;

namespace Skeleton;

/// <summary>
/// A bone of a posed skeleton: its local transform (position, rotation, scale relative to the parent) and, after
/// <see cref="SkeletonPose.UpdateWorldTransform"/>, its world transform as a 2x2 matrix and an origin.
/// </summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }

    public Bone? Parent { get; }

    public float X { get; set; }

    public float Y { get; set; }

    public float Rotation { get; set; }

    public float ScaleX { get; set; }

    public float ScaleY { get; set; }

    /// <summary>The world matrix: a world point is (A·x + B·y + WorldX, C·x + D·y + WorldY) for a local point (x, y).</summary>
    public float A { get; private set; }

    public float B { get; private set; }

    public float C { get; private set; }

    public float D { get; private set; }

    public float WorldX { get; private set; }

    public float WorldY { get; private set; }

    /// <summary>The bone's world rotation in degrees, as its local x axis points.</summary>
    public float WorldRotation => MathF.Atan2(C, A) * (180f / MathF.PI);

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    /// <summary>Computes the world transform from the parent's (already computed) one and the local transform.</summary>
    internal void UpdateWorldTransform(float rootX, float rootY, float rootScale)
    {
        float rad = Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float la = cos * ScaleX, lb = -sin * ScaleY, lc = sin * ScaleX, ld = cos * ScaleY;
        if (Parent == null)
        {
            A = la * rootScale;
            B = lb * rootScale;
            C = lc * rootScale;
            D = ld * rootScale;
            WorldX = X * rootScale + rootX;
            WorldY = Y * rootScale + rootY;
            return;
        }
        Bone p = Parent;
        A = p.A * la + p.B * lc;
        B = p.A * lb + p.B * ld;
        C = p.C * la + p.D * lc;
        D = p.C * lb + p.D * ld;
        WorldX = p.A * X + p.B * Y + p.WorldX;
        WorldY = p.C * X + p.D * Y + p.WorldY;
    }

    /// <summary>A point of the bone's space in the skeleton's world space.</summary>
    public Vector2 LocalToWorld(Vector2 local) => new(A * local.x + B * local.y + WorldX, C * local.x + D * local.y + WorldY);
}
