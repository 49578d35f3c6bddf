using Engine;

namespace MapUtils;

/// <summary>A placed effect of a scene map.</summary>
public class MapEffectData
{
    public string? name;
    public Vector3 pos;
    public Vector3 rota;
    public Vector3 scale;
}
