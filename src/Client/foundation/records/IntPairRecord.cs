namespace Client.Foundation;

/// <summary>Two whole numbers.</summary>
public class IntPairRecord
{
    public int A;
    public int B;
}
