namespace OrvAppLancher.Version;

/// <summary>The result handler of the launcher's HTTP text client: (success, code, text).</summary>
public delegate void HttpTextResultHandler(bool success, int code, string text);
