namespace Engine.Rendering;

/// <summary>
/// Holds the mesh its object's <see cref="MeshRenderer"/> draws: the shared mesh (an asset other objects may use too)
/// or, once <see cref="mesh"/> is read, this object's own copy of it.
/// </summary>
public sealed class MeshFilter : Component
{
    [SerializeField] private Mesh? m_Mesh;
    private bool _own;

    /// <summary>The mesh drawn, shared with whoever else uses it; setting it drops this object's own copy.</summary>
    public Mesh? sharedMesh
    {
        get => m_Mesh;
        set
        {
            m_Mesh = value;
            _own = false;
        }
    }

    /// <summary>
    /// This object's own mesh: on first read a copy of the shared mesh is made ("name Instance"), so edits stay with
    /// this object. Setting it makes the given mesh this object's own.
    /// </summary>
    public Mesh? mesh
    {
        get
        {
            if (m_Mesh is not null && !_own)
            {
                m_Mesh = m_Mesh.Copy(m_Mesh.name + " Instance");
                _own = true;
            }
            return m_Mesh;
        }
        set
        {
            m_Mesh = value;
            _own = value is not null;
        }
    }
}
