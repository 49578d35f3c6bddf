namespace Engine;

/// <summary>A sphere collider of <see cref="radius"/> around <see cref="center"/>; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] Vector3 m_Center;
    [SerializeField] float m_Radius = 0.5f;

    /// <summary>The centre in the object's local space.</summary>
    public Vector3 center
    {
        get => m_Center;
        set => SetShape(ref m_Center, value);
    }

    /// <summary>The radius in the object's local units (0.5 by default).</summary>
    public float radius
    {
        get => m_Radius;
        set => SetShape(ref m_Radius, value);
    }

    internal override PhysicsShape BuildShape()
    {
        Transform t = transform;
        Vector3 s = AbsScale(t);
        Vector3 c = t.TransformPoint(m_Center);
        return PhysicsShape.Capsule(c, c, m_Radius * MathF.Max(s.x, MathF.Max(s.y, s.z)));
    }
}
