namespace OrvNet;

/// <summary>The reply of a script HTTP request: success, code (100000 plus the request state) and text.</summary>
public delegate void HttpResult(bool success, int code, string text);
