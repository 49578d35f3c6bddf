using Engine.UI;

namespace OrvUI;

/// <summary>
/// A graphic that draws nothing and is still hit by raycasts over its rectangle: it blocks and receives touches like
/// any graphic without costing a mesh.
/// </summary>
public class NoDrawingRayCast : Graphic
{
    /// <summary>Never rebuilds its vertices.</summary>
    public override void SetVerticesDirty()
    {
    }

    /// <summary>Never rebuilds its material.</summary>
    public override void SetMaterialDirty()
    {
    }

    /// <summary>An empty mesh.</summary>
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
