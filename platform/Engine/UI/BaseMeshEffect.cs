namespace Engine.UI;

/// <summary>Base of the mesh modifiers: the graphic on the same object rebuilds its mesh when the effect changes.</summary>
public abstract class BaseMeshEffect : UIBehaviour, IMeshModifier
{
    /// <summary>The graphic on the same object, or null.</summary>
    protected Graphic? graphic => GetComponent<Graphic>();

    /// <inheritdoc/>
    public abstract void ModifyMesh(VertexHelper vh);

    /// <summary>Rebuilds the graphic's mesh as the effect starts to apply.</summary>
    protected virtual void OnEnable() => graphic?.SetVerticesDirty();

    /// <summary>Rebuilds the graphic's mesh as the effect stops applying.</summary>
    protected virtual void OnDisable() => graphic?.SetVerticesDirty();
}
