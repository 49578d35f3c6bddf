namespace Client.Foundation;

/// <summary>Four texts, a pair of floats, a float and a text.</summary>
public class RectInfoRecord
{
    public string? TextA;
    public string? TextB;
    public string? TextC;
    public string? TextD;
    public FloatPair? Pair;
    public float Value;
    public string? TextE;
}
