namespace OrvNet;

/// <summary>The result of a game-side download task; the same values and names as the launcher's results.</summary>
public enum NetDownloadResult
{
    eOK = 0,
    eNull = 1,
    eHttpProcessing = 2,
    eFinish = 3,
    eDownloadOK = 4,
    eFileExists = 5,
    eUnreachable = 6,
    eError = 7,
    eAborted = 8,
    eConnectionTimedOut = 9,
    eTimedOut = 10,
    eDontSupportResume = 11,
    eFileLengthError = 12,
    eCRCError = 13,
    eUncompressError = 14,
}
