namespace Engine;

/// <summary>The kind of an engine log message; the numbers are part of the callback's contract.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
