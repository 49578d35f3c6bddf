/*
 * Names small integers as compile-time constants, which callers copy in when they are built.
 */
namespace Client.App;

/// <summary>Five integer constants, 1 to 5.</summary>
public static class IntConstantsOneToFive
{
    public const int One = 1;
    public const int Two = 2;
    public const int Three = 3;
    public const int Four = 4;
    public const int Five = 5;
}
