namespace Engine;

/// <summary>
/// A flat rectangle collider in the object's local x-z plane through <see cref="center"/>, <see cref="size"/> wide
/// (10 by 10 by default, the size of a plane primitive). Rays meet it from either side.
/// </summary>
public sealed class PlaneCollider : Collider
{
    [SerializeField] Vector3 m_Center;
    [SerializeField] Vector2 m_Size = new(10f, 10f);

    /// <summary>The rectangle's centre in the object's local space.</summary>
    public Vector3 center
    {
        get => m_Center;
        set => SetShape(ref m_Center, value);
    }

    /// <summary>The rectangle's extent along local x (size.x) and local z (size.y).</summary>
    public Vector2 size
    {
        get => m_Size;
        set => SetShape(ref m_Size, value);
    }

    internal override PhysicsShape BuildShape()
    {
        Transform t = transform;
        Vector3 s = AbsScale(t);
        return PhysicsShape.Box(t.TransformPoint(m_Center), t.rotation, new Vector3(m_Size.x * 0.5f * s.x, 0f, m_Size.y * 0.5f * s.z));
    }
}
