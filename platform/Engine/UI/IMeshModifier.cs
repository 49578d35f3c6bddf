namespace Engine.UI;

/// <summary>
/// A component that changes the mesh of a graphic on its object after the graphic filled it (spacing, gradients,
/// shadows). It sees the mesh through the vertex helper: read it as a triangle list, change it, write it back.
/// </summary>
public interface IMeshModifier
{
    /// <summary>Changes the mesh.</summary>
    void ModifyMesh(VertexHelper verts);
}
