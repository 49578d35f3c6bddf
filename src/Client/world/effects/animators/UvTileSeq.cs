using System.Diagnostics.CodeAnalysis;
using Engine;
using Engine.Rendering;

namespace Client.World;

/// <summary>On its first frame, sets the cell of every tile-sheet material ("Tile" in its shader's name) of the object and its active descendants.</summary>
public sealed class UvTileSeq : Behaviour
{
    private static readonly int IndexId = Shader.PropertyToID("_Index");
    private static readonly int SizeXId = Shader.PropertyToID("_SizeX");
    private static readonly int SizeYId = Shader.PropertyToID("_SizeY");

    public int index;
    public int Col;
    public int Row;

    private void Start()
    {
        foreach (Renderer renderer in GetComponentsInChildren<Renderer>())
        {
            // Only a renderer with a tile material gets copies of its materials of its own.
            if (!Array.Exists(renderer.sharedMaterials, IsTile))
                continue;
            foreach (Material? m in renderer.materials)
            {
                if (!IsTile(m))
                    continue;
                m.SetInt(IndexId, index);
                m.SetInt(SizeXId, Col);
                m.SetInt(SizeYId, Row);
            }
        }
    }

    private static bool IsTile([NotNullWhen(true)] Material? m) => m != null && m.shader.name.Contains("Tile", StringComparison.Ordinal);
}
