namespace Engine;

/// <summary>A box collider: a box of <see cref="size"/> around <see cref="center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 m_Center;
    [SerializeField] Vector3 m_Size = Vector3.one;

    /// <summary>The box centre in the object's local space.</summary>
    public Vector3 center
    {
        get => m_Center;
        set => SetShape(ref m_Center, value);
    }

    /// <summary>The box size in the object's local space (1 by 1 by 1 by default).</summary>
    public Vector3 size
    {
        get => m_Size;
        set => SetShape(ref m_Size, value);
    }

    internal override PhysicsShape BuildShape()
    {
        Transform t = transform;
        return PhysicsShape.Box(t.TransformPoint(m_Center), t.rotation, Vector3.Scale(m_Size * 0.5f, AbsScale(t)));
    }
}
