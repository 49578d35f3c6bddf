namespace Client.Update.Http;

/// <summary>Where an HTTP request stands; the numbers are part of the text clients' result codes (100000 + state).</summary>
public enum HttpRequestState
{
    Initial = 0,
    Queued = 1,
    Processing = 2,
    Finished = 3,
    Error = 4,
    Aborted = 5,
    ConnectionTimedOut = 6,
    TimedOut = 7,
}
