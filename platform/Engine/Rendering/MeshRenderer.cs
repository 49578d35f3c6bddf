namespace Engine.Rendering;

/// <summary>
/// Draws the mesh of its object's <see cref="MeshFilter"/> at the object's transform, sub-mesh i with material i
/// (the last material draws the sub-meshes past the material count), for every camera whose culling mask holds the
/// object's layer.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? _filter;

    private void OnEnable() => WorldPass.Add(this);

    private void OnDisable() => WorldPass.Remove(this);

    /// <summary>The mesh drawn now: the mesh filter's, or null.</summary>
    internal override Mesh? DrawnMesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed || _filter.sceneObject != sceneObject)
                _filter = GetComponent<MeshFilter>();
            return _filter?.sharedMesh;
        }
    }
}
