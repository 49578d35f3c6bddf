namespace Engine;

/// <summary>
/// A solid shape on a scene object that rays, overlap queries and character controllers meet. While it is enabled on
/// an active object it belongs to the physics world. A trigger is met by queries (see
/// <see cref="Physics.queriesHitTriggers"/>) but stops nothing; instead the objects of both colliders get
/// OnTriggerEnter, OnTriggerStay and OnTriggerExit(Collider other) as they start, keep and stop touching.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField] bool m_IsTrigger;

    internal int _worldIndex = -1;

    /// <summary>The collider's item in the physics world's tree; -1 while it is not in it.</summary>
    internal int _treeItem = -1;
    internal bool _reportedUnusable;

    /// <summary>Whether the collider is a trigger.</summary>
    public bool isTrigger
    {
        get => m_IsTrigger;
        set => m_IsTrigger = value;
    }

    /// <summary>The rigid body on the collider's object or its nearest ancestor that has one; null when none.</summary>
    public Rigidbody? attachedRigidbody => sceneObject.GetComponentInParent<Rigidbody>(includeInactive: true);

    /// <summary>The world-space box around the collider (empty, at the object's position, while it is not in the world).</summary>
    public Bounds bounds
    {
        get
        {
            if (!isActiveAndEnabled || !TryGetShape(out PhysicsShape shape))
                return new Bounds(transform.position, Vector3.zero);
            var b = default(Bounds);
            b.SetMinMax(shape.Min, shape.Max);
            return b;
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (!isActiveAndEnabled || !PhysicsShape.Finite(position) || !TryGetShape(out PhysicsShape shape))
            return position;
        Vector3 nearest = shape.ClosestPoint(position);
        return (nearest - position).sqrMagnitude < 1e-12f ? position : nearest;
    }

    /// <summary>Casts a ray against this collider alone, ignoring layers and the trigger flag.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (!isActiveAndEnabled || !Physics.IsQueryRay(ray.origin, ray.direction, maxDistance) || !TryGetShape(out PhysicsShape shape))
            return false;
        if (!shape.Raycast(ray.origin, ray.direction, maxDistance, out float distance, out Vector3 normal))
            return false;
        hitInfo = Physics.MakeHit(this, ray.origin, ray.direction, distance, normal);
        return true;
    }

    /// <summary>The collider's shape in world space now; false when it is degenerate (see <see cref="PhysicsShape.IsUsable"/>).</summary>
    internal bool TryGetShape(out PhysicsShape shape)
    {
        shape = BuildShape();
        return shape.IsUsable;
    }

    /// <summary>Computes the shape from the transform and the collider's own settings.</summary>
    internal abstract PhysicsShape BuildShape();

    /// <summary>Stores a shape setting and tells the world that the shape changed.</summary>
    private protected void SetShape<T>(ref T field, T value)
    {
        field = value;
        ShapeChanged();
    }

    private void ShapeChanged()
    {
        _reportedUnusable = false;
        Physics.MarkShapesChanged();
    }

    internal override void OnFieldsLoaded() => ShapeChanged();

    private void OnEnable() => Physics.AddCollider(this);

    private void OnDisable() => Physics.RemoveCollider(this);

    /// <summary>The largest absolute component: how a radius grows under a non-uniform scale.</summary>
    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    internal static Vector3 AbsScale(Transform t)
    {
        Vector3 s = t.lossyScale;
        return new Vector3(MathF.Abs(s.x), MathF.Abs(s.y), MathF.Abs(s.z));
    }
}
