/*
 * Groups three nullable texts in a shared, mutable object without any validation.
 */
namespace Client.Foundation;

/// <summary>Three texts.</summary>
public class StringTriple
{
    public string? A;
    public string? B;
    public string? C;
}
