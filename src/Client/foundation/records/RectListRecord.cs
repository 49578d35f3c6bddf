namespace Client.Foundation;

/// <summary>A list of named rectangles and the one record that describes them.</summary>
public class RectListRecord
{
    public List<NamedRectRecord>? Rects;
    public RectInfoRecord? Info;
}
