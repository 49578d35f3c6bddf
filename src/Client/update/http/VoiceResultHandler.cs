namespace OrvNet;

/// <summary>The result handler of the service HTTP client: (success, code, text).</summary>
public delegate void VoiceResultHandler(bool success, int code, string text);
