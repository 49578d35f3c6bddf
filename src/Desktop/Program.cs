namespace Desktop;

/// <summary>The desktop executable: opens the window and runs the client.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("RylTeenPatti");
        return 0;
    }
}
