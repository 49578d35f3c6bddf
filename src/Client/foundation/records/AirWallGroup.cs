namespace Client.Foundation;

/// <summary>An air-wall file: the group's name and its walls.</summary>
public class AirWallGroup
{
    public string name = "AirWallRoot";
    public List<AirWallItemConfig> items = [];
}

/// <summary>One air wall: its id, place, turn about the vertical axis, scale, collider size and decorative model.</summary>
public class AirWallItemConfig
{
    public string? name;
    public int id;
    public float x;
    public float y;
    public float z;
    public float angle;
    public float scaleX;
    public float scaleY;
    public float scaleZ;
    public float sizeX = 1f;
    public float sizeY = 20f;
    public float sizeZ = 1f;
    public StringPair model = new();
}
