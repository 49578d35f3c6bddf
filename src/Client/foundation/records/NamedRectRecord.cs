namespace Client.Foundation;

/// <summary>A named rectangle: a text, a quad of floats, two flags, a second quad and a pair of floats.</summary>
public class NamedRectRecord
{
    public string? Name;
    public FloatQuad? QuadA;
    public bool FlagA;
    public bool FlagB;
    public FloatQuad? QuadB;
    public FloatPair? Pair;
}
