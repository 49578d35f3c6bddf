namespace Client.App;

/// <summary>Four integer constants, 1 to 4.</summary>
public static class IntConstantsOneToFour
{
    public const int One = 1;
    public const int Two = 2;
    public const int Three = 3;
    public const int Four = 4;
}
