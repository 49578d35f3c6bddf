using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>The scripts' 2D box collider: binds the object's collider and forwards its offset, size and enabled flag.</summary>
public class OrvBoxCollider2D : UIBehaviour
{
    private BoxCollider2D? m_collider;

    /// <summary>Set by the script binding; nothing reads it.</summary>
    public bool isBind;

    /// <summary>The object's facade, added when missing, bound to the object's 2D box collider.</summary>
    public static OrvBoxCollider2D Create(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        OrvBoxCollider2D facade = go.GetComponent<OrvBoxCollider2D>() ?? go.AddComponent<OrvBoxCollider2D>();
        facade.m_collider = go.GetComponent<BoxCollider2D>();
        return facade;
    }

    /// <summary>Sets the collider's offset.</summary>
    public void setOffSet(float x, float y)
    {
        if (EngineObject.IsAlive(m_collider))
            m_collider.offset = new Vector2(x, y);
    }

    /// <summary>Sets the collider's size.</summary>
    public void setSize(float width, float height)
    {
        if (EngineObject.IsAlive(m_collider))
            m_collider.size = new Vector2(width, height);
    }

    /// <summary>The collider's offset; the zero vector without a collider.</summary>
    public Vector2 getOffSet() => EngineObject.IsAlive(m_collider) ? m_collider.offset : Vector2.zero;

    /// <summary>The collider's size; the zero vector without a collider.</summary>
    public Vector2 getSize() => EngineObject.IsAlive(m_collider) ? m_collider.size : Vector2.zero;

    /// <summary>The collider's enabled flag (not the facade's own); fails while no collider is bound.</summary>
    public new bool enabled
    {
        get => Collider.enabled;
        set => Collider.enabled = value;
    }

    /// <summary>Drops the collider.</summary>
    public void Dispose() => m_collider = null;

    private BoxCollider2D Collider => EngineObject.IsAlive(m_collider)
        ? m_collider
        : throw new InvalidOperationException("no 2D box collider is bound on '" + name + "'");
}
