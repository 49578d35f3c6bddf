namespace Client.Foundation;

/// <summary>The developer log overlay: one line of the values' texts joined by ", ".</summary>
public interface IDebugTool
{
    /// <summary>Appends one line.</summary>
    void Log(params object?[] values);
}
