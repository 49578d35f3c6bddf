namespace OrvCommon.HTTP;

/// <summary>How a reply's body is written to the temporary file.</summary>
internal enum BodyWrite
{
    None,
    FromStart,
    Append,
}

/// <summary>
/// What a download makes of a reply's status and headers, decided once on the transfer thread (before any byte is
/// written) and again, with the same answer, on the main thread. A body is appended only when a 206 answered the range
/// that was asked for; any other body rewrites the temporary file from its start.
/// </summary>
internal readonly record struct RangeDecision(DownloadResult Result, string ErrorText, BodyWrite Write)
{
    public const string IgnoredRange = "Partial content doesn't supported by the server, content can be downloaded as a whole.";
    public const string NotSatisfiable = "Requested range not satisfiable";
    public const string NoRanges = "Server doesn't supports the 'Range' header! The file can't be downloaded in parts.";
    public const string OtherRange = "The server answered with a range other than the one asked for.";

    public static RangeDecision Of(int status, string? acceptRanges, long contentRangeFrom, bool streamed, bool isResume, long firstBytePos)
    {
        if (status == 200)
        {
            return streamed && isResume
                ? new(DownloadResult.eDontSupportResume, IgnoredRange, BodyWrite.None)
                : new(DownloadResult.eDownloadOK, "", BodyWrite.FromStart);
        }
        if (status == 416)
            return new(DownloadResult.eDontSupportResume, NotSatisfiable, BodyWrite.None);
        if (string.Equals(acceptRanges, "none", StringComparison.OrdinalIgnoreCase))
            return new(DownloadResult.eDontSupportResume, NoRanges, BodyWrite.None);
        if (status != 206)
            return new(DownloadResult.eError, "response.StatusCode Code:" + status, BodyWrite.None);
        if (!isResume)
            return new(DownloadResult.eDownloadOK, "", BodyWrite.FromStart);
        return contentRangeFrom == firstBytePos
            ? new(DownloadResult.eDownloadOK, "", BodyWrite.Append)
            : new(DownloadResult.eDontSupportResume, OtherRange, BodyWrite.None);
    }
}
