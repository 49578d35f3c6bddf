using Client.Update.Http;

namespace OrvCommon.HTTP;

/// <summary>
/// The request side of a download: the HTTP request, its state and error text, and the reading of the request's
/// finish into a download result. Everything here runs on the main thread.
/// </summary>
public abstract class LauncherDownloadTaskBase : IDownloadRequest
{
    public HttpRequestJob? CurrentRequest { get; protected set; }

    /// <summary>The current send asked for a range.</summary>
    public bool IsResume { get; protected set; }

    protected Action<int, int, float>? ProgressCallback { get; set; }

    public string ErrorText { get; set; } = "";

    public int State { get; set; }

    public string FileName { get; set; } = "";

    /// <summary>The request's finish: a result from its state (and, when it finished, its reply), then the done step.</summary>
    protected virtual void OnRequestFinished(HttpRequestJob request)
    {
        if (!ReferenceEquals(request, CurrentRequest))
            return;
        DownloadResult result;
        switch (request.State)
        {
            case HttpRequestState.Finished:
                result = ProcessResponse(request);
                break;
            case HttpRequestState.Error:
                result = DownloadResult.eError;
                ErrorText = "Request Finished with Error! " + ExceptionText(request.Exception);
                break;
            case HttpRequestState.Aborted:
                result = DownloadResult.eAborted;
                ErrorText = "Request Aborted!";
                break;
            case HttpRequestState.ConnectionTimedOut:
                result = DownloadResult.eConnectionTimedOut;
                ErrorText = "Connection Timed Out!";
                break;
            case HttpRequestState.TimedOut:
                result = DownloadResult.eTimedOut;
                ErrorText = "Connection Timed Out!";
                break;
            default:
                result = DownloadResult.eUnreachable;
                ErrorText = "Host Unreachable with Error! " + ExceptionText(request.Exception);
                break;
        }
        OnRequestDone(result, request);
    }

    /// <summary>The result of a finished request's reply; sets the error text.</summary>
    protected abstract DownloadResult ProcessResponse(HttpRequestJob request);

    /// <summary>Transfer progress: state 2 and (2, 20000, downloaded / total) to the progress callback.</summary>
    protected virtual void OnProgress(HttpRequestJob request, long downloaded, long total)
    {
        State = (int)DownloadResult.eHttpProcessing;
        if (total > 0)
            ProgressCallback?.Invoke(2, 20000, (float)((double)downloaded / total));
    }

    protected abstract void OnRequestDone(DownloadResult result, HttpRequestJob request);

    private static string ExceptionText(Exception? e) => e == null ? "No Exception" : e.Message + "\n" + e.StackTrace;
}
