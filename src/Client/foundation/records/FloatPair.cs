/*
 * Holds two mutable floats, zero until set; assigning it shares one instance.
 */
namespace Client.Foundation;

/// <summary>Two floats.</summary>
public class FloatPair
{
    public float A;
    public float B;
}
