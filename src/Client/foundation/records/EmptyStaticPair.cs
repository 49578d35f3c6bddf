namespace Client.Foundation;

/// <summary>Two operations that do nothing, kept for callers that still name them.</summary>
public static class EmptyStaticPair
{
    public static void First()
    {
    }

    public static void Second(string text, int value)
    {
    }
}
