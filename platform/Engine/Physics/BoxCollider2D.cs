namespace Engine;

/// <summary>
/// A 2D box collider's data: its centre offset from the object and its size, in the object's local units, and
/// whether it is enabled. Nothing collides against it in this engine; screens and scripts read and set its shape.
/// </summary>
public sealed class BoxCollider2D : Behaviour
{
    [SerializeField] Vector2 m_Offset;
    [SerializeField] Vector2 m_Size = Vector2.one;

    /// <summary>The box centre relative to the object's position.</summary>
    public Vector2 offset
    {
        get => m_Offset;
        set => m_Offset = value;
    }

    /// <summary>The box width and height (1 by 1 by default).</summary>
    public Vector2 size
    {
        get => m_Size;
        set => m_Size = value;
    }
}
