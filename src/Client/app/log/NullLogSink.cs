namespace Client.App;

/// <summary>Two operations that do nothing; plain log messages are also handed to the text one.</summary>
public static class NullLogSink
{
    public static void Log()
    {
    }

    public static void Log(string text)
    {
    }
}
