namespace Client.Foundation;

/// <summary>A scene-area file: the root's world position and its trigger areas.</summary>
public class FloatTripleList
{
    public float x;
    public float y;
    public float z;
    public List<SceneAreaItem> areas = [];
}

/// <summary>One trigger area relative to the area root; its tag is what host event 916 reports.</summary>
public class SceneAreaItem
{
    public int areaTag;
    public float angle;
    public float x;
    public float y;
    public float z;
    public float sizeX;
    public float sizeZ;
    public float sizeY;
}
