/*
 * Groups six mutable integers, zero until set; equality compares references, not numbers.
 */
namespace Client.Foundation;

/// <summary>Six whole numbers.</summary>
public class IntSextet
{
    public int A;
    public int B;
    public int C;
    public int D;
    public int E;
    public int F;
}
