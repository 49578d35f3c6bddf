namespace Engine;

/// <summary>
/// A capsule collider: a cylinder with round ends along one local axis (<see cref="direction"/> 0 = x, 1 = y, 2 = z),
/// <see cref="height"/> from end to end, around <see cref="center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] Vector3 m_Center;
    [SerializeField] float m_Radius = 0.5f;
    [SerializeField] float m_Height = 2f;
    [SerializeField] int m_Direction = 1;

    /// <summary>The centre in the object's local space.</summary>
    public Vector3 center
    {
        get => m_Center;
        set => SetShape(ref m_Center, value);
    }

    /// <summary>The radius (0.5 by default).</summary>
    public float radius
    {
        get => m_Radius;
        set => SetShape(ref m_Radius, value);
    }

    /// <summary>The length from end to end, caps included (2 by default); never less than twice the radius in effect.</summary>
    public float height
    {
        get => m_Height;
        set => SetShape(ref m_Height, value);
    }

    /// <summary>The local axis the capsule runs along: 0 x, 1 y (the default), 2 z; another value counts as y.</summary>
    public int direction
    {
        get => m_Direction;
        set => SetShape(ref m_Direction, value);
    }

    internal override PhysicsShape BuildShape()
    {
        Transform t = transform;
        Vector3 s = AbsScale(t);
        int axis = m_Direction is 0 or 2 ? m_Direction : 1;
        Vector3 local = axis == 0 ? Vector3.right : axis == 1 ? Vector3.up : Vector3.forward;
        float along = s[axis];
        float across = axis == 0 ? MaxAbs(s.y, s.z) : axis == 1 ? MaxAbs(s.x, s.z) : MaxAbs(s.x, s.y);
        return Segment(t.TransformPoint(m_Center), t.rotation * local, m_Height * along, m_Radius * across);
    }

    /// <summary>A capsule around <paramref name="center"/> along the unit <paramref name="axis"/>.</summary>
    internal static PhysicsShape Segment(Vector3 center, Vector3 axis, float height, float radius)
    {
        radius = MathF.Abs(radius);
        float half = MathF.Max(MathF.Abs(height) * 0.5f - radius, 0f);
        return PhysicsShape.Capsule(center - axis * half, center + axis * half, radius);
    }
}
