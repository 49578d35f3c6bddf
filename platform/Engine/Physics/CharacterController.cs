namespace Engine;

/// <summary>
/// An upright capsule that moves its object by a vector with <see cref="Move"/>, stopping at solid colliders and sliding
/// along them. It is a collider itself: other controllers meet it, rays hit it, and it raises trigger messages.
/// </summary>
public sealed class CharacterController : Collider
{
    // Moves are taken in steps no longer than this share of the radius, so a thin collider is not jumped over.
    private const float StepShare = 0.5f;
    private const int MaxSteps = 256;
    private const int ResolvePasses = 4;
    private const float Separation = 1e-4f;

    [SerializeField] Vector3 m_Center;
    [SerializeField] float m_Radius = 0.5f;
    [SerializeField] float m_Height = 2f;

    private readonly List<Collider> _nearby = [];

    /// <summary>The capsule centre in the object's local space.</summary>
    public Vector3 center
    {
        get => m_Center;
        set => SetShape(ref m_Center, value);
    }

    /// <summary>The capsule radius (0.5 by default).</summary>
    public float radius
    {
        get => m_Radius;
        set => SetShape(ref m_Radius, value);
    }

    /// <summary>The capsule height, caps included (2 by default).</summary>
    public float height
    {
        get => m_Height;
        set => SetShape(ref m_Height, value);
    }

    /// <summary>Whether the bottom touched something during the last move.</summary>
    public bool isGrounded => (collisionFlags & CollisionFlags.Below) != 0;

    /// <summary>Where the controller touched something during the last move.</summary>
    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>The distance moved in the last move divided by that frame's time.</summary>
    public Vector3 velocity { get; private set; }

    internal override PhysicsShape BuildShape()
    {
        Transform t = transform;
        Vector3 s = AbsScale(t);
        return CapsuleCollider.Segment(t.TransformPoint(m_Center), Vector3.up, m_Height * s.y, m_Radius * MaxAbs(s.x, s.z));
    }

    /// <summary>
    /// Moves the object by <paramref name="motion"/> (world units), stopped by solid colliders on layers that collide
    /// with its own and sliding along them; triggers, and colliders on its own object or its children, let it through. Returns where it touched something. A disabled
    /// controller or a motion that is not a finite vector moves nothing and logs an error.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!isActiveAndEnabled)
        {
            EngineLog.LogError("CharacterController.Move called on inactive controller");
            return CollisionFlags.None;
        }
        if (!PhysicsShape.Finite(motion))
        {
            EngineLog.LogError($"CharacterController.Move on '{name}' was given the motion {motion}; it did not move.");
            return CollisionFlags.None;
        }
        if (!TryGetShape(out PhysicsShape start))
        {
            EngineLog.LogError($"The character controller on '{name}' has no usable shape; it did not move.");
            return CollisionFlags.None;
        }
        float length = motion.magnitude;
        int steps = Math.Clamp((int)MathF.Ceiling(length / MathF.Max(start.Radius * StepShare, 1e-4f)), 1, MaxSteps);
        Vector3 step = motion / steps;
        Vector3 offset = Vector3.zero;
        CollisionFlags flags = CollisionFlags.None;
        int layer = sceneObject.layer;
        for (int i = 0; i < steps; i++)
        {
            offset += step;
            for (int pass = 0; pass < ResolvePasses; pass++)
            {
                PhysicsShape shape = start.Translated(offset);
                Physics.CollectNearby(shape, this, _nearby);
                bool pushed = false;
                foreach (Collider other in _nearby)
                {
                    // Colliders on the controller's own object or below it move with it: they never stop it.
                    if (other.isTrigger || Physics.GetIgnoreLayerCollision(layer, other.sceneObject.layer)
                        || other.transform.IsChildOf(transform) || !other.TryGetShape(out PhysicsShape solid))
                        continue;
                    if (!shape.CapsulePenetration(solid, out Vector3 normal, out float depth))
                        continue;
                    offset += normal * (depth + Separation);
                    shape = start.Translated(offset);
                    flags |= normal.y > 0.7f ? CollisionFlags.Below : normal.y < -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;
                    pushed = true;
                }
                if (!pushed)
                    break;
            }
        }
        _nearby.Clear();
        transform.position += offset;
        float dt = Time.deltaTime;
        velocity = dt > 0f ? offset / dt : Vector3.zero;
        collisionFlags = flags;
        return flags;
    }
}
