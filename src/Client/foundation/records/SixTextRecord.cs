/*
 * Carries six independent texts, each null until assigned, so readers must check.
 */
namespace Client.Foundation;

/// <summary>Six texts.</summary>
public class SixTextRecord
{
    public string? A;
    public string? B;
    public string? C;
    public string? D;
    public string? E;
    public string? F;
}
