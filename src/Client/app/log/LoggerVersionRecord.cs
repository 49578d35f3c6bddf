namespace Client.App;

/// <summary>The logger's record of a flag, a text and the two version texts.</summary>
public sealed class LoggerVersionRecord
{
    public bool flag;
    public string text = "";
    public string clientVersion = "1";
    public string resVersion = "1";
}
