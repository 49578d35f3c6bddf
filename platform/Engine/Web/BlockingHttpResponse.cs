namespace Engine.Web;

/// <summary>What a blocking HTTP request gave: whether an HTTP response came, its status and body, or the failure.</summary>
public sealed class BlockingHttpResponse
{
    internal BlockingHttpResponse(bool isHttpResponse, int statusCode, byte[] bodyBytes, Exception? error)
    {
        BodyBytes = bodyBytes;
        IsHttpResponse = isHttpResponse;
        StatusCode = statusCode;
        Body = System.Text.Encoding.UTF8.GetString(bodyBytes);
        Error = error;
    }

    /// <summary>True when the server answered with an HTTP response (of any status).</summary>
    public bool IsHttpResponse { get; }

    /// <summary>The HTTP status code; 0 when no response came.</summary>
    public int StatusCode { get; }

    /// <summary>A response that stands for a request that could not be made.</summary>
    public static BlockingHttpResponse Failure(Exception error) => new(false, 0, [], error);

    /// <summary>True for an HTTP response with a 2xx status.</summary>
    public bool IsSuccess => IsHttpResponse && StatusCode is >= 200 and <= 299;

    /// <summary>The whole response body as text; "" when no response came.</summary>
    public string Body { get; }

    /// <summary>The whole response body as bytes; empty when no response came.</summary>
    public byte[] BodyBytes { get; }

    /// <summary>Why no response came (connection, timeout, certificate), or null.</summary>
    public Exception? Error { get; }
}
