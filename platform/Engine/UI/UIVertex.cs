namespace Engine.UI;

/// <summary>One vertex of a UI mesh: a position in the graphic's local space, an 8-bit colour and a picture coordinate.</summary>
public struct UIVertex
{
    /// <summary>Position in the graphic's local space.</summary>
    public Vector3 position;

    /// <summary>Vertex colour, multiplied with the picture.</summary>
    public Color32 color;

    /// <summary>Coordinate in the main picture (0..1, origin bottom left).</summary>
    public Vector2 uv0;

    /// <summary>A white vertex at the origin.</summary>
    public static readonly UIVertex simpleVert = new() { position = default, color = new Color32(255, 255, 255, 255), uv0 = default };

    /// <summary>Makes a vertex.</summary>
    public UIVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        this.position = position;
        this.color = color;
        this.uv0 = uv0;
    }

    /// <inheritdoc />
    public override readonly string ToString() => $"({position.x:0.###}, {position.y:0.###}) {color} ({uv0.x:0.###}, {uv0.y:0.###})";
}
