namespace Client.Script;

/// <summary>An empty class whose one operation takes an int and does nothing.</summary>
public static class EmptyStub
{
    public static void Call(int value)
    {
    }
}
