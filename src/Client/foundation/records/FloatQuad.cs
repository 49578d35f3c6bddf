/*
 * Carries four floats for NamedRectRecord, whose two quads stay null until assigned.
 */
namespace Client.Foundation;

/// <summary>Four floats.</summary>
public class FloatQuad
{
    public float A;
    public float B;
    public float C;
    public float D;
}
