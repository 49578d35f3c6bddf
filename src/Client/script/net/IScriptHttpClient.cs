using OrvNet;

namespace Client.Script;

/// <summary>The game's HTTP text client as the net facade uses it; replies reach the handler on the main thread.</summary>
public interface IScriptHttpClient
{
    /// <summary>A POST to the URL, with the text as its raw UTF-8 body, or without a body when the text is null.</summary>
    void Post(string url, string? body, HttpResult? handler);

    /// <summary>A POST with one form field per key of the JSON object.</summary>
    void PostFields(string url, string json, HttpResult? handler);
}
