namespace Engine;

/// <summary>
/// A rigid body marks its object's colliders (and those of its children) as one moving body, which is what lets them
/// raise trigger messages. The engine does not simulate dynamics: a body moves only when its transform is moved,
/// whatever <see cref="isKinematic"/> and <see cref="useGravity"/> say.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] bool m_IsKinematic;
    [SerializeField] bool m_UseGravity = true;

    /// <summary>Whether the body is moved only by its transform (false by default).</summary>
    public bool isKinematic
    {
        get => m_IsKinematic;
        set => m_IsKinematic = value;
    }

    /// <summary>Whether gravity would act on the body (true by default).</summary>
    public bool useGravity
    {
        get => m_UseGravity;
        set => m_UseGravity = value;
    }
}
