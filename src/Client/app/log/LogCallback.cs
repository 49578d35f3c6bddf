using Engine;

namespace Client.App;

/// <summary>A callback that sees an engine log message with its stack text and type; callbacks combine into chains.</summary>
public delegate void LogCallback(string condition, string stackTrace, LogType type);
