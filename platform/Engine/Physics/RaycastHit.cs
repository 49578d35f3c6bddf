namespace Engine;

/// <summary>What a ray hit: the point and surface normal in world space, the distance along the ray, the collider.</summary>
public struct RaycastHit
{
    internal Collider? m_Collider;

    /// <summary>The hit point in world space.</summary>
    public Vector3 point { get; set; }

    /// <summary>The surface normal at the hit point (unit length, facing the ray's origin side).</summary>
    public Vector3 normal { get; set; }

    /// <summary>The distance from the ray's origin to the hit point.</summary>
    public float distance { get; set; }

    /// <summary>The collider that was hit; null in a hit that holds nothing.</summary>
    public readonly Collider? collider => m_Collider;

    /// <summary>The transform of the hit collider's object.</summary>
    public readonly Transform? transform => m_Collider?.transform;

    /// <summary>The rigid body the hit collider belongs to, or null.</summary>
    public readonly Rigidbody? rigidbody => m_Collider?.attachedRigidbody;
}
